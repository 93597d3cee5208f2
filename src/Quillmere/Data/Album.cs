using System.Globalization;

namespace Quillmere.Data;

/// <summary>One sticker of the album: its save name, its picture on the sticker and how its name is found.</summary>
public sealed class Sticker(string key, string picture, Func<string> name, Color tint, Func<bool> rule)
{
    /// <summary>Whether the sticker's rule holds now.</summary>
    public bool Holds => rule();

    public string Key { get; } = key;
    public string Picture { get; } = picture;
    public Color Tint { get; } = tint;
    public string Name => name();
}

/// <summary>
/// The album: stickers for adopting, each breed met at the adoption, each scene used, the first
/// fetch and a hundred, each trick, a week and a month together and every item given. A sticker
/// is earned once, with the local day it was earned, and kept under keys of its own; the counts
/// it needs (fetches, items given) are kept beside it.
/// </summary>
public static class Album
{
    public const string StickersKey = "AlbumStickers";
    public const string FetchesKey = "AlbumFetches";
    public const string ItemsKey = "AlbumItemsGiven";

    public const int TitleText = 3201;
    public const int CountText = 3202;
    public const int EarnedText = 3203;
    public const int NotYetText = 3204;
    public const int NewText = 3205;
    public const int NewManyText = 3206;
    public const int AdoptText = 3211;
    public const int FirstFetchText = 3212;
    public const int HundredFetchesText = 3213;
    public const int WeekText = 3214;
    public const int MonthText = 3215;
    public const int AllItemsText = 3216;

    public const int WeekDays = 7;
    public const int MonthDays = 30;
    public const int ManyFetches = 100;

    private static readonly Color Plain = Color.White;

    private static Sticker[]? _all;
    private static readonly Dictionary<string, int> Earned = new(StringComparer.Ordinal);
    private static readonly HashSet<int> Given = new();

    /// <summary>Balls brought back, in all.</summary>
    public static int Fetches { get; private set; }

    /// <summary>Raised on the main thread for each sticker newly earned.</summary>
    public static event Action<Sticker>? NewSticker;

    /// <summary>Every sticker in the album's order (built from the data tables once they are loaded).</summary>
    public static IReadOnlyList<Sticker> All => _all ??= Build();

    public static void Reset()
    {
        _all = null;
        Earned.Clear();
        Given.Clear();
        Fetches = 0;
        NewSticker = null;
    }

    public static void Load()
    {
        _all = null;
        Earned.Clear();
        Given.Clear();
        foreach (var part in Prefs.GetString(StickersKey, "").Split(',', StringSplitOptions.RemoveEmptyEntries))
        {
            int colon = part.IndexOf(':');
            if (colon <= 0 || !int.TryParse(part.AsSpan(colon + 1), NumberStyles.Integer, CultureInfo.InvariantCulture, out int day))
            {
                Debug.LogError($"saved {StickersKey} holds \"{part}\", which is no sticker; it is left out");
                continue;
            }
            Earned.TryAdd(part[..colon], day);
        }
        foreach (var part in Prefs.GetString(ItemsKey, "").Split(',', StringSplitOptions.RemoveEmptyEntries))
            if (int.TryParse(part, NumberStyles.Integer, CultureInfo.InvariantCulture, out int id)) Given.Add(id);
        Fetches = Math.Max(0, Prefs.GetInt(FetchesKey, 0));
    }

    /// <summary>The local day (yyyymmdd) a sticker was earned, or 0.</summary>
    public static int EarnedOn(string key) => Earned.TryGetValue(key, out int day) ? day : 0;

    public static bool Has(string key) => Earned.ContainsKey(key);

    public static int EarnedCount => Earned.Count;

    /// <summary>A day number as the album shows it: 2026-06-01.</summary>
    public static string DateText(int day) =>
        (day / 10000).ToString("D4", CultureInfo.InvariantCulture) + "-" + (day / 100 % 100).ToString("D2", CultureInfo.InvariantCulture)
        + "-" + (day % 100).ToString("D2", CultureInfo.InvariantCulture);

    /// <summary>Counts a ball brought back.</summary>
    public static void Fetched()
    {
        if (Fetches == int.MaxValue) return;
        Fetches++;
        Prefs.SetInt(FetchesKey, Fetches);
    }

