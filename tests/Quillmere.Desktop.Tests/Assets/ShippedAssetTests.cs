/*
 * Checks the asset folder against the code, layouts and data that use it, in both directions.
 * References gathers names from layout JSON, from string literals in the source and from ids in
 * the data files. One test asks that each full name lead to an asset, and another that each asset
 * be reached by a name, a prefix or a scene's bare name. Two further tests open the pictures and
 * sounds themselves. Faulty pictures, missing names and unused files are listed before the
 * assertion, so one run shows them together.
 */
using System.Text.Json;
using System.Text.RegularExpressions;
using Quillmere.Desktop.Pictures;
using Quillmere.Platform;

namespace Quillmere.Desktop.Tests.Assets;

/// <summary>
/// The shipped assets as a whole: every picture rasterises, every sound decodes to the length its
/// description states, every path something names exists, and every file is used by something.
/// </summary>
public sealed partial class ShippedAssetTests
{
    private static readonly string Assets = Path.Combine(Repo.Root, "assets");

    /// <summary>
    /// Gives the path as the game writes it, relative and with forward slashes, so it can be
    /// compared with names found in code on any platform.
    /// </summary>
    private static string Rel(string file) => Path.GetRelativePath(Assets, file).Replace('\\', '/');

    private static string Stem(string rel)
    {
        // The double extensions must come before ".json": tried the other way round,
        // "X.controller.json" would become "X.controller" and match no name. A file with another
        // extension keeps its whole name.
        foreach (var ext in new[] { ".controller.json", ".anim.json", ".json", ".svg", ".png", ".wav", ".ogg" })
            if (rel.EndsWith(ext, StringComparison.Ordinal)) return rel[..^ext.Length];
        return rel;
    }

    // Pictures that are meant to be invisible: the dog's click area.
    private static readonly HashSet<string> Invisible = new(StringComparer.Ordinal) { "UI/World/Hit.svg" };

    [Fact]
    public void Every_picture_parses_and_rasterises_with_some_ink()
    {
        var failures = new List<string>();
        foreach (var svg in Directory.GetFiles(Assets, "*.svg", SearchOption.AllDirectories).Order(StringComparer.Ordinal))
        {
            try
            {
                using var pic = new SvgPicture(svg);
                // Draws at 48 pixels wide and keeps the proportions. Max guards very flat
                // pictures: 100 by 1 would give a height of 0.48, cut to 0, and is raised to 1.
                var img = pic.Rasterize(48, Math.Max(1, (int)(48 * pic.Height / pic.Width)));
                bool ink = false;
                // Looks at every fourth byte from index 3, the alpha of each pixel, and stops at
                // the first one that is not fully transparent.
                for (int i = 3; i < img.Pixels.Length && !ink; i += 4) ink = img.Pixels[i] > 0;
                if (!ink && !Invisible.Contains(Rel(svg))) failures.Add(Rel(svg) + ": nothing drawn");
            }
            catch (Exception ex)
            {
                // Caught for each file, so one broken picture does not hide the state of the rest.
                failures.Add($"{Rel(svg)}: {ex.Message}");
            }
        }
        Assert.Empty(failures);
    }

    [Fact]
    public void Every_sound_decodes_to_the_length_its_description_states()
    {
        using var doc = JsonDocument.Parse(File.ReadAllText(Path.Combine(Repo.Root, "tools", "synth", "sounds.json")));
        var stated = new Dictionary<string, double>(StringComparer.Ordinal);
        // The folder is added here so that the keys have the same form as the paths Rel gives,
        // extension included.
        foreach (var s in doc.RootElement.GetProperty("sounds").EnumerateObject())
            stated["Audio/" + s.Value.GetProperty("file").GetString()] = s.Value.GetProperty("length").GetDouble();
        var files = Directory.GetFiles(Path.Combine(Assets, "Audio"), "*.wav", SearchOption.AllDirectories).Select(Rel).Order(StringComparer.Ordinal).ToList();
        // Fails for a described sound without a file and for a file without a description. It also
        // guarantees that the lookups in stated below find their key.
        Assert.Equal(stated.Keys.Order(StringComparer.Ordinal), files);
        foreach (var rel in files)
        {
            var bytes = File.ReadAllBytes(Path.Combine(Assets, rel));
            var (rate, channels, length) = AssetHeaders.WavInfo(bytes, rel);
            Assert.True(channels >= 1 && rate >= 8000, rel);
            // The length in the header may differ from the stated one by a millisecond at most,
            // which leaves room for rounding to whole samples.
            Assert.InRange(length, stated[rel] - 0.001, stated[rel] + 0.001);
        }
    }

