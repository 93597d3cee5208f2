using Quillmere.Desktop.Text;
using Quillmere.Platform;
using PText = Quillmere.Platform.Text;

namespace Quillmere.Desktop.Tests.Text;

/// <summary>
/// Every title and button text of every screen fits its plate at the smallest window, in each of
/// the ten languages, measured by the text layout with the shipped fonts.
/// </summary>
public sealed class PlateFitTests : IClassFixture<FontFixture>, IDisposable
{
    private readonly IDisposable turn = InProcessGame.Turn();
    private const float WindowWidth = 400, WindowHeight = 700;
    private const float Scale = WindowWidth / 1080f;

    /// <summary>The panels a new player meets in the first minutes, each opened as its button does.</summary>
    private static readonly string[] Panels = ["Shop", "ChangJing", "State", "SheZhi", "AddBone", "AddCan", "Gift", "DogChoose"];

    private readonly FontFixture fonts;

    public PlateFitTests(FontFixture fonts) => this.fonts = fonts;

    public void Dispose() => turn.Dispose();

    public static TheoryData<string> Languages() => new(Quillmere.Data.DATA.Languages);

    [Theory]
    [MemberData(nameof(Languages))]
    public void Every_title_and_button_text_fits_its_plate_at_400_by_700(string lan)
    {
        var misfits = new List<string>();
        var seen = new HashSet<string>();
        var dir = Directory.CreateTempSubdirectory("quillmere-fit-").FullName;
        try
        {
            // First start: the consent panel over the loading screen, the legal text over it.
            using (var first = new HeadlessHost(new QuillmereGame(), Options(dir + "/new", lan, returning: false)))
            {
                first.Step(3);
                Check(first, "ZhengCe", lan, misfits, seen);
                Assert.True(first.Click("ZhengCe/Panel/Panel2/TiaoKuan/Button"), "the consent panel's agreement button could not be pressed");
                first.Step(2);
                Check(first, "TiaoKuan", lan, misfits, seen);
            }
            using var host = new HeadlessHost(new QuillmereGame(), Options(dir + "/old", lan, returning: true));
            host.StepSeconds(3);
            Check(host, "BasicUI", lan, misfits, seen);
            foreach (var panel in Panels)
            {
                Quillmere.UI.BasicUIManager.isUI = true;
                SceneManager.LoadScene(panel, LoadSceneMode.Additive);
                host.Step(3);
                Assert.True(SceneManager.IsLoaded(panel), panel + " did not load: " + string.Join(" | ", host.Errors));
                Check(host, panel, lan, misfits, seen);
                SceneManager.UnloadScene(panel);
                host.Step(2);
            }
        }
        finally
        {
            Directory.Delete(dir, true);
        }
        // The walk reached the screens' plates: a title, a tab, a row's button and the consent button.
        Assert.Superset(new HashSet<string> { "Shop/Bg/Title", "Shop/Bg/FoodButton/Text", "ZhengCe/Panel/Panel2/TongYi/Text", "BasicUI/BtnShop/Text" }, seen);
        Assert.Empty(misfits);
    }

    private static HostOptions Options(string dir, string lan, bool returning)
    {
        Directory.CreateDirectory(dir);
        var values = new Dictionary<string, object> { ["Lan"] = lan };
        if (returning)
        {
            values["FirstEnter"] = 1;
            values["DOG"] = 1;
            values["Name"] = 1;
            values["Gift"] = 5;
            values["LastExitTime"] = (int)new HostOptions().StartTime.ToUnixTimeSeconds();
        }
        File.WriteAllText(Path.Combine(dir, PreferencesStore.FileName), System.Text.Json.JsonSerializer.Serialize(values));
        return new HostOptions { DataDirectory = dir, ScreenWidth = WindowWidth, ScreenHeight = WindowHeight };
    }

    private void Check(HeadlessHost host, string root, string lan, List<string> misfits, HashSet<string> seen)
    {
        var go = host.Find(root) ?? throw new InvalidOperationException("no " + root + " on screen");
        foreach (var text in TextsUnder(go.Transform))
        {
            if (!text.GameObject.ActiveInHierarchy || string.IsNullOrWhiteSpace(text.text) || !IsTitleOrButton(text)) continue;
            var rt = text.RectTransform!;
            seen.Add(rt.Path);
            var box = rt.rect;
            var request = new TextRequest(text.text, text.FontSize, Scale, Rgba.Black, HorizontalAlign.Center, VerticalAlign.Middle,
                box.Width, box.Height, text.Wrap, text.Language ?? lan, text.RichText, 1f, text.Bold);
            var laid = TextLayout.Layout(request, fonts.Fonts);
            var where = $"{lan} {rt.Path} \"{text.text.Replace("\n", "\\n", StringComparison.Ordinal)}\"";
            if (!TextLayout.Fits(laid, box.Width * Scale, box.Height * Scale))
                misfits.Add($"{where}: {laid.Width:0} x {laid.Height:0} px in {box.Width * Scale:0} x {box.Height * Scale:0}");
            // A plate's text is never drawn so small that it cannot be read at this size.
            else if (laid.SizeFactor * text.FontSize * Scale < TextLayout.FloorSize * Scale - 0.01f)
                misfits.Add($"{where}: {laid.SizeFactor * text.FontSize * Scale:0.0} px tall");
        }
    }

    private static IEnumerable<PText> TextsUnder(Transform t)
    {
        if (t.GameObject.GetComponent<PText>() is { } text) yield return text;
        for (int i = 0; i < t.ChildCount; i++)
            foreach (var below in TextsUnder(t.GetChild(i))) yield return below;
    }

    // Titles sit on the ribbon plates; button labels are the texts under a button.
    private static bool IsTitleOrButton(PText text)
    {
        if (text.GameObject.Name == "Title") return true;
        var t = text.Transform;
        for (int up = 0; up < 3 && t is not null; up++, t = t.Parent)
            if (t.GameObject.GetComponent<Button>() is not null) return true;
        return false;
    }
}
