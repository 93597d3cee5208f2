/*
 * Feeds damaged copies of valid input to three readers: the preferences store, the JSON record
 * reader and the layout reader. Each test takes good bytes, has a Mutator damage them afresh every
 * round and hands the result to one reader. The store must come through without throwing and leave
 * the damaged bytes on disk. The other two may accept the text or refuse it with their own
 * exception type, whose message must begin with the name they were given.
 */
using System.Diagnostics;
using System.Text;
using Quillmere.Data;
using Quillmere.Platform;

namespace Quillmere.Tests.Stress;

/// <summary>
/// Seeded fuzzing of every reader that takes outside input. A damaged input may be refused, with
/// a clear message, but never crashes a reader, hangs it, or loses a player's save.
/// </summary>
public sealed class FuzzTests
{
    private static readonly string Assets = HeadlessHost.FindAssets();
    /// <summary>
    /// Base count that each test divides: 400 gives 100 rounds per store seed, 50 per data asset
    /// and 200 for the layouts.
    /// </summary>
    private static int Rounds => StressSize.Pick(400, 20_000);

    [Theory]
    [InlineData(11)]
    [InlineData(12)]
    public void The_store_loader_never_throws_and_never_loses_the_damaged_file(int seed)
    {
        var mutator = new Mutator(seed);
        var good = Encoding.UTF8.GetBytes("{\n  \"Bone\": 300,\n  \"Gift\": 7,\n  \"Lan\": \"en\",\n  \"LastExitTime\": 1700000000\n}");
        var dir = Path.Combine(Path.GetTempPath(), "quillmere-fuzz-" + Guid.NewGuid().ToString("N"));
        try
        {
            for (int i = 0; i < Rounds / 4; i++)
            {
                Directory.CreateDirectory(dir);
                // The rounds share one directory, so it is emptied first; a copy left by an
                // earlier round could otherwise satisfy the check below.
                foreach (var f in Directory.GetFiles(dir)) File.Delete(f);
                var bad = mutator.Mutate(good);
                File.WriteAllBytes(Path.Combine(dir, PreferencesStore.FileName), bad);
                var log = new DebugLog(null);
                var store = new PreferencesStore(dir, log);
                // The values read are thrown away: damage may change them freely, and only an
                // exception from the constructor or a getter fails the round here.
                _ = store.GetInt("Bone", -1);
                _ = store.GetString("Lan", "");
                // Whatever happened, the bytes the player had are still on disk somewhere.
                bool kept = Directory.GetFiles(dir).Any(f => File.ReadAllBytes(f).AsSpan().SequenceEqual(bad));
                Assert.True(kept, $"round {i}: the damaged save was lost");
                if (log.ErrorCount > 0) Assert.All(log.Lines, l => Assert.DoesNotContain('\n', l.Text));
            }
        }
        finally
        {
            Directory.Delete(dir, true);
        }
    }

    public static TheoryData<string> DataAssets => new() { "ShopData", "DogData", "ShopWord", "DogWord", "PayData", "UI" };

    [Theory]
    [MemberData(nameof(DataAssets))]
    public void The_record_reader_refuses_damaged_data_with_the_asset_named(string asset)
    {
        var mutator = new Mutator(asset.GetHashCode(StringComparison.Ordinal));
        var good = File.ReadAllBytes(Path.Combine(Assets, "Data", asset + ".json"));
        var path = "Data/" + asset;
        for (int i = 0; i < Rounds / 8; i++)
        {
            // Damage can break the UTF-8 itself; GetString turns such bytes into replacement
            // characters, so the reader still gets a string.
            var text = Encoding.UTF8.GetString(mutator.Mutate(good));
            var watch = Stopwatch.StartNew();
            try
            {
                _ = asset switch
                {
                    "ShopData" => (object)JsonRecords.Read(text, path, DataJson.Default.ShopDataTable),
                    "DogData" => JsonRecords.Read(text, path, DataJson.Default.DogTable),
                    "ShopWord" => JsonRecords.Read(text, path, DataJson.Default.ShopWordTable),
                    "DogWord" => JsonRecords.Read(text, path, DataJson.Default.DogWordTable),
                    "PayData" => JsonRecords.Read(text, path, DataJson.Default.PayDataTable),
                    _ => JsonRecords.Read(text, path, DataJson.Default.UITable),
                };
            }
            catch (DataAssetException ex)
            {
                // Damage may leave the text readable, so a round without an exception passes too.
                // Any other exception type escapes and fails the test.
                Assert.StartsWith(path + ":", ex.Message, StringComparison.Ordinal);
                Assert.False(ex.Message.Contains('\n'), ex.Message);
            }
            Assert.True(watch.ElapsedMilliseconds < 2000, "the reader took too long");
        }
    }

    [Fact]
    public void The_layout_reader_refuses_damaged_layouts_with_the_file_named()
    {
        var mutator = new Mutator(5);
        // Directory.GetFiles promises no order, so the ordinal sort is what ties round i to the
        // same file on each run.
        var files = Directory.GetFiles(Path.Combine(Assets, "Scenes"), "*.json").Concat(Directory.GetFiles(Path.Combine(Assets, "Prefabs"), "*.json", SearchOption.AllDirectories)).OrderBy(f => f, StringComparer.Ordinal).ToArray();
        Assert.NotEmpty(files);
        for (int i = 0; i < Rounds / 2; i++)
        {
            var file = files[i % files.Length];
            var text = Encoding.UTF8.GetString(mutator.Mutate(File.ReadAllBytes(file)));
            try
            {
                LayoutReader.Read(text, "assets/x.json");
            }
            catch (LayoutException ex)
            {
                Assert.StartsWith("assets/x.json:", ex.Message, StringComparison.Ordinal);
            }
            catch (Exception ex) when (ex is InvalidOperationException or FormatException or System.Text.Json.JsonException)
            {
                // These would fail the test uncaught as well; catching them adds the round and the
                // real file name, which the fixed name passed to the reader hides.
                Assert.Fail($"round {i} ({Path.GetFileName(file)}): {ex.GetType().Name} escaped the layout reader: {ex.Message}");
            }
        }
    }
}