    /// <summary>
    /// Matches a quoted string that begins with one of these asset folders and captures what is
    /// between the quotes. A new top-level folder has to be added here, or names in it are not
    /// seen.
    /// </summary>
    [GeneratedRegex("\"((?:Shop|Dog|UI|Drop|Prefabs|Audio|Animations|Scenes)/[^\"]+)\"")]
    private static partial Regex PathLiteral();

    /// <summary>
    /// Matches a quoted single word. Scenes are named this way in code, without the "Scenes/" in
    /// front.
    /// </summary>
    [GeneratedRegex("\"([A-Za-z][A-Za-z0-9]*)\"")]
    private static partial Regex WordLiteral();

    /// <summary>Paths named by layouts, controllers, clips and code, plus the paths the data's ids make.</summary>
    // A literal that names no file but starts some ("UI/AdScene" + n, "Audio/BgMusic") covers them all.
    private static bool StartsAnAsset(string p) =>
        Directory.Exists(Path.Combine(Assets, p)) || Directory.GetFiles(Assets, "*", SearchOption.AllDirectories).Any(f => Rel(f).StartsWith(p, StringComparison.Ordinal));

    /// <summary>
    /// Exact holds full names without extension, Prefixes the starts of names that code completes,
    /// and Words the bare words from C# sources, which are matched only against scenes.
    /// </summary>
    private static (HashSet<string> Exact, List<string> Prefixes, HashSet<string> Words) References()
    {
        var exact = new HashSet<string>(StringComparer.Ordinal);
        var prefixes = new List<string>();
        var words = new HashSet<string>(StringComparer.Ordinal);
        // Data files are left out because they name assets by id, which is handled below. Build
        // output under obj and bin is skipped so that generated code does not count as a use.
        var sources = Directory.GetFiles(Assets, "*.json", SearchOption.AllDirectories)
            .Where(f => !Rel(f).StartsWith("Data/", StringComparison.Ordinal))
            .Concat(Directory.GetFiles(Path.Combine(Repo.Root, "src"), "*.cs", SearchOption.AllDirectories)
                .Where(f => !f.Contains("/obj/", StringComparison.Ordinal) && !f.Contains("/bin/", StringComparison.Ordinal)));
        foreach (var file in sources)
        {
            var text = File.ReadAllText(file);
            foreach (Match m in PathLiteral().Matches(text))
            {
                var p = m.Groups[1].Value;
                // A literal ending in a slash is the front of a name put together at run time, so
                // it covers a whole folder instead of naming one asset.
                if (p.EndsWith('/')) prefixes.Add(p); else exact.Add(p);
            }
            if (file.EndsWith(".cs", StringComparison.Ordinal))
                foreach (Match m in WordLiteral().Matches(text)) words.Add(m.Groups[1].Value);
        }
        // Pictures and templates named by data ids ("Shop/Food/" + id, "Dog/" + id, ...).
        var shop = JsonDocument.Parse(File.ReadAllText(Path.Combine(Assets, "Data", "ShopData.json")));
        // An item's type picks the folder and its id the file: type 2 with id 7 gives
        // "Shop/Drink/7". Items of other types add no name.
        var folders = new Dictionary<int, string> { [1] = "Shop/Food/", [2] = "Shop/Drink/", [3] = "Shop/Toy/", [4] = "Shop/Sence/" };
        foreach (var item in shop.RootElement.GetProperty("ShopData").EnumerateArray())
            if (folders.TryGetValue(item.GetProperty("type").GetInt32(), out var folder)) exact.Add(folder + item.GetProperty("id").GetInt32());
        var dogs = JsonDocument.Parse(File.ReadAllText(Path.Combine(Assets, "Data", "DogData.json")));
        foreach (var dog in dogs.RootElement.GetProperty("Dog").EnumerateArray())
        {
            // One dog id stands for two assets, a picture and a template.
            exact.Add("Dog/" + dog.GetProperty("id").GetInt32());
            exact.Add("Prefabs/Dog/" + dog.GetProperty("id").GetInt32());
        }
        return (exact, prefixes, words);
    }

