namespace Quillmere.Data;

/// <summary>
/// The reads of the game's first seconds, run once on a worker while the window opens: the six
/// data tables, whose records are kept for the loading scene to take (<see cref="RecordsReadAhead"/>;
/// reading them is most of that scene's first frame), then the first scenes' layouts and a JSON
/// document like the save, thrown away once read so their code and types are loaded before the
/// game needs them. Nothing here touches the game's state.
/// </summary>
internal static class StartupReads
{
    private static readonly string[] Layouts = ["Scenes/Loading", "Scenes/ZhengCe", "Scenes/BasicUI", "Scenes/GameMain", "Scenes/UITip", "Scenes/Daily"];

    public static void Run(string assets)
    {
        try
        {
            Read(assets, "ShopData", DataJson.Default.ShopDataTable);
            Read(assets, "DogData", DataJson.Default.DogTable);
            Read(assets, "ShopWord", DataJson.Default.ShopWordTable);
            Read(assets, "DogWord", DataJson.Default.DogWordTable);
            Read(assets, "PayData", DataJson.Default.PayDataTable);
            Read(assets, "UI", DataJson.Default.UITable);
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

    private static void Read<T>(string assets, string name, System.Text.Json.Serialization.Metadata.JsonTypeInfo<T> type) where T : class
    {
        var file = Path.Combine(assets, "Data", name + ".json");
        if (File.Exists(file)) JsonRecords.ReadAhead(File.ReadAllText(file), "Data/" + name, type);
    }
}
