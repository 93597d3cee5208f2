/*
 * Draws review images of an asset tree with Skia. Main reads the arguments, makes one shared
 * PictureLibrary, has Sheet.Draw put the chosen SVG files on a grid and, without --only, has
 * WalkStrip.Draw pose the JSON templates under Prefabs/Dog. Both take a bitmap from Png.NewCanvas,
 * label it if a typeface was found, save a PNG and return a failure count that Main sums for the
 * exit code. WalkStrip parses a LayoutNode tree, changes it for the pose, flattens it into
 * matrices and draws them in sorted order. The library owns the pictures, so it must outlive the
 * drawing.
 */
using System.Text.Json;
using SkiaSharp;
using Svg.Skia;

namespace Quillmere.Tools.ContactSheet;

/// <summary>
/// Renders every picture of the asset tree onto one labelled sheet, and a walk-cycle strip per
/// dog template, so the art can be reviewed at a glance without starting the game.
/// Usage: ContactSheet ASSET_ROOT OUTPUT_DIR [--only PATH_PREFIX] [--cell PIXELS]
/// With --only, just the pictures under that prefix go on a sheet named after it, and no strips are drawn.
/// </summary>
public static class Program
{
    /// <summary>
    /// Returns 2 for wrong usage, 1 for a missing asset folder or any failed picture, and 0
    /// otherwise. A missing typeface costs the labels but does not change the exit code.
    /// </summary>
    public static int Main(string[] args)
    {
        string? only = null;
        int cell = 200;
        var positional = new List<string>();
        for (int i = 0; i < args.Length; i++)
        {
            // An option without a usable value falls through to the positional list. ROOT OUT
            // --cell 50 therefore counts four positionals and ends in the usage message, since 50
            // is below the minimum of 64.
            if (args[i] == "--only" && i + 1 < args.Length)
            {
                only = args[++i];
            }
            else if (args[i] == "--cell" && i + 1 < args.Length && int.TryParse(args[i + 1], out int c) && c >= 64)
            {
                cell = c;
                i++;
            }
            else
            {
                positional.Add(args[i]);
            }
        }
        if (positional.Count != 2)
        {
            Console.Error.WriteLine("usage: ContactSheet ASSET_ROOT OUTPUT_DIR [--only PATH_PREFIX] [--cell PIXELS]");
            return 2;
        }
        string root = positional[0];
        string outDir = positional[1];
        if (!Directory.Exists(root))
        {
            Console.Error.WriteLine($"asset folder not found: {root}");
            return 1;
        }
        Directory.CreateDirectory(outDir);
        using var labels = Labels.Create();
        if (labels is null)
        {
            Console.Error.WriteLine("no usable typeface: the sheet is drawn without labels");
        }

        var library = new PictureLibrary(root);
        // Paths are made relative with forward slashes before filtering, so a prefix such as Shop/
        // matches on Windows too. Ordinal order keeps the sheet layout the same under any culture.
        var files = Directory.EnumerateFiles(root, "*.svg", SearchOption.AllDirectories)
            .Select(f => Path.GetRelativePath(root, f).Replace('\\', '/'))
            .Where(f => only is null || f.StartsWith(only, StringComparison.Ordinal))
            .OrderBy(f => f, StringComparer.Ordinal)
            .ToList();
        int failures = 0;
        // Slashes in the prefix become dashes so that it names a file and not a subfolder:
        // Shop/Sence gives contact-Shop-Sence.png.
        string sheetName = only is null ? "contact-sheet.png" : $"contact-{only.Replace('/', '-')}.png";
        string sheet = Path.Combine(outDir, sheetName);
        failures += Sheet.Draw(library, files, labels, sheet, cell);
        Console.WriteLine($"{sheet}: {files.Count} pictures");
        if (only is not null)
        {
            library.Dispose();
            return failures > 0 ? 1 : 0;
        }

        string prefabs = Path.Combine(root, "Prefabs", "Dog");
        if (Directory.Exists(prefabs))
        {
            // The strips use the same library as the sheet, so sprites already loaded there come
            // from its cache.
            foreach (string json in Directory.EnumerateFiles(prefabs, "*.json").OrderBy(f => f, StringComparer.Ordinal))
            {
                string id = Path.GetFileNameWithoutExtension(json);
                string strip = Path.Combine(outDir, $"walk-{id}.png");
                failures += WalkStrip.Draw(library, json, labels, strip);
                Console.WriteLine(strip);
            }
        }
        library.Dispose();
        if (failures > 0)
        {
            Console.Error.WriteLine($"{failures} picture(s) failed to load");
            return 1;
        }
        return 0;
    }
}