    [Fact]
    public void Every_path_a_layout_template_or_record_names_resolves()
    {
        var (exact, _, _) = References();
        var loader = new ResourceLoader(Assets);
        var missing = new List<string>();
        foreach (var p in exact.Order(StringComparer.Ordinal))
        {
            // A name with a brace comes from an interpolated string and has no fixed value to look
            // up. Names that already end in ".json" are not checked here.
            if (p.Contains('{', StringComparison.Ordinal) || p.EndsWith(".json", StringComparison.Ordinal)) continue;
            // The top folder decides which extensions count, since names are written without one.
            // Sounds go through the game's own loader, so they must load and not merely exist.
            bool found = p.StartsWith("Audio/", StringComparison.Ordinal) ? loader.Load<AudioClip>(p) is not null
                : p.StartsWith("Scenes/", StringComparison.Ordinal) || p.StartsWith("Prefabs/", StringComparison.Ordinal) ? File.Exists(Path.Combine(Assets, p + ".json")) || Directory.Exists(Path.Combine(Assets, p))
                : p.StartsWith("Animations/", StringComparison.Ordinal) ? File.Exists(Path.Combine(Assets, p + ".controller.json")) || File.Exists(Path.Combine(Assets, p + ".anim.json"))
                : File.Exists(Path.Combine(Assets, p + ".svg")) || File.Exists(Path.Combine(Assets, p + ".png")) || File.Exists(Path.Combine(Assets, p + ".controller.json")) || File.Exists(Path.Combine(Assets, p + ".anim.json")) || Directory.Exists(Path.Combine(Assets, p));
            // A name that leads to nothing is still accepted if some asset path begins with it,
            // because code may add the rest.
            if (!found && !StartsAnAsset(p)) missing.Add(p);
        }
        Assert.Empty(missing);
    }

    [Fact]
    public void Every_asset_file_is_used_by_something()
    {
        var (exact, prefixes, words) = References();
        var stems = Directory.GetFiles(Assets, "*", SearchOption.AllDirectories).Select(f => Stem(Rel(f))).ToHashSet(StringComparer.Ordinal);
        // Turns names that are only the start of an asset into prefixes, so that "UI/AdScene"
        // marks the numbered pictures after it as used.
        foreach (var p in exact.ToList())
            if (!stems.Contains(p) && StartsAnAsset(p)) prefixes.Add(p);
        // Folders the game loads whole, and what the window and the data loader read themselves.
        prefixes.AddRange(["Audio/BgMusic/", "Audio/BtnSound/", "Audio/Event/", "Prefabs/Object/Drop/", "Fonts/", "Data/"]);
        var unused = new List<string>();
        foreach (var file in Directory.GetFiles(Assets, "*", SearchOption.AllDirectories).Select(Rel).Order(StringComparer.Ordinal))
        {
            if (file.EndsWith(".md", StringComparison.Ordinal)) continue;
            var stem = Stem(file);
            // A file is used if its full name is known, if a prefix covers it, or, for
            // Scenes/X.json, if the code holds the literal "X".
            bool used = exact.Contains(stem)
                || prefixes.Any(p => stem.StartsWith(p, StringComparison.Ordinal))
                || (stem.StartsWith("Scenes/", StringComparison.Ordinal) && words.Contains(stem["Scenes/".Length..]));
            if (!used) unused.Add(file);
        }
        Assert.Empty(unused);
    }
}
