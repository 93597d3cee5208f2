/*
 * Checks resource loading, JSON record reading and the preferences store against real files,
 * without booting a host. The resource tests read the shared fixture folder or build small image
 * and audio files in code, so that each expected size or length can be worked out from the bytes
 * written. The record tests feed JSON text through source-generated contexts and cover records
 * parsed ahead of their load. The preferences tests save with one store, damage or delete its
 * files, then open a second store on the same directory, so what they assert has passed through
 * the disk. Tests that write files remove them again in a finally block or in Dispose.
 */
using System.Text;

namespace Quillmere.Platform.Tests;

public class ResourceTests
{
    [Fact]
    public void Load_all_lists_a_folder_in_ordinal_name_order_without_other_kinds()
    {
        var loader = new ResourceLoader(Fixture.Root);
        // Ordinal order compares character codes one by one: "10" comes before "2" because '1' is
        // below '2', and capitals come before lower-case letters, so "Z" precedes "a". A
        // culture-aware or numeric sort would give another list.
        Assert.Equal(["10", "2", "B", "Z", "a"], loader.LoadAll<TextAsset>("Ordinal").Select(a => a.Name));
        // A folder that does not exist gives an empty list, not an exception or null.
        Assert.Empty(loader.LoadAll<TextAsset>("NoSuchFolder"));
    }

    [Theory]
    [InlineData("Pics/Square", 120, 80, true)]
    [InlineData("Pics/ViewBox", 64, 32, true)]
    [InlineData("Pics/Dot", 3, 5, false)]
    public void Pictures_know_their_size_without_a_gpu(string path, int w, int h, bool vector)
    {
        // Only a loader is built here, with no host or renderer, so width, height and the vector
        // flag have to come from the file itself.
        var s = new ResourceLoader(Fixture.Root).Load<Sprite>(path)!;
        Assert.Equal((w, h, vector), (s.Width, s.Height, s.IsVector));
    }

    [Theory]
    [InlineData("Audio/Beep", 8000, 1, 0.5f)]
    [InlineData("Audio/Stereo", 4000, 2, 0.25f)]
    public void Sounds_know_their_length(string path, int rate, int channels, float length)
    {
        var c = new ResourceLoader(Fixture.Root).Load<AudioClip>(path)!;
        Assert.Equal((rate, channels), (c.SampleRate, c.Channels));
        // The last argument is a number of decimal places, not a tolerance. 0.5 s at 8000 Hz is
        // 4000 sample frames, and 0.25 s at 4000 Hz is 1000, however many channels there are.
        Assert.Equal(length, c.Length, 4);
    }

    [Theory]
    [InlineData("../assets2/Pic", false)]
    [InlineData("../outside/Pic", false)]
    [InlineData("Pics/../Pic", true)]
    [InlineData("Pic", true)]
    [InlineData("Nothing", false)]
    public void Paths_that_leave_the_root_give_nothing(string path, bool found)
    {
        // The root is "assets" inside this directory. Its sibling "assets2" begins with the same
        // letters, so a check that merely compares the start of the full path would let
        // "../assets2/Pic" through. "Pics/../Pic" does resolve inside the root and is found,
        // although no Pics folder exists there.
        var top = Fixture.TempDir();
        try
        {
            // Every folder gets a real picture, so a null for the two outside paths means the path
            // was refused, not that the file was absent. Only "Nothing" tests a missing file.
            foreach (var d in new[] { "assets", "assets2", "outside" })
            {
                Directory.CreateDirectory(Path.Combine(top, d));
                File.Copy(Path.Combine(Fixture.Root, "Pics", "Square.svg"), Path.Combine(top, d, "Pic.svg"));
            }
            Assert.Equal(found, new ResourceLoader(Path.Combine(top, "assets")).Load<Sprite>(path) is not null);
        }
        finally
        {
            Directory.Delete(top, true);
        }
    }

