using Quillmere.Data;
using Quillmere.Desktop.Text;
using Quillmere.Platform;
using Quillmere.UI;
using PText = Quillmere.Platform.Text;

namespace Quillmere.Desktop.Tests.Text;

/// <summary>
/// Every text of every screen fits its box and reads at the smallest windows, in each of the ten
/// languages, measured by the text layout with the shipped fonts: none is drawn under 13 window
/// pixels, none spills out of its box, and no button's label runs to its button's ends. The
/// dynamic texts are walked through all they can say: every speech line (signed with a long
/// name), every popup, every shop tab, each trick locked and known.
/// </summary>
public sealed class PlateFitTests : IClassFixture<FontFixture>, IDisposable
{
    private readonly IDisposable _turn = InProcessGame.Turn();

    /// <summary>The smallest font size, in window pixels, any text may be drawn at in these windows.</summary>
    private const float FloorPixels = 13f;

    /// <summary>
    /// The three smallest window shapes: wider than the layouts (a backdrop at the sides), 9:16
    /// and 9:21, the two ends of the shapes the layouts fill; then the default window and a wide
    /// one, where the fonts' hinting rounds differently.
    /// </summary>
    private static readonly (int Width, int Height)[] Shapes = [(400, 700), (400, 711), (400, 933), (540, 960), (1280, 720)];

    /// <summary>
    /// Every other screen the game ships is a panel, opened as its button does: a new panel is
    /// walked as soon as its layout exists.
    /// </summary>
    private static readonly string[] Panels = Directory.GetFiles(Path.Combine(HeadlessHost.FindAssets(), "Scenes"), "*.json")
        .Select(Path.GetFileNameWithoutExtension).OfType<string>()
        .Except(["Loading", "GameMain", "BasicUI", "UITip", "ZhengCe", "TiaoKuan", "Shop"])
        .Order(StringComparer.Ordinal).ToArray();

    private const string LongName = "Bartholomew Jr.";

    /// <summary>
    /// The clear space, in virtual units, a button's label keeps from its button's left and right
    /// edges: past the pill's rounded rim, so no word runs from one end of its button to the other.
    /// </summary>
    private const float LabelPadding = 24f;

    private readonly FontFixture _fonts;

    public PlateFitTests(FontFixture fonts) => _fonts = fonts;

    public void Dispose() => _turn.Dispose();

    public static TheoryData<string, int> Cases()
    {
        var data = new TheoryData<string, int>();
        foreach (var lan in DATA.Languages)
            for (int s = 0; s < Shapes.Length; s++) data.Add(lan, s);
        return data;
    }

