/*
 * Tests the small JSON file that remembers the window's size, place and full screen between runs.
 * Load and Save report trouble as lines to a callback, which the tests collect and count, and
 * neither may throw for a bad file. The tests cover the path, a round trip that keeps foreign
 * fields, damaged content, and pipes, folders and links standing where the file should be. All
 * files lie in a temporary folder that Dispose deletes.
 */
using System.Text.Json.Nodes;
using Quillmere.Desktop.Window;

namespace Quillmere.Desktop.Tests.Window;

public sealed class WindowStateTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance for each test case, so each has its own folder and an empty
    /// list of lines.
    /// </summary>
    private readonly string _dir = Directory.CreateTempSubdirectory("quillmere-windowstate-").FullName;
    private readonly List<string> _lines = [];

    /// <summary>
    /// The Quillmere folder does not exist at first; a test that puts something at this path must
    /// create it.
    /// </summary>
    private string StatePath => Path.Combine(_dir, "Quillmere", WindowState.FileName);

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    [Theory]
    [InlineData("/cfg", "/home/p", "/cfg/Quillmere/window.json")]
    [InlineData(null, "/home/p", "/home/p/.config/Quillmere/window.json")]
    [InlineData("relative/cfg", "/home/p", "/home/p/.config/Quillmere/window.json")]
    [InlineData("", "/home/p", "/home/p/.config/Quillmere/window.json")]
    [InlineData(null, null, null)]
    public void The_file_lives_in_the_config_folder_beside_the_other_settings(string? xdg, string? home, string? expected)
    {
        // An empty or relative XDG_CONFIG_HOME is passed over in favour of HOME, and with neither
        // set there is no path at all.
        string? Env(string name) => name switch { "XDG_CONFIG_HOME" => xdg, "HOME" => home, _ => null };
        Assert.Equal(expected, WindowState.DefaultPath(Env));
    }

    [Fact]
    public void A_saved_state_reads_back_and_keeps_fields_it_does_not_know()
    {
        Directory.CreateDirectory(Path.GetDirectoryName(StatePath)!);
        File.WriteAllText(StatePath, """{ "mode": "companion", "width": 400, "height": 700, "extra": { "a": [1, 2] } }""");
        var state = WindowState.Load(StatePath, _lines.Add);
        Assert.Empty(_lines);
        Assert.Equal((400, 700), state.Size);
        Assert.Null(state.Position);
        Assert.False(state.Fullscreen);
        Assert.Equal("companion", state.GetOther("mode")!.GetValue<string>());

        state.Size = (1080, 1920);
        state.Position = (-1200, 35);
        state.Fullscreen = true;
        Assert.True(state.Save(StatePath, _lines.Add));
        // The state is written to a temporary file beside the real one, and a successful save must
        // not leave it behind.
        Assert.False(File.Exists(StatePath + ".tmp"));

        var again = WindowState.Load(StatePath, _lines.Add);
        Assert.Empty(_lines);
        Assert.Equal((1080, 1920), again.Size);
        // Negative coordinates are valid, as for a monitor to the left of the main one.
        Assert.Equal((-1200, 35), again.Position);
        Assert.True(again.Fullscreen);
        var json = JsonNode.Parse(File.ReadAllText(StatePath))!.AsObject();
        Assert.Equal("companion", (string?)json["mode"]);
        // Foreign fields must survive with their nested content, not only as plain values.
        Assert.Equal(2, (int)json["extra"]!["a"]![1]!);
        Assert.Equal(1080, (int)json["width"]!);
    }

    [Fact]
    public void Other_fields_can_be_set_and_removed_but_not_the_own_ones()
    {
        var state = new WindowState();
        state.SetOther("mode", JsonValue.Create("companion"));
        Assert.Contains("\"mode\": \"companion\"", state.ToJson());
        state.SetOther("mode", null);
        Assert.DoesNotContain("mode", state.ToJson());
        // The state's own fields go through its properties; SetOther refuses their names and
        // GetOther answers null for them.
        Assert.Throws<ArgumentException>(() => state.SetOther("width", JsonValue.Create(3)));
        Assert.Null(state.GetOther("width"));
    }

    [Fact]
    public void No_file_is_an_empty_state_without_a_word()
    {
        var state = WindowState.Load(StatePath, _lines.Add);
        // A missing file is the normal first start, so it is not reported.
        Assert.Empty(_lines);
        Assert.Null(state.Size);
        Assert.Null(state.Position);
        Assert.False(state.Fullscreen);
    }

    [Theory]
    [InlineData("{ \"width\": 400", "not JSON")]
    [InlineData("[400, 700]", "not a JSON object")]
    [InlineData("{ \"width\": \"400\", \"height\": 700 }", "\"width\"")]
    [InlineData("{ \"width\": 400.5, \"height\": 700 }", "\"width\"")]
    [InlineData("{ \"width\": 10, \"height\": 700 }", "\"width\"")]
    [InlineData("{ \"width\": 400, \"height\": 99999 }", "\"height\"")]
    [InlineData("{ \"width\": 400 }", "only one of")]
    [InlineData("{ \"x\": 5 }", "only one of")]
    [InlineData("{ \"x\": 5, \"y\": 1e12 }", "\"y\"")]
    [InlineData("{ \"fullscreen\": \"yes\" }", "\"fullscreen\"")]
    [InlineData("", "not JSON")]
    [InlineData("{\"width\":5,\"width\":518,\"height\":900}", "Duplicate property 'width'")]
    [InlineData("{\"fullscreen\":true,\"mode\":\"full\",\"mode\":\"companion\"}", "Duplicate property 'mode'")]
    public void Bad_content_is_one_line_and_the_defaults_and_the_file_stays(string content, string reason)
    {
        Directory.CreateDirectory(Path.GetDirectoryName(StatePath)!);
        File.WriteAllText(StatePath, content);
        var state = WindowState.Load(StatePath, _lines.Add);
        // Exactly one line, however many things are wrong, and it names both the reason and the
        // file.
        var line = Assert.Single(_lines);
        Assert.Contains(reason, line);
        Assert.Contains(StatePath, line);
        Assert.DoesNotContain('\n', line);
        Assert.Null(state.Size);
        Assert.Null(state.Position);
        // One bad field discards the whole file: the last case has a valid "fullscreen": true, yet
        // the duplicate "mode" leaves it false.
        Assert.False(state.Fullscreen);
        // Loading must not overwrite the file, so a player can still repair a slip made by hand.
        Assert.Equal(content, File.ReadAllText(StatePath));
    }

    [Theory]
    // as editors leave a file: a byte-order mark, comments, trailing commas; all are read as the save reads them
    [InlineData("\uFEFF{ \"width\": 600, \"height\": 900 }")]
    [InlineData("{\n  // set by hand\n  \"width\": 600, /* was 540 */ \"height\": 900\n}")]
    [InlineData("{ \"width\": 600, \"height\": 900, }")]
    public void A_byte_order_mark_comments_and_trailing_commas_are_read(string content)
    {
        Directory.CreateDirectory(Path.GetDirectoryName(StatePath)!);
        // This encoding adds no byte-order mark of its own, so the only one is that in the test's
        // content.
        File.WriteAllText(StatePath, content, new System.Text.UTF8Encoding(false));
        Assert.Equal((600, 900), WindowState.Load(StatePath, _lines.Add).Size);
        Assert.Empty(_lines);
    }

    [Fact]
    public void A_huge_file_is_not_read()
    {
        Directory.CreateDirectory(Path.GetDirectoryName(StatePath)!);
        // The padding alone fills the limit and the JSON around it goes 10 bytes over. The content
        // is valid, so only its length can be the reason to refuse it.
        File.WriteAllText(StatePath, "{\"pad\":\"" + new string('a', WindowState.MaxBytes) + "\"}");
        var state = WindowState.Load(StatePath, _lines.Add);
        Assert.Contains("bytes long", Assert.Single(_lines));
        Assert.Null(state.Size);
    }

    [Theory]
    [InlineData("fifo")]
    [InlineData("folder")]
    public async Task A_pipe_or_folder_in_the_files_place_is_one_line_and_never_blocks_the_start(string kind)
    {
        Directory.CreateDirectory(Path.GetDirectoryName(StatePath)!);
        if (kind == "folder") Directory.CreateDirectory(StatePath);
        else System.Diagnostics.Process.Start("mkfifo", [StatePath])!.WaitForExit();

        // A plain read of a pipe with no writer waits forever; this must come back at once.
        var load = Task.Run(() => WindowState.Load(StatePath, _lines.Add));
        // If the load hangs on the pipe, this fails with a TimeoutException after ten seconds
        // instead of stalling the test run.
        var state = await load.WaitAsync(TimeSpan.FromSeconds(10));
        Assert.Null(state.Size);
        Assert.Contains("ignored", Assert.Single(_lines));
    }

    [Fact]
    public void A_link_in_the_files_place_is_neither_followed_on_reading_nor_on_writing()
    {
        var target = Path.Combine(_dir, "elsewhere.json");
        File.WriteAllText(target, """{ "width": 400, "height": 700 }""");
        Directory.CreateDirectory(Path.GetDirectoryName(StatePath)!);
        File.CreateSymbolicLink(StatePath, target);

        // The target holds a valid state, so a size here would prove that the link was followed.
        var state = WindowState.Load(StatePath, _lines.Add);
        Assert.Null(state.Size);
        Assert.Contains("link", Assert.Single(_lines));

        state.Size = (500, 900);
        Assert.False(state.Save(StatePath, _lines.Add));
        // The load gave the first line and the refused save adds the second.
        Assert.Equal(2, _lines.Count);
        Assert.Equal("""{ "width": 400, "height": 700 }""", File.ReadAllText(target));
        // The link itself must also still be there, not replaced by a regular file.
        Assert.NotNull(new FileInfo(StatePath).LinkTarget);
    }

    [Fact]
    public void A_link_planted_as_the_temporary_file_is_replaced_not_written_through()
    {
        var target = Path.Combine(_dir, "victim.txt");
        File.WriteAllText(target, "keep me");
        Directory.CreateDirectory(Path.GetDirectoryName(StatePath)!);
        // A save that simply opened the temporary path for writing would go through this link and
        // overwrite the target.
        File.CreateSymbolicLink(StatePath + ".tmp", target);

        var state = new WindowState { Size = (540, 960) };
        // Unlike a link in the place of the real file, this one does not stop the save, and
        // nothing is reported.
        Assert.True(state.Save(StatePath, _lines.Add));
        Assert.Empty(_lines);
        Assert.Equal("keep me", File.ReadAllText(target));
        Assert.Equal((540, 960), WindowState.Load(StatePath, _lines.Add).Size);
    }

    [Fact]
    public void A_folder_that_cannot_be_made_is_one_line_and_no_crash()
    {
        // A regular file under the folder's name makes creating the folder fail whatever rights
        // the test runs with.
        var blocker = Path.Combine(_dir, "Quillmere");
        File.WriteAllText(blocker, "a file where the folder should be");
        var state = new WindowState { Size = (540, 960) };
        Assert.False(state.Save(StatePath, _lines.Add));
        Assert.Contains("could not write", Assert.Single(_lines));
    }
}