    /// <summary>
    /// The rows cover a unit suffix, either kind of quote, and the fallback to the view box when
    /// width and height are absent or width is zero. View box sizes are rounded to the nearest
    /// whole number (30.4 to 30, 40.6 to 41) and are the third and fourth numbers, split by spaces
    /// or commas. In the last row the tag inside the XML comment must not be taken for the real
    /// one, which would give a width of 1.
    /// </summary>
    [Theory]
    [InlineData("<svg width=\"10px\" height='20'>", 10, 20)]
    [InlineData("<svg viewBox=\"0 0 30.4 40.6\">", 30, 41)]
    [InlineData("<svg viewBox='-5,-5,12,8' width='0'>", 12, 8)]
    [InlineData("<?xml version='1.0'?><!-- <svg width='1'> --><svg\n width=\"7\"\n height=\"9\">", 7, 9)]
    public void Svg_size_from_width_height_or_view_box(string text, int w, int h)
    {
        Assert.Equal((w, h), AssetHeaders.SvgSizeOf(text, "x.svg"));
    }

    [Theory]
    [InlineData("<html></html>")]
    [InlineData("<svg>")]
    public void Svg_without_a_size_is_refused_with_its_name(string text)
    {
        // The name passed in serves only the message, so that whoever reads the error can find the
        // picture.
        var ex = Assert.Throws<InvalidDataException>(() => AssetHeaders.SvgSizeOf(text, "Pics/x.svg"));
        Assert.Contains("Pics/x.svg", ex.Message);
    }

    [Fact]
    public void Broken_png_and_wav_are_refused()
    {
        // Thirty zero bytes are long enough for a header but lack the PNG signature. The WAV text
        // has proper RIFF and WAVE marks and a data chunk but no format chunk, so no rate is known
        // to work out a length from.
        Assert.Throws<InvalidDataException>(() => AssetHeaders.PngSizeOf(new byte[30], "a.png"));
        Assert.Throws<InvalidDataException>(() => AssetHeaders.WavInfo(Encoding.ASCII.GetBytes("RIFF\0\0\0\0WAVEdata\0\0\0\0"), "a.wav"));
    }

    /// <summary>
    /// Builds one RIFF chunk: a four-character id, a four-byte size, then a body of zeros. The
    /// declared size is separate from the real body length so that a test can add a padding byte or
    /// claim more data than is there.
    /// </summary>
    private static byte[] Chunk(string id, uint declared, int bodyBytes)
    {
        var c = new byte[8 + bodyBytes];
        Encoding.ASCII.GetBytes(id).CopyTo(c, 0);
        BitConverter.GetBytes(declared).CopyTo(c, 4);
        return c;
    }

    private static byte[] Format(ushort channels, uint rate, ushort bits)
    {
        // Offsets count from the chunk's start, so the 16-byte body begins at 8: format tag 1
        // (plain PCM) at 8, channels at 10, rate at 12, bits per sample at 22. The byte rate at 16
        // and block size at 20 stay zero, so a length can only be worked out from channels, rate
        // and bits.
        var c = Chunk("fmt ", 16, 16);
        BitConverter.GetBytes((ushort)1).CopyTo(c, 8);
        BitConverter.GetBytes(channels).CopyTo(c, 10);
        BitConverter.GetBytes(rate).CopyTo(c, 12);
        BitConverter.GetBytes(bits).CopyTo(c, 22);
        return c;
    }

    /// <summary>
    /// The RIFF size field is left zero, so the expected lengths hold only if the reader does not
    /// rely on it.
    /// </summary>
    private static byte[] Wav(params byte[][] chunks) => [.. "RIFF\0\0\0\0WAVE"u8, .. chunks.SelectMany(c => c)];

    private static byte[] OggPage(long granule, byte[]? ident = null)
    {
        // An Ogg page header has 27 fixed bytes, then one length byte per segment. With one
        // segment declared at byte 26 the payload starts at 28. The granule position, the running
        // sample count that a length is taken from, fills bytes 6 to 13; the checksum and the
        // segment length stay zero.
        var page = new byte[27 + 1 + (ident?.Length ?? 0)];
        "OggS"u8.CopyTo(page);
        BitConverter.GetBytes(granule).CopyTo(page, 6);
        page[26] = 1;
        ident?.CopyTo(page, 28);
        return page;
    }

