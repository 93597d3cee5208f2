namespace Quillmere.Data;

/// <summary>
/// The fixed game data, loaded once at start-up and only read afterwards, and the lookups every
/// screen uses to get its texts in the player's language.
/// </summary>
public static class DATA
{
    /// <summary>The ten language codes; each is also the text field of that language.</summary>
    public static readonly string[] Languages = ["zh", "cht", "en", "fra", "de", "jp", "spa", "pt", "ara", "ru"];

    public static ShopData[] ShopDataList = [];
    public static DogArray DogList = new();
    public static ShopWordArray ShopWordList = new();
    public static DogWord[] DogWordList = [];
    public static PayData[] PayList = [];
    public static UI[] UIList = [];

    public static void Reset()
    {
        ShopDataList = [];
        DogList = new DogArray();
        ShopWordList = new ShopWordArray();
        DogWordList = [];
        PayList = [];
        UIList = [];
    }

    /// <summary>Reads the six data assets. A missing or malformed asset throws <see cref="DataAssetException"/> naming it.</summary>
    public static void Load()
    {
        var loader = Engine.RequireCurrent().Resources;
        var shop = JsonRecords.Load(loader, "Data/ShopData", DataJson.Default.ShopDataTable);
        var dogs = JsonRecords.Load(loader, "Data/DogData", DataJson.Default.DogTable);
        var words = JsonRecords.Load(loader, "Data/ShopWord", DataJson.Default.ShopWordTable);
        var dogWords = JsonRecords.Load(loader, "Data/DogWord", DataJson.Default.DogWordTable);
        var pay = JsonRecords.Load(loader, "Data/PayData", DataJson.Default.PayDataTable);
        var ui = JsonRecords.Load(loader, "Data/UI", DataJson.Default.UITable);

        ShopDataList = Checked(shop.ShopData, "Data/ShopData", "ShopData");
        DogList = dogs;
        dogs.Dog = Checked(dogs.Dog, "Data/DogData", "Dog");
        dogs.AiHao = Checked(dogs.AiHao, "Data/DogData", "AiHao");
        dogs.JiE = Checked(dogs.JiE, "Data/DogData", "JiE");
        dogs.KouKe = Checked(dogs.KouKe, "Data/DogData", "KouKe");
        dogs.KaiXin = Checked(dogs.KaiXin, "Data/DogData", "KaiXin");
        dogs.Lan = Checked(dogs.Lan, "Data/DogData", "Lan");
        ShopWordList = words;
        words.Food = Checked(words.Food, "Data/ShopWord", "Food");
        words.Drink = Checked(words.Drink, "Data/ShopWord", "Drink");
        words.Toy = Checked(words.Toy, "Data/ShopWord", "Toy");
        words.Scene = Checked(words.Scene, "Data/ShopWord", "Scene");
        DogWordList = Checked(dogWords.DogWord, "Data/DogWord", "DogWord");
        PayList = Checked(pay.PayData, "Data/PayData", "PayData");
        UIList = Checked(ui.UI, "Data/UI", "UI");
    }

    // A list may be absent (it is then empty) but may not hold null entries.
    private static T[] Checked<T>(T[]? list, string asset, string key) where T : class
    {
        if (list is null) return [];
        for (int i = 0; i < list.Length; i++)
            if (list[i] is null) throw new DataAssetException($"{asset}: entry {i} of \"{key}\" is null");
        return list;
    }

    /// <summary>The record's text in the current language.</summary>
    public static string? GetLan(object obj) => GetLan(obj, PUB.Lan);

    /// <summary>The record's text in a language; a code the record does not declare logs one line and gives no text.</summary>
    public static string? GetLan(object obj, string lan)
    {
        if (obj is IRecord r && r.TryGetField(lan, out var v)) return v;
        Debug.Log(obj.GetType().Name + "获取值为空" + lan);
        return null;
    }

    /// <summary>The current-language text of the first record with the id; "" when none has it.</summary>
    public static string? GetLan(Array array, int id)
    {
        var rec = FindById(array, id);
        return rec is null ? "" : GetLan(rec);
    }

    /// <summary>The current-language text of a record drawn uniformly from the whole array.</summary>
    public static string? GetLan(Array array)
    {
        if (array.Length == 0) return "";
        int index = Rand.Range(0, array.Length);
        var rec = array.GetValue(index);
        return rec is null ? "" : GetLan(rec);
    }

    /// <summary>A field of the record as text; a name the record does not declare logs one line and gives no text.</summary>
    public static string? GetField(object obj, string field)
    {
        if (obj is IRecord r && r.TryGetField(field, out var v)) return v;
        Debug.Log(obj.GetType().Name + "获取值为空" + field);
        return null;
    }

    public static string? GetField(Array array, int id, string field)
    {
        var rec = FindById(array, id);
        return rec is null ? "" : GetField(rec, field);
    }

    /// <summary>The first record of the array whose id is the given one; records without an id are passed over.</summary>
    public static object? FindById(Array array, int id)
    {
        for (int i = 0; i < array.Length; i++)
        {
            var rec = array.GetValue(i);
            if (rec is IRecord r && r.TryGetField("id", out var v) && v == id.ToString(System.Globalization.CultureInfo.InvariantCulture))
                return rec;
        }
        return null;
    }

    // ---- typed helpers for screens (same first-match rule as the lookups above) ----

    public static ShopData? Shop(int id)
    {
        var list = ShopDataList;
        for (int i = 0; i < list.Length; i++) if (list[i].id == id) return list[i];
        return null;
    }

    public static Dog? Breed(int id)
    {
        var list = DogList.Dog;
        for (int i = 0; i < list.Length; i++) if (list[i].id == id) return list[i];
        return null;
    }

    public static PayData? Pay(int id)
    {
        var list = PayList;
        for (int i = 0; i < list.Length; i++) if (list[i].id == id) return list[i];
        return null;
    }

    /// <summary>The interface text with this id in the current language ("" when there is none).</summary>
    public static string UIText(int id)
    {
        var list = UIList;
        for (int i = 0; i < list.Length; i++) if (list[i].id == id) return GetLan(list[i]) ?? "";
        return "";
    }

    public static bool IsLanguage(string? code) => code is not null && Array.IndexOf(Languages, code) >= 0;
}
