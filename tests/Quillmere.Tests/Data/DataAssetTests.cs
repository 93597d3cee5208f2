/*
 * Checks the shipped tables after a real boot, since DATA is filled by the game itself. The tests
 * look for missing translations, ids and pictures, repeated shop ids and prices with a fraction.
 * Most gather their findings in a list and assert that it is empty, so one failure names all the
 * gaps at once.
 */
using Quillmere.Data;
using Quillmere.Tests.Support;

namespace Quillmere.Tests.Data;

/// <summary>The shipped data: every text present in all ten languages, every id a screen shows there.</summary>
[Collection("game")]
public sealed class DataAssetTests
{
    /// <summary>
    /// A list kept by hand: an id that a screen starts to use is checked only once it is added
    /// here.
    /// </summary>
    private static readonly int[] ScreenTextIds =
    [
        101, 201, 202, 203, 204, 301, 302, 303, 304, 305, 306, 307, 308, 309, 310, 401, 402, 403, 404, 501, 601, 602, 701, 702,
        801, 802, 803, 804, 805, 901, 1001, 1002, 1003, 1004, 1005, 1006, 1007, 1008, 1009, 1010, 1011, 1012, 1013, 1014, 1015,
        1101, 1102, 1103, 1201, 1202, 1203, 1204, 1301, 1302, 1303, 1304, 1305, 1306, 1401, 1402, 1403,
    ];

    /// <summary>
    /// Walks the localised tables and pairs each record with a label such as "UI 1012" for the
    /// failure message. It is lazy, so the tables are read while the caller loops, which must be
    /// after the boot.
    /// </summary>
    private static IEnumerable<(string Where, LocalisedRecord Record)> AllLocalised()
    {
        foreach (var r in DATA.ShopDataList) yield return ($"ShopData {r.id}", r);
        foreach (var (name, list) in new[] { ("Dog", DATA.DogList.Dog), ("AiHao", DATA.DogList.AiHao), ("JiE", DATA.DogList.JiE), ("KouKe", DATA.DogList.KouKe), ("KaiXin", DATA.DogList.KaiXin), ("Lan", DATA.DogList.Lan) })
            foreach (var r in list) yield return ($"DogData {name} {r.id}", r);
        foreach (var (name, list) in new[] { ("Food", DATA.ShopWordList.Food), ("Drink", DATA.ShopWordList.Drink), ("Toy", DATA.ShopWordList.Toy), ("Scene", DATA.ShopWordList.Scene) })
            foreach (var r in list) yield return ($"ShopWord {name} {r.id}", r);
        foreach (var r in DATA.DogWordList) yield return ($"DogWord {r.id}", r);
        foreach (var r in DATA.UIList) yield return ($"UI {r.id}", r);
    }

    [Fact]
    public void Every_localised_record_has_a_text_in_each_of_the_ten_languages()
    {
        using var host = GameHost.Boot();
        host.Step();
        var missing = new List<string>();
        // Each record is tried in each language, and a text of spaces alone counts as missing.
        foreach (var (where, record) in AllLocalised())
            foreach (var lan in DATA.Languages)
                if (string.IsNullOrWhiteSpace(DATA.GetLan(record, lan))) missing.Add($"{where}: {lan}");
        Assert.Empty(missing);
    }

    [Fact]
    public void Every_id_the_screens_use_exists_and_the_fixed_ids_are_there()
    {
        using var host = GameHost.Boot();
        host.Step();
        var missing = ScreenTextIds.Where(id => DATA.UIList.All(u => u.id != id)).ToList();
        Assert.Empty(missing);
        Assert.Contains(DATA.DogList.AiHao, h => h.id == 51);
        Assert.Contains(DATA.ShopDataList, s => s.id == 301 && s.type == 4);
        Assert.NotNull(DATA.Pay(1));
        Assert.NotNull(DATA.Pay(101));
        // Compares order as well as content: the language records must follow the sequence of
        // DATA.Languages.
        Assert.Equal(DATA.Languages, DATA.DogList.Lan.Select(l => l.name).ToArray());
        // Each of the three tables needs a record for all five bands, 1 to 5, or a lookup by band
        // would find nothing.
        for (int band = 1; band <= 5; band++)
        {
            Assert.Contains(DATA.DogList.JiE, r => r.id == band);
            Assert.Contains(DATA.DogList.KouKe, r => r.id == band);
            Assert.Contains(DATA.DogList.KaiXin, r => r.id == band);
        }
        var shopIds = DATA.ShopDataList.Select(s => s.id).ToList();
        Assert.Equal(shopIds.Count, shopIds.Distinct().Count());
    }

    [Fact]
    public void Every_shipped_cost_is_a_whole_number_so_the_price_shown_is_the_price_taken()
    {
        using var host = GameHost.Boot();
        host.Step();
        // The offers charge the whole part of a cost, so a fraction would show one price and take another.
        var fractional = DATA.PayList.Where(p => p.cost != MathF.Truncate(p.cost)).Select(p => $"PayData {p.id}: {p.cost}").ToList();
        Assert.Empty(fractional);
        Assert.All(DATA.ShopDataList, s => Assert.True(s.price >= 0, $"ShopData {s.id} costs {s.price}"));
    }

    [Fact]
    public void Every_picture_the_data_names_exists()
    {
        using var host = GameHost.Boot();
        host.Step();
        // Maps an item's type to its picture folder; an item of another type is skipped by the
        // loop. "Sence" is how the folder is spelled, and the path has to match it.
        var folders = new Dictionary<int, string> { [1] = "Shop/Food/", [2] = "Shop/Drink/", [3] = "Shop/Toy/", [4] = "Shop/Sence/" };
        var missing = new List<string>();
        foreach (var item in DATA.ShopDataList)
            if (folders.TryGetValue(item.type, out var folder) && Quillmere.Platform.Resources.Load<Quillmere.Platform.Sprite>(folder + item.id) is null)
                missing.Add(folder + item.id);
        // A dog needs both a picture and a prefab layout under its id, and each is reported
        // separately.
        foreach (var dog in DATA.DogList.Dog)
        {
            if (Quillmere.Platform.Resources.Load<Quillmere.Platform.Sprite>("Dog/" + dog.id) is null) missing.Add("Dog/" + dog.id);
            if (Quillmere.Platform.Resources.Load<Quillmere.Platform.Layout>("Prefabs/Dog/" + dog.id) is null) missing.Add("Prefabs/Dog/" + dog.id);
        }
        Assert.Empty(missing);
    }
}
