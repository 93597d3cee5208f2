/*
 * Holds docs/glossary.md against the names the program really uses. One test takes the component
 * names from a booted host's registry; the other gathers save keys from a saved file and from the
 * source text. Both pass each name to Mentions and list the missing ones in the failure message.
 * The tests need the repository on disk, which FindRoot locates.
 */
using System.Text.Json;
using System.Text.RegularExpressions;
using Quillmere.Data;
using Quillmere.Platform;
using Quillmere.Tests.Support;

namespace Quillmere.Tests.Data;

/// <summary>
/// The names layouts and saves depend on are explained in docs/glossary.md. A component or save
/// key added without a line there fails here, so a newcomer never meets an unexplained name.
/// </summary>
[Collection("game")]
public sealed partial class GlossaryTests
{
    /// <summary>
    /// Must stay above Glossary: static fields are initialised in textual order, and Glossary
    /// builds its path from this one.
    /// </summary>
    private static readonly string Root = FindRoot();
    private static readonly string Glossary = File.ReadAllText(Path.Combine(Root, "docs", "glossary.md"));

    [Fact]
    public void Every_registered_component_name_is_explained()
    {
        using var host = GameHost.BootIntoGame();
        var missing = host.Engine.Registry.Names.Where(n => !Mentions(n)).Order(StringComparer.Ordinal).ToList();
        Assert.True(missing.Count == 0, "components not explained in docs/glossary.md: " + string.Join(", ", missing));
    }

    [Fact]
    public void Every_save_key_is_explained()
    {
        using var host = GameHost.BootIntoGame();
        PUB.DataSave();
        host.Quit();
        host.Step();

        // The keys a full save writes, and every key the code names when it writes one by hand.
        var keys = new SortedSet<string>(StringComparer.Ordinal);
        using (var doc = JsonDocument.Parse(File.ReadAllText(Path.Combine(host.DataDirectory, PreferencesStore.FileName))))
        {
            foreach (var p in doc.RootElement.EnumerateObject()) keys.Add(p.Name);
        }
        foreach (var file in Directory.EnumerateFiles(Path.Combine(Root, "src"), "*.cs", SearchOption.AllDirectories))
        {
            // Capture group 1 is the key without its quotes, and the set drops keys already found
            // in the saved file.
            foreach (Match m in PrefsWrite().Matches(File.ReadAllText(file))) keys.Add(m.Groups[1].Value);
        }

        Assert.NotEmpty(keys);
        var missing = keys.Where(k => !Mentions(k)).ToList();
        Assert.True(missing.Count == 0, "save keys not explained in docs/glossary.md: " + string.Join(", ", missing));
    }

    /// <summary>
    /// The backticks make the match exact: `Can` is not satisfied by a line that only explains
    /// `Candy`.
    /// </summary>
    private static bool Mentions(string name) => Glossary.Contains("`" + name + "`", StringComparison.Ordinal);

    /// <summary>
    /// Matches only a key written as a literal: Prefs.SetInt("Bone", 5) yields Bone. A key passed
    /// as a constant is not matched and is seen only if the saved file holds it.
    /// </summary>
    [GeneratedRegex("""Prefs\.Set(?:Int|String)\(\s*"([^"]+)"\s*,""")]
    private static partial Regex PrefsWrite();

    /// <summary>
    /// Walks up from the test binaries to the folder holding Quillmere.slnx. If none of the parents
    /// has it, the folder that contains the assets is tried before giving up.
    /// </summary>
    private static string FindRoot()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
        {
            if (File.Exists(Path.Combine(dir.FullName, "Quillmere.slnx"))) return dir.FullName;
        }
        var assets = Path.GetDirectoryName(HeadlessHost.FindAssets().TrimEnd('/'));
        if (assets is not null && File.Exists(Path.Combine(assets, "Quillmere.slnx"))) return assets;
        throw new DirectoryNotFoundException("repository root (Quillmere.slnx) not found above " + AppContext.BaseDirectory);
    }
}
