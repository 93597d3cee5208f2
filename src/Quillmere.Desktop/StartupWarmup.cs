using Quillmere.Data;
using Quillmere.Desktop.Text;
using Quillmere.Platform;

namespace Quillmere.Desktop;

/// <summary>
/// Most of start-up is the runtime loading types and compiling code on first use. While the main
/// thread opens the window, a worker runs the same pure readers the first scenes need (the data
/// tables, the first layouts, a JSON document like the save) and shapes a line of text with its
/// own fonts, then throws the results away: the code is compiled and the type information cached
/// by the time the game asks for them. Nothing here touches the game's state or the GPU.
/// </summary>
internal static class StartupWarmup
{
    private static readonly string[] Layouts = ["Scenes/Loading", "Scenes/ZhengCe", "Scenes/BasicUI", "Scenes/GameMain", "Scenes/UITip"];

    public static Task Start(string assets) => Task.Run(() =>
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
            using var text = new TextRasterizer(Path.Combine(assets, "Fonts"));
            text.Rasterize(new TextRequest("Quillmere 123", 40, 0.5f, Rgba.Black, HorizontalAlign.Center, VerticalAlign.Middle, 600, 120, true, "en"));
        }
        catch (Exception ex) when (ex is IOException or DataAssetException or LayoutException or UnauthorizedAccessException)
        {
            // The game reads these again itself and reports any fault properly.
        }
    });

    private static void Read<T>(string assets, string name, System.Text.Json.Serialization.Metadata.JsonTypeInfo<T> type) where T : class
    {
        var file = Path.Combine(assets, "Data", name + ".json");
        if (File.Exists(file)) JsonRecords.Read(File.ReadAllText(file), "Data/" + name, type);
    }
}
