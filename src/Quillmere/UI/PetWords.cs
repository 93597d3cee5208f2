namespace Quillmere.UI;

/// <summary>
/// The dog's lines that speak to the player (a greeting, "I'm so glad you're here!", ...) are
/// signed with the name the player gave it; without one, every line stays exactly as written.
/// </summary>
public static class PetWords
{
    /// <summary>Ids of the speech-bubble lines addressed to the player.</summary>
    public static readonly int[] ToThePlayer = [1, 3, 6, 7, 12, 14, 15, 16];

    public static string Signed(string line)
    {
        if (PetPlay.PetName.Length == 0 || line.Length == 0) return line;
        for (int i = 0; i < ToThePlayer.Length; i++)
        {
            if (DATA.GetLan(DATA.DogWordList, ToThePlayer[i]) == line) return line + "\n— " + PetPlay.PetName;
        }
        return line;
    }
}