    public static TheoryData<string, byte[], float?> AudioFiles()
    {
        byte[] vorbis = [1, .. "vorbis"u8, 0, 0, 0, 0, 1, 0x44, 0xAC, 0, 0, 0, 0, 0];
        // Each row is a label, the file's bytes and the expected seconds, or null when the file
        // must be refused. Mono 16-bit at 8000 Hz is 16000 bytes a second, so 16000 bytes last 1
        // s. Stereo doubles that: the cut file claims 64000 bytes (2 s) but holds 16000, hence 0.5
        // s. In the last Ogg row the final page is cut to 12 bytes, too few for a position ending
        // at byte 13, so the page before it decides: 2 * 44100 samples, 2 s.
        return new()
        {
            // A chunk of odd size is padded to an even one before the next.
            { "wav, a list chunk of odd size before the format", Wav(Chunk("LIST", 3, 4), Format(1, 8000, 16), Chunk("data", 16000, 16000)), 1f },
            { "wav cut short: the length of the samples there", Wav(Format(2, 8000, 16), Chunk("data", 64000, 16000)), 0.5f },
            // A size near 4 GiB read as a negative number walked backwards through the file.
            { "wav, a chunk claiming almost 4 GiB before the data", Wav(Format(1, 8000, 16), Chunk("junk", 0xFFFF_FFF0, 8), Chunk("data", 16000, 16000)), null },
            { "ogg, the last page far from the first, some bytes after it", [.. OggPage(0, vorbis), .. new byte[150_000], .. OggPage(3 * 44100), .. new byte[13]], 3f },
            { "ogg whose last page is too near the end to hold a position", [.. OggPage(0, vorbis), .. new byte[70_000], .. OggPage(2 * 44100), .. OggPage(9 * 44100)[..12]], 2f },
        };
    }

    [Theory]
    [MemberData(nameof(AudioFiles))]
    public void Audio_lengths_come_from_the_headers_of_the_file_on_disk(string name, byte[] file, float? seconds)
    {
        // The label's prefix picks both the extension here and the reader below, so a new Ogg row
        // must have a label starting with "ogg". The random name keeps cases apart in the shared
        // temp folder.
        var path = Path.Combine(Path.GetTempPath(), "quillmere-audio-" + Guid.NewGuid().ToString("N") + (name.StartsWith("ogg", StringComparison.Ordinal) ? ".ogg" : ".wav"));
        File.WriteAllBytes(path, file);
        try
        {
            // Declared inside the try, so the stream is closed before the finally block deletes
            // the file; Windows would refuse to delete it while open.
            using var stream = File.OpenRead(path);
            (int, int, float) Read() => name.StartsWith("ogg", StringComparison.Ordinal) ? AssetHeaders.OggInfo(stream, "a") : AssetHeaders.WavInfo(stream, "a");
            if (seconds is null)
            {
                // A refused file ends the test here, so the in-memory reader is not tried on it.
                Assert.Throws<InvalidDataException>(() => Read());
                return;
            }
            var (_, _, length) = Read();
            Assert.Equal(seconds.Value, length, 3);
            // The same answer from the whole file in memory.
            var whole = name.StartsWith("ogg", StringComparison.Ordinal) ? AssetHeaders.OggInfo(file, "a") : AssetHeaders.WavInfo(file, "a");
            // Compared without a tolerance: the stream reader and the in-memory reader must arrive
            // at the very same value.
            Assert.Equal(length, whole.Length);
        }
        finally
        {
            File.Delete(path);
        }
    }
}

public class JsonRecordTests
{
    /// <summary>
    /// The members are public fields, which System.Text.Json skips unless the context includes
    /// them, and their lower-case names are the JSON keys. The initialisers supply what an absent
    /// key leaves behind: an empty name or tag list, but a null note.
    /// </summary>
    public sealed class Item
    {
        public int id;
        public string name = "";
        public string? note;
        public int[] tags = [];
    }

    public sealed class Root
    {
        public Item[] items = [];
    }

    [Fact]
    public void Fills_by_field_name_leaving_absent_fields_and_ignoring_undeclared_keys()
    {
        // "extra" is declared nowhere and holds a nested array and object, so the reader has to
        // skip a whole subtree and still pick up "tags" after it. The second item gives only an
        // id, so its other fields show their initial values.
        var r = JsonRecords.Read("""{ "items": [ { "id": 3, "name": "bone", "extra": [1, {"x": 2}], "tags": [1, 2] }, { "id": 4 } ] }""", "Data/Test", TestRecordJson.Default.Root);
        Assert.Equal(2, r.items.Length);
        Assert.Equal((3, "bone", (string?)null), (r.items[0].id, r.items[0].name, r.items[0].note));
        Assert.Equal([1, 2], r.items[0].tags);
        Assert.Equal((4, ""), (r.items[1].id, r.items[1].name));
        Assert.Empty(r.items[1].tags);
    }