/// <summary>Loads pictures by resource path (without extension), as the game does, and keeps them.</summary>
public sealed class PictureLibrary : IDisposable
{
    private readonly string _root;
    /// <summary>
    /// A null value records that the picture was tried and is missing or unreadable, so the disk is
    /// not asked again.
    /// </summary>
    private readonly Dictionary<string, SKSvg?> _cache = new(StringComparer.Ordinal);

    public PictureLibrary(string root) => _root = root;

    /// <summary>
    /// The SKSvg stays in the cache because it owns the returned picture. Callers must not dispose
    /// the picture, and must not use it after the library is disposed.
    /// </summary>
    public SKPicture? Get(string resourcePath)
    {
        if (!_cache.TryGetValue(resourcePath, out SKSvg? svg))
        {
            string file = Path.Combine(_root, resourcePath + ".svg");
            svg = null;
            if (File.Exists(file))
            {
                var loaded = new SKSvg();
                if (loaded.Load(file) is not null)
                {
                    svg = loaded;
                }
                else
                {
                    loaded.Dispose();
                }
            }
            _cache[resourcePath] = svg;
        }
        return svg?.Picture;
    }

    public void Dispose()
    {
        foreach (SKSvg? svg in _cache.Values)
        {
            svg?.Dispose();
        }
        _cache.Clear();
    }
}

/// <summary>
/// The label typeface. The NoDependencies native build may come with an empty font manager,
/// so the default typeface is only used when it really has glyphs.
/// </summary>
public sealed class Labels : IDisposable
{
    private const string DejaVu = "/usr/share/fonts/truetype/dejavu/DejaVuSans.ttf";
    private readonly SKFont _font;
    private readonly SKPaint _paint;

    private Labels(SKTypeface typeface)
    {
        _font = new SKFont(typeface, 13f);
        _paint = new SKPaint { Color = new SKColor(0x5A, 0x40, 0x30), IsAntialias = true };
    }

    /// <summary>
    /// Tries the default typeface, then the DejaVu file if that exists. A null result means no
    /// labels, which is why callers write labels?.Draw.
    /// </summary>
    public static Labels? Create()
    {
        SKTypeface? face = SKTypeface.Default;
        if (!HasGlyphs(face) && File.Exists(DejaVu))
        {
            face = SKTypeface.FromFile(DejaVu);
        }
        return HasGlyphs(face) ? new Labels(face!) : null;
    }

    /// <summary>
    /// Glyph id 0 stands for a missing character, so a typeface passes when both letters of the
    /// sample map to other ids.
    /// </summary>
    private static bool HasGlyphs(SKTypeface? face)
    {
        if (face is null)
        {
            return false;
        }
        using var font = new SKFont(face, 13f);
        ushort[] glyphs = font.GetGlyphs("Ag");
        return glyphs.Length == 2 && glyphs[0] != 0 && glyphs[1] != 0;
    }

    /// <summary>
    /// Takes x as the centre of the text and y as its baseline.
    /// </summary>
    public void Draw(SKCanvas canvas, string text, float x, float y, float maxWidth)
    {
        string shown = text;
        while (shown.Length > 4 && _font.MeasureText(shown) > maxWidth)
        {
            // Drops two characters from the front and adds the ellipsis, one character less per
            // pass: Shop/Sence/302 becomes …op/Sence/302, then …p/Sence/302. The end of the path
            // survives, as it tells pictures apart. At four characters the loop stops, even if the
            // text is still too wide.
            shown = "…" + shown[^(shown.Length - 2)..];
        }
        float w = _font.MeasureText(shown);
        canvas.DrawText(shown, x - w / 2, y, SKTextAlign.Left, _font, _paint);
    }

