namespace Quillmere.Data;

/// <summary>The interface texts of the pet's name, fetch and welcome lines, by their id in the UI table.</summary>
public static class PetTexts
{
    public const int FetchDone = 1601;
    public const int NameTitle = 1602;
    public const int NameConfirm = 1603;
    public const int Rename = 1604;
    public const int WelcomeNamed = 1605;
    public const int NameWithBreed = 1606;
    public const int NameHint = 1607;
    public const int MissedYou = 3301;
}