    [Theory]
    [InlineData("{ \"items\": [ { \"id\": 3, } ", "line 1")]
    [InlineData("{\n \"items\": [\n { \"id\": \"three\" } ] }", "line 3")]
    [InlineData("{\n\n  oops }", "line 3")]
    public void Malformed_text_names_the_asset_and_the_position(string text, string where)
    {
        var ex = Assert.Throws<DataAssetException>(() => JsonRecords.Read(text, "Data/ShopData", TestRecordJson.Default.Root));
        Assert.StartsWith("Data/ShopData: malformed data at " + where + ", position ", ex.Message);
        // The message stays on one line even when the faulty text has several.
        Assert.DoesNotContain("\n", ex.Message);
    }

    [Fact]
    public void Missing_asset_and_null_text_are_data_errors()
    {
        var loader = new ResourceLoader(Fixture.Root);
        Assert.Contains("Data/None", Assert.Throws<DataAssetException>(() => JsonRecords.Load(loader, "Data/None", TestRecordJson.Default.Root)).Message);
        // The text null is valid JSON and deserialises to a null reference; it is raised as a data
        // error so that callers do not receive null records.
        Assert.Contains("Data/Null", Assert.Throws<DataAssetException>(() => JsonRecords.Read("null", "Data/Null", TestRecordJson.Default.Root)).Message);
    }

    // Records read ahead on a worker are taken only by a load of exactly the text they came from,
    // and only once; anything else reads the file as if nothing had been read ahead.
    [Fact]
    public void Records_read_ahead_are_taken_once_and_only_for_the_same_text()
    {
        var root = Directory.CreateTempSubdirectory("quillmere-ahead-").FullName;
        try
        {
            Directory.CreateDirectory(Path.Combine(root, "Data"));
            const string one = """{ "items": [ { "id": 1 } ] }""", two = """{ "items": [ { "id": 2 } ] }""";
            File.WriteAllText(Path.Combine(root, "Data", "AheadSame.json"), one);
            File.WriteAllText(Path.Combine(root, "Data", "AheadChanged.json"), two);
            File.WriteAllText(Path.Combine(root, "Data", "AheadBroken.json"), "{ oops");

            var ahead = JsonRecords.Read(one, "Data/AheadSame", TestRecordJson.Default.Root);
            // Put directly, so the test holds the very object that the load should hand back. The
            // store is reached through static calls and not through a loader, which is why a newly
            // made ResourceLoader finds the entry.
            RecordsReadAhead.Put("Data/AheadSame", one, ahead);
            Assert.Same(ahead, JsonRecords.Load(new ResourceLoader(root), "Data/AheadSame", TestRecordJson.Default.Root));
            // The taker owns them now: the next load reads records of its own.
            var again = JsonRecords.Load(new ResourceLoader(root), "Data/AheadSame", TestRecordJson.Default.Root);
            // The entry went with the first load, so this one parsed the file. Sharing one object
            // would let one caller's changes show up in another's records.
            Assert.NotSame(ahead, again);
            Assert.Equal(1, again.items[0].id);

            // Read ahead from the text the file had before: the load reads the file as it is now.
            JsonRecords.ReadAhead(one, "Data/AheadChanged", TestRecordJson.Default.Root);
            // The text read ahead says id 1 and the file says id 2; getting 2 shows that the path
            // alone is not enough for a match.
            Assert.Equal(2, JsonRecords.Load(new ResourceLoader(root), "Data/AheadChanged", TestRecordJson.Default.Root).items[0].id);

            // A text that cannot be read keeps nothing; the load reports the fault as it always did.
            JsonRecords.ReadAhead("{ oops", "Data/AheadBroken", TestRecordJson.Default.Root);
            // The text is identical to the one read ahead, so a false here can only mean that
            // nothing was kept. ReadAhead itself did not throw either; the error comes from the
            // load below.
            Assert.False(RecordsReadAhead.TryTake<Root>("Data/AheadBroken", "{ oops", out _));
            var ex = Assert.Throws<DataAssetException>(() => JsonRecords.Load(new ResourceLoader(root), "Data/AheadBroken", TestRecordJson.Default.Root));
            Assert.StartsWith("Data/AheadBroken: malformed data at line 1", ex.Message);
        }
        finally
        {
            Directory.Delete(root, recursive: true);
        }
    }