    [Theory]
    [MemberData(nameof(Cases))]
    public void Every_text_of_every_screen_fits_its_box_and_reads_in_the_smallest_windows(string lan, int shape)
    {
        var (w, h) = Shapes[shape];
        var scale = new PlayArea(w, h).Scale;
        var fit = new Walk(_fonts, lan, scale);
        var dir = Directory.CreateTempSubdirectory("quillmere-fit-").FullName;
        try
        {
            // First start: the loading screen, the consent panel over it, the legal text over that.
            using (var first = new HeadlessHost(new QuillmereGame(), Options(dir + "/new", lan, w, h, returning: false)))
            {
                first.Step(3);
                fit.Check(first, "Loading");
                fit.Check(first, "ZhengCe");
                Assert.True(first.Click("ZhengCe/Panel/Panel2/TiaoKuan/Button"), "the consent panel's agreement button could not be pressed");
                first.StepSeconds(1);
                fit.Check(first, "TiaoKuan");
            }
            using var host = new HeadlessHost(new QuillmereGame(), Options(dir + "/old", lan, w, h, returning: true));
            host.StepSeconds(3);
            var hud = BasicUIManager.Instance!;
            // The HUD with the sound on and off.
            fit.Check(host, "BasicUI");
            // The album's toast beside the daily card, with the longest thing it says.
            var toast = host.Find("Daily")!.Transform.Find("Toast")!.GameObject;
            toast.SetActive(true);
            toast.Transform.Find("Text")!.GameObject.GetComponent<PText>()!.text =
                Tricks.Fill(Album.NewManyText, DATA.UIText(Album.HundredFetchesText), "23");
            host.Step();
            fit.Check(host, "Daily", "sticker toast");
            toast.SetActive(false);
            hud.SliderAudio!.value = 0;
            host.Step();
            fit.Check(host, "BasicUI", "sound off");
            hud.SliderAudio.value = 1;
            host.Step();

            // Every line the dog says, signed with a long name where it speaks to the player.
            foreach (var word in DATA.DogWordList)
            {
                hud.StopDialog();
                hud.Say(PetWords.Signed(DATA.GetLan(word) ?? ""));
                host.Step();
                fit.Check(host, "BasicUI/Dialog", "speech line " + word.id);
            }
            hud.StopDialog();

            // The tips and popups: each purchase popup, its typed line and the continue line; each prize.
            var tip = Tip.Instance!;
            tip.ShowTip(1008);
            host.Step();
            fit.Check(host, "UITip", "tip strip");
            // The daily card's tip and its word on petting, with a long name.
            foreach (var (line, what) in new[] { (Tricks.Fill(DailyCare.HowText, PetPlay.DisplayName), "card tip"), (DailyCard.PetHow(), "petting hint") })
            {
                tip.ShowTip(line);
                host.Step();
                fit.Check(host, "UITip", what);
            }
            for (int type = 1; type <= 5; type++)
            {
                tip.ShowReward(type, 50);
                host.Step();
                fit.Check(host, "UITip", "purchase " + type);
                tip.ShowText();
                host.StepSeconds(tip.TextShowTime + 0.5);
                tip.AddClick();
                host.Step();
                fit.Check(host, "UITip", "purchase line " + type);
                tip.Black!.onClick.Invoke();
                host.Step();
            }
            foreach (var (type, des) in new[] { (1, 1), (2, 2), (3, 3), (4, 4), (1, 4), (5, 20), (6, 30) })
            {
                tip.Reward(type, des);
                host.Step();
                fit.Check(host, "UITip", $"prize {type}/{des}");
                tip.Black!.onClick.Invoke();
                host.Step();
            }

            // The shop's three tabs.
            BasicUIManager.isUI = true;
            SceneManager.LoadScene("Shop", LoadSceneMode.Additive);
            host.Step(3);
            foreach (var tab in new[] { "FoodButton", "DrinkButton", "ToyButton" })
            {
                Assert.True(host.Click("Shop/Bg/" + tab), "the shop's tab " + tab + " could not be pressed");
                host.Step(2);
                fit.Check(host, "Shop", tab);
            }
            SceneManager.UnloadScene("Shop");
            host.Step(2);

            // A rewarded video from the bone offers: its countdown and skip while it plays, then its close.
            BasicUIManager.isUI = true;
            SceneManager.LoadScene("AddBone", LoadSceneMode.Additive);
            host.StepSeconds(2);
            Assert.True(host.Click("AddBone/Bg/IconBg/Scroll/Content/BoneVideo/Buy"), "the video offer could not be pressed");
            host.Step(3);
            fit.Check(host, "AdOverlay", "video playing");
            for (int i = 0; i < 60 * 20 && host.Find("AdOverlay/Video/Frame/CloseAd") is not { ActiveInHierarchy: true }; i++) host.Step();
            Assert.True(host.Find("AdOverlay/Video/Frame/CloseAd") is { ActiveInHierarchy: true }, "the video never offered its close button");
            fit.Check(host, "AdOverlay", "video ended");
            Assert.True(host.Click("AdOverlay/Video/Frame/CloseAd"));
            host.Step(2);
            for (int i = 0; i < 40 && host.Find("UITip/Black") is { ActiveInHierarchy: true }; i++) { host.Click("UITip/Black"); host.StepSeconds(0.25); }
            SceneManager.UnloadScene("AddBone");
            host.Step(2);

            foreach (var panel in Panels)
            {
                BasicUIManager.isUI = true;
                SceneManager.LoadScene(panel, LoadSceneMode.Additive);
                host.Step(3);
                Assert.True(SceneManager.IsLoaded(panel), panel + " did not load: " + string.Join(" | ", host.Errors));
                fit.Check(host, panel);
                SceneManager.UnloadScene(panel);
                host.Step(2);
            }

            // The status panel once every trick is known: each button then says its trick's name.
            Prefs.SetInt(Bond.DaysKey, Bond.DaysForLevel(Bond.MaxLevel));
            Prefs.SetInt(Bond.TricksShownKey, (1 << Tricks.All.Length) - 1);
            Bond.Load();
            BasicUIManager.isUI = true;
            SceneManager.LoadScene("State", LoadSceneMode.Additive);
            host.Step(3);
            fit.Check(host, "State", "every trick known");
            SceneManager.UnloadScene("State");
            host.Step(2);
        }
        finally
        {
            Directory.Delete(dir, true);
        }
        // The walk reached the texts of every kind: a title, a tab, a row's gain, the bubble, a
        // status row, the HUD's sound label, a popup's typed line and the consent button.
        Assert.Contains("PetName", Panels);
        var reached = new HashSet<string>
        {
            "Shop/Bg/Title", "Shop/Bg/FoodButton/Text", "BasicUI/Dialog/QiPao/Image/Text", "UITip/Text/Text", "UITip/Continue",
            "ZhengCe/Panel/Panel2/TongYi/Text", "BasicUI/BtnShop/Text", "Loading/Bg/Tip", "TiaoKuan/Panel/Scroll/Content",
            "AdOverlay/Video/Frame/CloseAd/Text", "ZhengCe/Panel/Panel2/TiaoKuan/Button2/Text", "State/Panel/Tricks/HighFive/Text",
            "DogChoose/Panel/Scroll/Content/Dog1/Buy/price", "AddBone/Bg/IconBg/Scroll/Content/BoneVideo/Buy/price",
        };
        reached.ExceptWith(fit.Seen);
        Assert.True(reached.Count == 0 && fit.Misfits.Count == 0, "not reached: " + string.Join(", ", reached) + "\n" + string.Join("\n", fit.Misfits));
    }

