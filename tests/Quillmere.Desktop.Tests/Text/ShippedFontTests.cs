/*
 * Exercises real font files, shaping and rasterizing through one shared FontFixture. The coverage
 * theory walks the game's text files and asks, for each character checked, whether the face picked
 * by FontChooser has a glyph for it. The remaining tests shape or measure short runs, or rasterize
 * a request and inspect the pixels for colour, alpha and position.
 */
using System.Text.Json;
using Quillmere.Desktop.Text;

namespace Quillmere.Desktop.Tests.Text;

public class ShippedFontTests : IClassFixture<FontFixture>
{
    /// <summary>
    /// xUnit builds a new test class instance for each test but hands all of them the same fixture,
    /// so the fonts and rasterizer behind it are shared.
    /// </summary>
    private readonly FontFixture _fx;

    public ShippedFontTests(FontFixture fx) => _fx = fx;

    /// <summary>Every file whose text the game can show: the JSON assets and the game's C# sources (fixed legal texts).</summary>
    public static TheoryData<string> TextFiles()
    {
        var files = new TheoryData<string>();
        var found = new List<string>();
        var assets = Path.Combine(Repo.Root, "assets");
        if (Directory.Exists(assets)) found.AddRange(Directory.GetFiles(assets, "*.json", SearchOption.AllDirectories));
        var game = Path.Combine(Repo.Root, "src", "Quillmere");
        if (Directory.Exists(game))
        {
            // Build output is left out, since generated sources there are not text the game shows.
            found.AddRange(Directory.GetFiles(game, "*.cs", SearchOption.AllDirectories)
                .Where(f => !f.Contains("/obj/", StringComparison.Ordinal) && !f.Contains("/bin/", StringComparison.Ordinal)));
        }
        // Sorting gives a stable case order, because the file system promises none. Paths are
        // stored relative to the root so that case names do not depend on where the checkout lies;
        // the theory joins them to Repo.Root again.
        foreach (var f in found.Order(StringComparer.Ordinal)) files.Add(Path.GetRelativePath(Repo.Root, f));
        return files;
    }

    [Theory]
    [MemberData(nameof(TextFiles))]
    public void Every_character_the_game_can_show_has_a_glyph_in_the_face_chosen_for_it(string file)
    {
        var path = Path.Combine(Repo.Root, file);
        var missing = new SortedSet<string>(StringComparer.Ordinal);
        if (file.EndsWith(".json", StringComparison.Ordinal))
        {
            using var doc = JsonDocument.Parse(File.ReadAllText(path));
            Walk(doc.RootElement, null, missing);
        }
        else
        {
            // A source file is checked whole, code and comments included, without parsing tags,
            // and as Chinese text.
            Check(File.ReadAllText(path), "zh", missing);
        }
        Assert.True(missing.Count == 0, $"rerun tools/fonts/subset.sh; no glyph for: {string.Join(", ", missing.Take(20))}");
    }

    /// <summary>
    /// Language is the name of the nearest enclosing property. Under {"zh": ["a", "b"]} both items
    /// are checked as zh, since arrays pass the name on, but in {"zh": {"title": "x"}} the inner
    /// name replaces it and "x" is checked as en. Only values are checked, not property names.
    /// </summary>
    private void Walk(JsonElement e, string? language, SortedSet<string> missing)
    {
        switch (e.ValueKind)
        {
            case JsonValueKind.Object:
                foreach (var p in e.EnumerateObject()) Walk(p.Value, p.Name, missing);
                break;
            case JsonValueKind.Array:
                foreach (var item in e.EnumerateArray()) Walk(item, language, missing);
                break;
            case JsonValueKind.String:
                // Tags are stripped first because their letters are not drawn. A name that is not
                // one of the four language keys falls back to en, which also covers a root value
                // with no name.
                Check(RichText.Parse(e.GetString() ?? "", rich: true).Plain,
                    language is "zh" or "cht" or "jp" or "ara" ? language : "en", missing);
                break;
        }
    }

