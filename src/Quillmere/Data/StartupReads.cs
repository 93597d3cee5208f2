namespace Quillmere.Data;

/// <summary>
/// The reads of the game's first seconds, run once on a worker while the window opens so the
/// runtime has compiled them (the six data tables, the first scenes' layouts, a JSON document like
/// the save). The results are thrown away: nothing here touches the game's state.
/// </summary>
internal static class StartupReads
{
    private static readonly string[] Layouts = ["Scenes/Loading", "Scenes/ZhengCe", "Scenes/BasicUI", "Scenes/GameMain", "Scenes/UITip"];

    public static void Run(string assets)
    {
        try
        {
            Read<ShopDataArray>(assets, "ShopData");
            Read<DogArray>(assets, "DogData");
            Read<ShopWordArray>(assets, "ShopWord");
            Read<DogWordArray>(assets, "DogWord");
            Read<PayDataArray>(assets, "PayData");
            Read<UIArray>(assets, "UI");
            foreach (var layout in Layouts)
            {
                var file = Path.Combine(assets, layout + ".json");
                if (File.Exists(file)) LayoutReader.Read(File.ReadAllText(file), layout);
            }
            using (System.Text.Json.JsonDocument.Parse("{\"a\": 1, \"b\": \"c\"}")) { }
        }
        catch (Exception ex) when (ex is IOException or DataAssetException or LayoutException or UnauthorizedAccessException)
        {
            // The game reads these again itself and reports any fault properly.
        }
    }

    private static void Read<T>(string assets, string name) where T : class
    {
        var file = Path.Combine(assets, "Data", name + ".json");
        if (File.Exists(file)) JsonRecords.Read<T>(File.ReadAllText(file), "Data/" + name);
    }
}