    public void Dispose()
    {
        _font.Dispose();
        _paint.Dispose();
    }
}

public static class Png
{
    /// <summary>
    /// Replaces an existing file. The folder must exist already, which Main sees to before any
    /// drawing.
    /// </summary>
    public static void Save(SKBitmap bitmap, string file)
    {
        using SKImage image = SKImage.FromBitmap(bitmap);
        using SKData data = image.Encode(SKEncodedImageFormat.Png, 100);
        using FileStream stream = File.Create(file);
        data.SaveTo(stream);
    }

    /// <summary>
    /// The caller owns both results. The canvas draws straight into the bitmap's pixels, so the
    /// bitmap has to outlive it.
    /// </summary>
    public static SKBitmap NewCanvas(int width, int height, SKColor background, out SKCanvas canvas)
    {
        var bitmap = new SKBitmap(new SKImageInfo(width, height, SKColorType.Rgba8888, SKAlphaType.Premul));
        canvas = new SKCanvas(bitmap);
        canvas.Clear(background);
        return bitmap;
    }
}

public static class Sheet
{
    /// <summary>
    /// Pixels added below each cell for its label. It is part of the row height, so the image
    /// height and y0 must both include it.
    /// </summary>
    private const int LabelHeight = 22;

    /// <summary>Draws every picture scaled into its cell on a checkerboard; returns the number that failed.</summary>
    public static int Draw(PictureLibrary library, IReadOnlyList<string> files, Labels? labels, string output, int cell)
    {
        // Aims at a sheet up to 2000 pixels wide with 1 to 10 columns: cell 200 gives 10, 400
        // gives 5, 64 is capped from 31 to 10, and 3000 is raised from 0 to 1.
        int columns = Math.Max(1, Math.Min(10, 2000 / cell));
        // Rounds up, so 23 files in 10 columns take 32 / 10 = 3 rows. With no files it gives 0,
        // and the next lines still reserve one row to keep the bitmap height positive.
        int rows = (files.Count + columns - 1) / columns;
        int width = columns * cell;
        int height = Math.Max(1, rows) * (cell + LabelHeight);
        using SKBitmap bitmap = Png.NewCanvas(width, height, new SKColor(0xF4, 0xEE, 0xE4), out SKCanvas canvas);
        using var light = new SKPaint { Color = new SKColor(0xFF, 0xFB, 0xF4) };
        using var dark = new SKPaint { Color = new SKColor(0xEA, 0xE2, 0xD6) };
        using var missing = new SKPaint { Color = new SKColor(0xE0, 0x40, 0x40), StrokeWidth = 4, IsStroke = true };
        int failures = 0;
        for (int i = 0; i < files.Count; i++)
        {
            float x0 = i % columns * cell;
            float y0 = i / columns * (cell + LabelHeight);
            Checker(canvas, x0 + 6, y0 + 6, cell - 12, cell - 12, light, dark);
            // Cuts off the four characters of ".svg", as the library adds the extension itself.
            string resource = files[i][..^4];
            SKPicture? picture = library.Get(resource);
            // An empty picture counts as failed too, which also keeps the scale below from
            // dividing by zero. The red cross marks the cell and the label still names it.
            if (picture is null || picture.CullRect.Width <= 0 || picture.CullRect.Height <= 0)
            {
                canvas.DrawLine(x0 + 20, y0 + 20, x0 + cell - 20, y0 + cell - 20, missing);
                canvas.DrawLine(x0 + cell - 20, y0 + 20, x0 + 20, y0 + cell - 20, missing);
                failures++;
            }
            else
            {
                SKRect r = picture.CullRect;
                float box = cell - 20;
                // The smaller ratio fits the whole picture without distortion. In a cell of 200
                // the box is 180, so a 400 by 200 picture gets scale 0.45, becomes 180 by 90 and
                // sits 10 from the left and 55 from the top.
                float s = Math.Min(box / r.Width, box / r.Height);
                canvas.Save();
                canvas.Translate(x0 + (cell - r.Width * s) / 2, y0 + (cell - r.Height * s) / 2);
                canvas.Scale(s);
                canvas.DrawPicture(picture);
                canvas.Restore();
            }
            labels?.Draw(canvas, resource, x0 + cell / 2f, y0 + cell + 14, cell - 8);
        }
        // Ends all drawing before the bitmap is encoded.
        canvas.Dispose();
        Png.Save(bitmap, output);
        return failures;
    }