    private void Check(string plain, string lang, SortedSet<string> missing)
    {
        for (var i = 0; i < plain.Length; i++)
        {
            // A low surrogate is skipped because CodePointAt already read the whole pair at the
            // high surrogate before it. Control characters such as line breaks need no glyph.
            if (char.IsLowSurrogate(plain[i]) || char.IsControl(plain[i]) || Scripts.IsMark(plain[i])) continue;
            var cp = Scripts.CodePointAt(plain, i);
            // The set drops repeats, so a character missing in many places is reported once per
            // language.
            if (!_fx.Fonts.Covers(FontChooser.Choose(lang, cp, _fx.Fonts), cp)) missing.Add($"U+{cp:X4} ({lang})");
        }
    }

    [Fact]
    public void Arabic_letters_join_when_shaped_right_to_left()
    {
        const string beh3 = "\u0628\u0628\u0628";
        var face = _fx.Fonts.Get(FaceKind.Arabic, false);
        var buffer = _fx.Fonts.Shape(face, beh3, 0, 3, rightToLeft: true, "ara");
        // After shaping, Codepoint holds a glyph index, not a character. The values are copied out
        // before the next Shape call, so the comparison does not depend on what that call does
        // with its buffer.
        var glyphs = buffer.GetGlyphInfoSpan().ToArray().Select(g => g.Codepoint).ToArray();
        var isolated = _fx.Fonts.Shape(face, "\u0628", 0, 1, rightToLeft: true, "ara").GetGlyphInfoSpan()[0].Codepoint;
        Assert.Equal(3, glyphs.Length);
        // Visual order: final form on the left, initial on the right; none is the isolated form.
        Assert.Equal(3, glyphs.Distinct().Count());
        Assert.DoesNotContain(isolated, glyphs);
    }

    [Fact]
    public void Advances_of_a_run_inside_a_longer_text_land_on_that_run()
    {
        const string text = "abc Quill";
        var whole = new float[text.Length];
        _fx.Fonts.Measure(text, 0, text.Length, FaceKind.Sans, false, 20, false, "en", whole);
        // The run "Quill" starts at index 4 of the text, but its five advances must be written
        // from index 0 of the array. Offsets taken from the whole text would leave zeros here or
        // run past the end.
        var part = new float[5];
        _fx.Fonts.Measure(text, 4, 5, FaceKind.Sans, false, 20, false, "en", part);
        Assert.All(part, a => Assert.True(a > 0));
        Assert.Equal(whole[4..].Sum(), part.Sum(), 2);
    }

    /// <summary>
    /// The CJK rows include a Latin letter and full-width punctuation because Chinese and Japanese
    /// lines can draw those from the CJK face as well.
    /// </summary>
    [Theory]
    [InlineData(FaceKind.Sans, 'A')]
    [InlineData(FaceKind.Sans, 'Ж')]
    [InlineData(FaceKind.Sans, 'ő')]
    [InlineData(FaceKind.Arabic, '\u0628')]
    [InlineData(FaceKind.Arabic, '\u061F')]
    [InlineData(FaceKind.CjkSc, '。')]
    [InlineData(FaceKind.CjkTc, 'A')]
    [InlineData(FaceKind.CjkJp, '！')]
    public void Shipped_subsets_hold_their_scripts(FaceKind face, char c)
    {
        Assert.True(_fx.Fonts.Covers(face, c));
    }

    /// <summary>
    /// Fixes the size at 32 and the vertical alignment at the top; a box height of 0 sets no height
    /// limit.
    /// </summary>
    private static TextRequest Request(string text, string lang, Rgba color, float box = 400, bool wrap = false,
        HorizontalAlign align = HorizontalAlign.Natural, float scale = 1) =>
        new(text, 32, scale, color, align, VerticalAlign.Top, box, 0, wrap, lang);

    [Fact]
    public void Pixels_are_straight_alpha()
    {
        var img = _fx.Rasterizer.Rasterize(Request("Quillmere", "en", Rgba.White));
        var edge = 0;
        // Pixels are four bytes each, red, green, blue, alpha. Fully clear ones are skipped
        // because their colour is not visible. At alpha 128, straight white still stores about 255
        // per channel, where a premultiplied one would store 128 and fall below the 250 limit.
        for (var i = 0; i < img.Pixels.Length; i += 4)
        {
            var a = img.Pixels[i + 3];
            if (a == 0) continue;
            if (a < 255) edge++;
            // Premultiplied white would carry its alpha in the colour channels.
            Assert.True(img.Pixels[i] >= 250 && img.Pixels[i + 1] >= 250 && img.Pixels[i + 2] >= 250, $"pixel {i / 4}: alpha {a}, red {img.Pixels[i]}");
        }
        // Without partly transparent pixels the loop would prove nothing, as opaque white is the
        // same in both forms.
        Assert.True(edge > 0, "antialiased edges expected");
    }

