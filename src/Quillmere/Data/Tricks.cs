namespace Quillmere.Data;

/// <summary>A trick the dog learns: its clip in the dog's rig, the bond level that teaches it and the text id of its name.</summary>
public readonly record struct Trick(string Clip, int Level, int TextId);

/// <summary>The tricks, in the order they are learned, and the texts of the bond and its tricks.</summary>
public static class Tricks
{
    public static readonly Trick[] All =
    [
        new("Sit", 2, 3011),
        new("Shake", 3, 3012),
        new("Spin", 4, 3013),
        new("RollOver", 5, 3014),
        new("PlayDead", 6, 3015),
        new("HighFive", 7, 3016),
    ];

    public const int BondLevelText = 3001;
    public const int DaysText = 3002;
    public const int NextLevelText = 3003;
    public const int TopLevelText = 3004;
    public const int LockedText = 3017;
    public const int LearnedText = 3018;
    public const int NoneYetText = 3019;
    public const int TitleText = 3020;

    public static bool Known(int trick, int level) => level >= All[trick].Level;

    public static bool Known(int trick) => Known(trick, Bond.Level);

    /// <summary>How many tricks a level knows.</summary>
    public static int KnownAt(int level)
    {
        int n = 0;
        for (int i = 0; i < All.Length; i++) if (Known(i, level)) n++;
        return n;
    }

    public static string Name(int trick) => DATA.UIText(All[trick].TextId);

    /// <summary>Fills "{0}", "{1}" of a text with the values, leaving other braces alone.</summary>
    public static string Fill(int textId, string a, string b = "") =>
        DATA.UIText(textId).Replace("{0}", a, StringComparison.Ordinal).Replace("{1}", b, StringComparison.Ordinal);
}