    /// <summary>
    /// Squares at the right and bottom edges may reach past the area, so the clip trims them: a
    /// width of 188 takes 12 squares of 16, which is 192.
    /// </summary>
    private static void Checker(SKCanvas canvas, float x, float y, float w, float h, SKPaint a, SKPaint b)
    {
        const float step = 16;
        canvas.Save();
        canvas.ClipRect(new SKRect(x, y, x + w, y + h));
        for (float yy = y; yy < y + h; yy += step)
        {
            for (float xx = x; xx < x + w; xx += step)
            {
                // Column plus row decides the shade, so neighbours in both directions differ.
                bool even = ((int)((xx - x) / step) + (int)((yy - y) / step)) % 2 == 0;
                canvas.DrawRect(xx, yy, step, step, even ? a : b);
            }
        }
        canvas.Restore();
    }
}

/// <summary>One node of a layout template, as far as drawing it needs.</summary>
public sealed class LayoutNode
{
    public string Name { get; init; } = "";
    /// <summary>
    /// Active, Y and Rot can be set after parsing because WalkStrip changes them for a pose.
    /// </summary>
    public bool Active { get; set; } = true;
    public float X { get; init; }
    public float Y { get; set; }
    public float ScaleX { get; init; } = 1;
    public float ScaleY { get; init; } = 1;
    public float Rot { get; set; }
    public string? Sprite { get; init; }
    /// <summary>
    /// Lower orders are drawn first and so lie behind higher ones.
    /// </summary>
    public int Order { get; init; }
    public SKColor Color { get; init; } = SKColors.White;
    public float PivotX { get; init; } = 0.5f;
    public float PivotY { get; init; } = 0.5f;
    public bool FlipX { get; init; }
    public List<LayoutNode> Children { get; } = new();

    /// <summary>
    /// Builds the node and, by recursion, its children. Absent properties get neutral defaults:
    /// position 0, scale 1, active, no rotation. A value of the wrong JSON type, such as a text for
    /// the order, throws and ends the run.
    /// </summary>
    public static LayoutNode Parse(JsonElement e)
    {
        float[] pos = Floats(e, "pos", 0, 0);
        float[] scale = Floats(e, "scale", 1, 1);
        string? sprite = null;
        int order = 0;
        SKColor color = SKColors.White;
        float px = 0.5f, py = 0.5f;
        bool flip = false;
        // The outer "sprite" is an object with the drawing settings, and the inner one is the
        // resource path. Without the object the node has no picture but still moves its children.
        if (e.TryGetProperty("sprite", out JsonElement s) && s.ValueKind == JsonValueKind.Object)
        {
            sprite = s.TryGetProperty("sprite", out JsonElement sp) ? sp.GetString() : null;
            order = s.TryGetProperty("order", out JsonElement o) ? o.GetInt32() : 0;
            if (s.TryGetProperty("color", out JsonElement c) && c.GetString() is string hex)
            {
                color = ParseColor(hex);
            }
            float[] pivot = Floats(s, "pivot", 0.5f, 0.5f);
            px = pivot[0];
            py = pivot[1];
            flip = s.TryGetProperty("flipX", out JsonElement f) && f.GetBoolean();
        }
        var node = new LayoutNode
        {
            Name = e.TryGetProperty("name", out JsonElement name) ? name.GetString() ?? "" : "",
            Active = !e.TryGetProperty("active", out JsonElement active) || active.GetBoolean(),
            X = pos[0],
            Y = pos[1],
            ScaleX = scale[0],
            ScaleY = scale[1],
            Rot = e.TryGetProperty("rot", out JsonElement rot) ? rot.GetSingle() : 0,
            Sprite = sprite,
            Order = order,
            Color = color,
            PivotX = px,
            PivotY = py,
            FlipX = flip,
        };
        if (e.TryGetProperty("children", out JsonElement kids))
        {
            foreach (JsonElement k in kids.EnumerateArray())
            {
                node.Children.Add(Parse(k));
            }
        }
        return node;
    }