    [Fact]
    public void Colour_tags_colour_their_span_only()
    {
        var img = _fx.Rasterizer.Rasterize(Request("ab <color=#FF0000>cd</color>", "en", new Rgba(0, 0, 255, 255)));
        var red = 0;
        var blue = 0;
        for (var i = 0; i < img.Pixels.Length; i += 4)
        {
            // Faint edge pixels are ignored. The rest must be clearly one colour, so a tag that
            // leaked past its span or blended into its neighbour fails.
            if (img.Pixels[i + 3] < 128) continue;
            if (img.Pixels[i] > 200 && img.Pixels[i + 2] < 50) red++;
            else if (img.Pixels[i + 2] > 200 && img.Pixels[i] < 50) blue++;
            else Assert.Fail($"pixel {i / 4} is neither red nor blue");
        }
        Assert.True(red > 0 && blue > 0);
    }

    /// <summary>
    /// Finds the first and last columns holding a pixel at least half opaque, both inclusive.
    /// Adding OffsetX turns image columns into box positions. The image must contain such a pixel,
    /// or the starting values make the result meaningless.
    /// </summary>
    private static (int Left, int Right) InkColumns(TextImage img)
    {
        int left = int.MaxValue, right = -1;
        for (var y = 0; y < img.Height; y++)
        {
            for (var x = 0; x < img.Width; x++)
            {
                if (img.Pixels[(y * img.Width + x) * 4 + 3] < 128) continue;
                left = Math.Min(left, x);
                right = Math.Max(right, x);
            }
        }
        return (left + img.OffsetX, right + img.OffsetX);
    }

    /// <summary>
    /// Left on Arabic text still expects the right edge: for right-to-left text, Left behaves like
    /// Natural. The ten-pixel ranges leave room for the blank space beside a glyph.
    /// </summary>
    [Theory]
    [InlineData("Hello", "en", HorizontalAlign.Natural, "left")]
    [InlineData("\u0645\u0631\u062D\u0628\u0627", "ara", HorizontalAlign.Natural, "right")]
    [InlineData("\u0645\u0631\u062D\u0628\u0627", "ara", HorizontalAlign.Left, "right")]
    [InlineData("Hello", "en", HorizontalAlign.Right, "right")]
    [InlineData("Hello", "en", HorizontalAlign.Center, "center")]
    public void Ink_sits_where_the_alignment_puts_it(string text, string lang, HorizontalAlign align, string where)
    {
        var img = _fx.Rasterizer.Rasterize(Request(text, lang, Rgba.Black, box: 600, align: align));
        var (left, right) = InkColumns(img);
        var middle = (left + right) / 2;
        switch (where)
        {
            case "left": Assert.InRange(left, 0, 10); break;
            case "right": Assert.InRange(right, 590, 600); break;
            default: Assert.InRange(middle, 290, 310); break;
        }
    }

    [Theory]
    [InlineData("en", "The quick brown fox jumps over the lazy dog again and again")]
    [InlineData("ru", "Съешь же ещё этих мягких французских булок, да выпей чаю")]
    [InlineData("ara", "\u0647\u0630\u0627 \u0646\u0635 \u0639\u0631\u0628\u064A \u0637\u0648\u064A\u0644 \u064A\u0644\u062A\u0641 \u0639\u0644\u0649 \u0639\u062F\u0629 \u0623\u0633\u0637\u0631 123")]
    public void Wrapped_text_stays_inside_its_box_at_any_scale(string lang, string text)
    {
        foreach (var scale in new[] { 0.5f, 1f, 2f })
        {
            var request = Request(text, lang, Rgba.Black, box: 300, wrap: true, scale: scale);
            var img = _fx.Rasterizer.Rasterize(request);
            // Makes sure wrapping really took place before the edges are measured.
            Assert.True(img.Layout!.Lines.Count >= 2);
            var (left, right) = InkColumns(img);
            // Ink is measured in scaled pixels, so the 300-wide box spans 150, 300 or 600. Two
            // pixels of overhang are allowed on either side.
            Assert.InRange(left, -2, 300 * scale);
            Assert.InRange(right, 0, 300 * scale + 2);
        }
    }
}