    /// <summary>Counts a food, drink or toy given (bought or won).</summary>
    public static void GaveItem(int id)
    {
        if (!Given.Add(id)) return;
        Prefs.SetString(ItemsKey, string.Join(',', Given.Order().Select(static i => i.ToString(CultureInfo.InvariantCulture))));
    }

    /// <summary>Earns every sticker whose rule now holds; true when any was new. Allocates nothing when none is.</summary>
    public static bool Check(DateTimeOffset local)
    {
        if (DATA.DogList.Dog.Length == 0) return false;
        var all = All;
        bool any = false;
        for (int i = 0; i < all.Count; i++)
        {
            var s = all[i];
            if (!Earned.ContainsKey(s.Key) && s.Holds) any |= Earn(s, local);
        }
        return any;
    }

    private static bool Adopted => PUB.FirstEnter != 0 && PUB.DOG > 0;

    private static bool AllGiven()
    {
        int items = 0;
        foreach (var s in DATA.ShopDataList)
        {
            if (s.type is < 1 or > 3) continue;
            items++;
            if (!Given.Contains(s.id)) return false;
        }
        return items > 0;
    }

    private static bool Earn(Sticker sticker, DateTimeOffset local)
    {
        if (Earned.ContainsKey(sticker.Key)) return false;
        Earned[sticker.Key] = PetPlay.DayNumber(local);
        Prefs.SetString(StickersKey, string.Join(',', Earned.Select(static kv => kv.Key + ":" + kv.Value.ToString(CultureInfo.InvariantCulture))));
        PUB.DataSave();
        NewSticker?.Invoke(sticker);
        return true;
    }

    public static string BreedKey(int id) => "breed" + id.ToString(CultureInfo.InvariantCulture);
    public static string SceneKey(int id) => "scene" + id.ToString(CultureInfo.InvariantCulture);
    public static string TrickKey(int i) => "trick" + i.ToString(CultureInfo.InvariantCulture);

    // The tricks' stickers share one picture, each in its own colour.
    private static readonly Color[] TrickTints =
    [
        new(1f, 0.85f, 0.55f, 1), new(0.75f, 0.9f, 1f, 1), new(1f, 0.78f, 0.85f, 1),
        new(0.8f, 1f, 0.78f, 1), new(0.88f, 0.8f, 1f, 1), new(1f, 0.95f, 0.6f, 1),
    ];

    private static Sticker[] Build()
    {
        // The adoption's list shows every breed, so each was met then.
        var list = new List<Sticker> { new("adopt", "UI/Album/Adopt", static () => DATA.UIText(AdoptText), Plain, static () => Adopted) };
        foreach (var breed in DATA.DogList.Dog)
        {
            int id = breed.id;
            list.Add(new(BreedKey(id), "Dog/" + id.ToString(CultureInfo.InvariantCulture), () => DATA.GetLan(DATA.DogList.Dog, id) ?? "", Plain, static () => Adopted));
        }
        foreach (var scene in DATA.ShopDataList)
        {
            if (scene.type != 4) continue;
            var rec = scene;
            list.Add(new(SceneKey(rec.id), "Shop/Sence/" + rec.id.ToString(CultureInfo.InvariantCulture), () => DATA.GetLan(rec) ?? "", Plain,
                () => Adopted && PUB.Scene == rec.id));
        }
        list.Add(new("fetch1", "Shop/Toy/401", static () => DATA.UIText(FirstFetchText), Plain, static () => Fetches >= 1));
        list.Add(new("fetch100", "UI/Album/Fetch100", static () => DATA.UIText(HundredFetchesText), Plain, static () => Fetches >= ManyFetches));
        for (int i = 0; i < Tricks.All.Length; i++)
        {
            int t = i;
            list.Add(new(TrickKey(t), "UI/Album/Trick", () => Tricks.Name(t), TrickTints[t % TrickTints.Length], () => Tricks.Known(t)));
        }
        list.Add(new("week", "UI/Album/Week", static () => DATA.UIText(WeekText), Plain, static () => Bond.Days >= WeekDays));
        list.Add(new("month", "UI/Album/Month", static () => DATA.UIText(MonthText), Plain, static () => Bond.Days >= MonthDays));
        list.Add(new("allitems", "UI/Album/AllItems", static () => DATA.UIText(AllItemsText), Plain, AllGiven));
        return list.ToArray();
    }
}