    /// <summary>"#RRGGBBAA" or "#RRGGBB".</summary>
    public static SKColor ParseColor(string hex)
    {
        // Reads two hex digits per channel with alpha last: #FF800040 gives red 255, green 128,
        // blue 0, alpha 64. Any other length throws.
        string h = hex.TrimStart('#');
        byte At(int i) => Convert.ToByte(h.Substring(i, 2), 16);
        return h.Length switch
        {
            8 => new SKColor(At(0), At(2), At(4), At(6)),
            6 => new SKColor(At(0), At(2), At(4)),
            _ => throw new FormatException($"bad colour '{hex}'"),
        };
    }

    /// <summary>
    /// An array with fewer than two numbers is replaced by both defaults, not filled up. Longer
    /// ones are returned whole, and Parse reads the first two.
    /// </summary>
    private static float[] Floats(JsonElement e, string name, float a, float b)
    {
        if (!e.TryGetProperty(name, out JsonElement arr) || arr.ValueKind != JsonValueKind.Array)
        {
            return new[] { a, b };
        }
        var list = arr.EnumerateArray().Select(v => v.GetSingle()).ToArray();
        return list.Length >= 2 ? list : new[] { a, b };
    }

    /// <summary>
    /// Searches depth first, the node itself before its children, and returns the first match.
    /// Inactive nodes are found as well, which lets Draw switch on hidden eyes.
    /// </summary>
    public LayoutNode? Find(string name)
    {
        if (Name == name)
        {
            return this;
        }
        foreach (LayoutNode c in Children)
        {
            if (c.Find(name) is LayoutNode hit)
            {
                return hit;
            }
        }
        return null;
    }
}

public static class WalkStrip
{
    private const int Poses = 6;
    private const int FrameW = 300;
    private const int FrameH = 260;
    /// <summary>
    /// Together with Zoom this makes one world unit 120 pixels on the strip.
    /// </summary>
    private const float PixelsPerUnit = 100;
    private const float Zoom = 1.2f;