    private static HostOptions Options(string dir, string lan, int width, int height, bool returning)
    {
        Directory.CreateDirectory(dir);
        var values = new Dictionary<string, object> { ["Lan"] = lan };
        if (returning)
        {
            values["FirstEnter"] = 1;
            values["DOG"] = 1;
            values["Name"] = 1;
            values["Gift"] = 5;
            values["PetName"] = LongName;
            values["LastExitTime"] = (int)new HostOptions().StartTime.ToUnixTimeSeconds();
        }
        File.WriteAllText(Path.Combine(dir, PreferencesStore.FileName), System.Text.Json.JsonSerializer.Serialize(values));
        return new HostOptions { DataDirectory = dir, ScreenWidth = width, ScreenHeight = height };
    }

    /// <summary>Measures the showing texts under a screen's root as the window would draw them.</summary>
    private sealed class Walk(FontFixture fonts, string lan, float scale)
    {
        public List<string> Misfits { get; } = [];
        public HashSet<string> Seen { get; } = [];

        public void Check(HeadlessHost host, string root, string? when = null)
        {
            // A scene's root by name (a name alone could find a row of the same name in another screen).
            var go = (root.Contains('/') ? host.Find(root)
                    : host.Engine.LoadedScenes.SelectMany(scene => scene.RootObjects).FirstOrDefault(o => o.Name == root && !o.IsDestroyed) ?? host.Find(root))
                ?? throw new InvalidOperationException("no " + root + " on screen" + (when is null ? "" : " (" + when + ")"));
            foreach (var text in TextsUnder(go.Transform))
            {
                if (!text.GameObject.ActiveInHierarchy || !text.Enabled || string.IsNullOrWhiteSpace(text.text)) continue;
                var rt = text.RectTransform!;
                Seen.Add(rt.Path);
                var box = rt.rect;
                // The request the window makes for this widget.
                var request = Quillmere.Desktop.Rendering.TextTextures.Request(text, Quillmere.Desktop.Rendering.TextTextures.Shown(text, typed: false), box.Width, box.Height, scale, text.Language ?? lan, Rgba.Black);
                var laid = TextLayout.Layout(request, fonts.Fonts);
                var where = $"{lan} {scale:0.000} {rt.Path}{(when is null ? "" : " (" + when + ")")} \"{text.text.Replace("\n", "\\n", StringComparison.Ordinal)}\"";
                var drawn = laid.SizeFactor * text.FontSize * scale;
                if (!TextLayout.Fits(laid, box.Width * scale, box.Height * scale))
                    Misfits.Add($"{where}: {laid.Width:0} x {laid.Height:0} px in {box.Width * scale:0} x {box.Height * scale:0}");
                if (drawn < FloorPixels - 0.01f)
                    Misfits.Add($"{where}: {drawn:0.0} px font");
                if (LabelMargin(text, laid, scale) is { } margin && margin < LabelPadding - 0.5f)
                    Misfits.Add($"{where}: {margin:0} units from its button's edge");
            }
        }

        /// <summary>
        /// How near a button's label comes to the button's left or right edge, in virtual units;
        /// null for a text that is no label. A label is the one text placed on its button: a card
        /// with several lines, a badge on a tab and a caption under an icon are none.
        /// </summary>
        private static float? LabelMargin(PText text, LaidText laid, float scale)
        {
            if (text.Transform.Parent is not RectTransform plate || plate.GameObject.GetComponent<Button>() is null || laid.Lines.Count == 0) return null;
            var texts = 0;
            for (int i = 0; i < plate.ChildCount; i++)
                if (plate.GetChild(i).GameObject.GetComponent<PText>() is not null) texts++;
            var box = text.RectTransform!.ScreenRect;
            var edges = plate.ScreenRect;
            var middle = box.Y + box.Height / 2;
            if (texts != 1 || box.Width > edges.Width + 0.5f || middle < edges.Y || middle > edges.YMax) return null;
            var left = box.X + laid.Lines.Min(l => l.X) / scale;
            var right = box.X + laid.Lines.Max(l => l.X + l.Width) / scale;
            return Math.Min(left - edges.X, edges.XMax - right);
        }

        private static IEnumerable<PText> TextsUnder(Transform t)
        {
            if (t.GameObject.GetComponent<PText>() is { } text) yield return text;
            for (int i = 0; i < t.ChildCount; i++)
                foreach (var below in TextsUnder(t.GetChild(i))) yield return below;
        }
    }
}