    [Fact]
    public void A_context_generated_without_the_record_rules_is_refused()
    {
        // Without fields included it would read every table as empty, with no error at all.
        var ex = Assert.Throws<ArgumentException>(() => JsonRecords.Read("""{ "items": [] }""", "Data/Test", LooseRecordJson.Default.Root));
        // The error names the record type, which points to the context that needs its options
        // corrected.
        Assert.Contains("Root", ex.Message);
    }
}

[System.Text.Json.Serialization.JsonSourceGenerationOptions(IncludeFields = true,
    ReadCommentHandling = System.Text.Json.JsonCommentHandling.Skip, AllowTrailingCommas = true,
    NumberHandling = System.Text.Json.Serialization.JsonNumberHandling.Strict)]
[System.Text.Json.Serialization.JsonSerializable(typeof(JsonRecordTests.Root))]
internal sealed partial class TestRecordJson : System.Text.Json.Serialization.JsonSerializerContext;

[System.Text.Json.Serialization.JsonSerializable(typeof(JsonRecordTests.Root))]
internal sealed partial class LooseRecordJson : System.Text.Json.Serialization.JsonSerializerContext;

public class PreferencesStoreTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance of this class for every test case, so each one starts with an
    /// empty directory of its own and Dispose removes it afterwards.
    /// </summary>
    private readonly string _dir = Fixture.TempDir();

    public void Dispose()
    {
        GC.SuppressFinalize(this);
        Directory.Delete(_dir, true);
    }

    /// <summary>
    /// Each call makes a new store over the same directory, so a second Open sees only what an
    /// earlier store saved to disk. Pass a log to check what the opening and the reads report.
    /// </summary>
    private PreferencesStore Open(DebugLog? log = null) => new(_dir, log ?? new DebugLog(null));

    [Fact]
    public void Values_round_trip_and_absent_keys_give_the_defaults()
    {
        var s = Open();
        // The values are picked for what a text format may lose: the lowest int, quotes, a
        // newline, markup, letters outside ASCII, and an empty string that must not come back as
        // absent. "Both" is set twice with different types, and the later value replaces the
        // earlier one.
        s.SetInt("Bone", 120);
        s.SetInt("Neg", int.MinValue);
        s.SetString("Name", "Ölçü \"犬\"\n<b>");
        s.SetString("Empty", "");
        s.SetInt("Both", 1);
        s.SetString("Both", "text now");
        Assert.True(s.Save());

        var log = new DebugLog(null);
        var r = Open(log);
        Assert.Equal((120, int.MinValue), (r.GetInt("Bone"), r.GetInt("Neg")));
        Assert.Equal(("Ölçü \"犬\"\n<b>", ""), (r.GetString("Name"), r.GetString("Empty")));
        Assert.Equal(("text now", 7), (r.GetString("Both"), r.GetInt("Both", 7)));
        // Absent keys give the caller's default and write nothing to the log; the single line
        // expected below comes from "Both" alone.
        Assert.Equal((5, "dflt", false), (r.GetInt("Nope", 5), r.GetString("Nope", "dflt"), r.HasKey("Nope")));
        // A text asked for as a number is no number: the default, and one line that says so.
        Assert.Contains("'Both' is the text \"text now\", not a number", Assert.Single(log.Lines).Text);
    }

    /// <summary>
    /// The damage is a cut-off object, a run of NUL characters, valid JSON that is not an object,
    /// and an empty file. Each counts as damaged, not as an empty set of preferences.
    /// </summary>
    [Theory]
    [InlineData("{ \"Bone\": 5,")]
    [InlineData("\0\0\0\0")]
    [InlineData("[1, 2]")]
    [InlineData("")]
    public void Damaged_file_is_moved_aside_backup_restored_one_error_line(string damage)
    {
        var s = Open();
        s.SetInt("Bone", 1);
        s.Save();
        // The second save turns the first one's file into the backup. The main file then holds 2
        // and the backup 1, which is why 1 is expected after the main file is damaged.
        s.SetInt("Bone", 2);
        s.Save();
        File.WriteAllText(s.FilePath, damage);

        var log = new DebugLog(null);
        var r = Open(log);
        Assert.Equal(1, r.GetInt("Bone"));
        var errors = log.Lines.Where(l => l.IsError).ToList();
        Assert.Single(errors);
        Assert.Contains(s.FilePath, errors[0].Text);
        var aside = Directory.GetFiles(_dir, "prefs.json.damaged-*");
        Assert.Single(aside);
        // The damaged text is kept unchanged under the new name, so it can still be examined or
        // repaired by hand.
        Assert.Equal(damage, File.ReadAllText(aside[0]));
    }

    [Fact]
    public void Both_copies_damaged_keeps_both_files_and_starts_fresh()
    {
        var s = Open();
        s.SetInt("Bone", 1);
        s.Save();
        // Saving again with nothing changed still leaves a backup, which the first save alone had
        // no earlier file to make from.
        s.Save();
        File.WriteAllText(s.FilePath, "garbage");
        File.WriteAllText(s.BackupPath, "more garbage");
        var log = new DebugLog(null);
        var r = Open(log);
        Assert.False(r.HasKey("Bone"));
        // The main file and the backup are each moved aside under a name of their own, so neither
        // overwrites the other.
        Assert.Equal(2, Directory.GetFiles(_dir, "*.damaged-*").Length);
        Assert.All(log.Lines, l => Assert.DoesNotContain('\n', l.Text));
        // With both files gone from their usual names, the store must still be able to save.
        Assert.True(r.Save());
    }

    [Fact]
    public void Missing_main_file_is_restored_from_the_backup()
    {
        var s = Open();
        s.SetInt("Bone", 9);
        s.Save();
        s.Save();
        File.Delete(s.FilePath);
        // The value was the same at both saves, so the backup holds 9 too.
        Assert.Equal(9, Open().GetInt("Bone"));
    }

    [Fact]
    public void Odd_values_are_read_sensibly()
    {
        File.WriteAllText(Path.Combine(_dir, PreferencesStore.FileName), """{ "Big": 1e30, "Frac": 7.9, "Huge": 99999999999, "Obj": {}, "T": "x" }""");
        var log = new DebugLog(null);
        var r = Open(log);
        // Numbers beyond the int range stop at int.MaxValue instead of wrapping round, and
        // fractions are cut, not rounded: 7.9 gives 7.
        Assert.Equal((int.MaxValue, 7, int.MaxValue, "x"), (r.GetInt("Big"), r.GetInt("Frac"), r.GetInt("Huge"), r.GetString("T")));
        // An object is neither a number nor a text, so it is reported by key, while the other
        // entries in the file stay readable.
        Assert.Single(log.Lines, l => l.IsError && l.Text.Contains("'Obj'"));
    }

    /// <summary>
    /// The first usable source wins: the given directory, the program's own variable, the XDG data
    /// directory, then the home directory. The first two are used as they are, while the others get
    /// a subfolder. Empty strings count as unset, and a relative XDG path is passed over, as row
    /// four shows.
    /// </summary>
    [Theory]
    [InlineData("/given", "/env", "/xdg", "/home/u", "/given")]
    [InlineData(null, "/env", "/xdg", "/home/u", "/env")]
    [InlineData("", "", "/xdg", "/home/u", "/xdg/Quillmere")]
    [InlineData(null, null, "relative/xdg", "/home/u", "/home/u/.local/share/Quillmere")]
    [InlineData(null, null, null, "/home/u", "/home/u/.local/share/Quillmere")]
    public void Data_directory_is_resolved_in_order(string? given, string? env, string? xdg, string? home, string expected)
    {
        var vars = new Dictionary<string, string?> { ["QUILLMERE_DATA_DIR"] = env, ["XDG_DATA_HOME"] = xdg, ["HOME"] = home };
        // Variables are looked up through a function, so the test does not touch the environment
        // of the process, which other tests share.
        Assert.Equal(expected, PreferencesStore.ResolveDirectory(given, k => vars.GetValueOrDefault(k)));
    }

    [Fact]
    public void Empty_home_falls_back_to_the_user_profile()
    {
        // The profile directory differs between machines, so only its being absolute and the fixed
        // ending are checked.
        var d = PreferencesStore.ResolveDirectory(null, k => k == "HOME" ? "" : null);
        Assert.True(Path.IsPathRooted(d));
        Assert.EndsWith(Path.Combine(".local", "share", "Quillmere"), d);
    }
}