    /// <summary>
    /// Six poses of a walk: diagonal leg pairs swing ±25° in opposition, the body bobs 3 px,
    /// the tail wags; the last pose also shows the closed-eye overlay. Returns the failures.
    /// </summary>
    public static int Draw(PictureLibrary library, string templateFile, Labels? labels, string output)
    {
        using JsonDocument doc = JsonDocument.Parse(File.ReadAllText(templateFile));
        // Takes the first entry of "objects" as the root of the dog. A template without one
        // throws.
        JsonElement first = doc.RootElement.GetProperty("objects")[0];
        using SKBitmap bitmap = Png.NewCanvas(FrameW * Poses, FrameH + 24, new SKColor(0xFF, 0xF8, 0xEA), out SKCanvas canvas);
        using var ground = new SKPaint { Color = new SKColor(0xD9, 0xC4, 0xA0), StrokeWidth = 3, IsAntialias = true };
        int failures = 0;
        for (int i = 0; i < Poses; i++)
        {
            // Parsed afresh for each pose, because posing adds to the stored values and a reused
            // tree would carry the earlier swings along.
            LayoutNode root = LayoutNode.Parse(first);
            // Steps of 60 degrees cover one cycle without repeating the start. The second pose has
            // sin 60° = 0.866, so the legs swing 21.65 degrees.
            double phase = i * 2 * Math.PI / Poses;
            float swing = 25f * (float)Math.Sin(phase);
            Pose(root, "LegFL", swing);
            Pose(root, "LegBR", swing);
            Pose(root, "LegFR", -swing);
            Pose(root, "LegBL", -swing);
            Pose(root, "Tail", 18f * (float)Math.Sin(2 * phase));
            if (root.Find("Body") is LayoutNode body)
            {
                // The bob runs at twice the leg rate and only lifts. In the second pose the factor
                // is 0.5 + 0.25 = 0.75, so the body rises 0.0225 units, or 2.7 pixels.
                body.Y += 0.03f * (float)(0.5 - 0.5 * Math.Cos(2 * phase));
            }
            if (i == Poses - 1 && root.Find("Eyes") is LayoutNode eyes)
            {
                eyes.Active = true;
            }
            // The root's origin lands in the middle of the frame on the ground line, 40 pixels
            // above the bottom of the frame.
            float ox = i * FrameW + FrameW / 2f;
            float gy = FrameH - 40;
            canvas.DrawLine(i * FrameW + 20, gy, (i + 1) * FrameW - 20, gy, ground);
            var drawList = new List<(int order, int seq, LayoutNode node, SKMatrix m)>();
            Collect(root, SKMatrix.CreateTranslation(ox, gy), drawList);
            // List.Sort is not stable, so the sequence number settles equal orders and keeps them
            // in tree order, parents before children.
            drawList.Sort((a, b) => a.order != b.order ? a.order.CompareTo(b.order) : a.seq.CompareTo(b.seq));
            foreach ((int _, int _, LayoutNode node, SKMatrix m) in drawList)
            {
                SKPicture? pic = library.Get(node.Sprite!);
                if (pic is null)
                {
                    // Counts once per pose, so one missing sprite can add six failures for a
                    // template.
                    failures++;
                    continue;
                }
                float w = pic.CullRect.Width, h = pic.CullRect.Height;
                // Picture space is y-down with its origin top-left; the pivot is normalised, y up.
                SKMatrix local = SKMatrix.CreateTranslation(-node.PivotX * w, -(1 - node.PivotY) * h);
                if (node.FlipX)
                {
                    // The flip is applied after the shift to the pivot, so the picture mirrors
                    // around its pivot and stays in place.
                    local = SKMatrix.CreateScale(-1, 1).PreConcat(local);
                }
                SKMatrix full = m.PreConcat(local);
                canvas.Save();
                // SetMatrix replaces the canvas matrix, so the full matrix has to hold the whole
                // way from picture to pixels.
                canvas.SetMatrix(full);
                // Multiplying by white changes nothing, so untinted sprites skip the filter.
                if (node.Color != SKColors.White)
                {
                    using var paint = new SKPaint { ColorFilter = SKColorFilter.CreateBlendMode(node.Color, SKBlendMode.Modulate) };
                    canvas.DrawPicture(pic, paint);
                }
                else
                {
                    canvas.DrawPicture(pic);
                }
                canvas.Restore();
            }
            labels?.Draw(canvas, $"pose {i + 1}", ox, FrameH + 14, FrameW);
        }
        canvas.Dispose();
        Png.Save(bitmap, output);
        return failures;
    }

    /// <summary>
    /// Adds to the rotation the template already has. A template without the named part is left as
    /// it is.
    /// </summary>
    private static void Pose(LayoutNode root, string name, float degrees)
    {
        if (root.Find(name) is LayoutNode n)
        {
            n.Rot += degrees;
        }
    }

    /// <summary>Walks the tree building each node's matrix: world units y-up into canvas pixels y-down.</summary>
    private static void Collect(LayoutNode node, SKMatrix parent, List<(int, int, LayoutNode, SKMatrix)> list)
    {
        // An inactive node hides its whole subtree, not just its own sprite.
        if (!node.Active)
        {
            return;
        }
        float k = PixelsPerUnit * Zoom;
        // Translate by the local position (y flipped), rotate counter-clockwise on screen, then scale.
        SKMatrix m = parent
            .PreConcat(SKMatrix.CreateTranslation(node.X * k, -node.Y * k))
            .PreConcat(SKMatrix.CreateRotationDegrees(-node.Rot))
            .PreConcat(SKMatrix.CreateScale(node.ScaleX, node.ScaleY));
        if (node.Sprite is not null)
        {
            // Offsets already contain the zoom through k, while the picture still needs it. It
            // goes into this entry's matrix and not into m, or it would multiply again at every
            // level of children. The list's count before adding serves as the sequence number.
            list.Add((node.Order, list.Count, node, m.PreConcat(SKMatrix.CreateScale(Zoom, Zoom))));
        }
        foreach (LayoutNode child in node.Children)
        {
            Collect(child, m, list);
        }
    }
}
