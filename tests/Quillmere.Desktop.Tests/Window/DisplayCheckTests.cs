/*
 * Checks how the game decides, before opening a window, whether it has a usable X display. Problem
 * gets its environment and its connection attempt as delegates, so the first test needs no X
 * server and can record which displays were tried. The second test calls the real CanConnect
 * against displays that do not exist.
 */
using Quillmere.Desktop.Window;

namespace Quillmere.Desktop.Tests.Window;

public class DisplayCheckTests
{
    [Theory]
    // DISPLAY, WAYLAND_DISPLAY, whether an X server answers on DISPLAY, the start of the one line (null: the window opens)
    [InlineData(null, null, false, "quillmere: no display found")]
    [InlineData("", "", false, "quillmere: no display found")]
    [InlineData("  ", null, false, "quillmere: no display found")]
    [InlineData(":0", null, true, null)]
    [InlineData(":99", "wayland-1", true, null)]
    [InlineData(":99", null, false, "quillmere: cannot open the display \":99\" (no X server answers there); run the game in a desktop session")]
    [InlineData("garbage", null, false, "quillmere: cannot open the display \"garbage\"")]
    [InlineData("\u001b[2J:1", null, false, "quillmere: cannot open the display \" [2J:1\"")]
    [InlineData(null, "wayland-0", true, "quillmere: cannot open the display: only WAYLAND_DISPLAY is set")]
    public void A_window_needs_an_X_display_that_answers(string? display, string? wayland, bool answers, string? line)
    {
        var asked = new List<string>();
        // The result is null when the window can open, else one line for the player. In the escape
        // case the control character must come out as a space.
        var problem = DisplayCheck.Problem(name => name switch
        {
            "DISPLAY" => display,
            "WAYLAND_DISPLAY" => wayland,
            _ => null,
        }, name =>
        {
            asked.Add(name);
            return answers;
        });
        if (line is null) Assert.Null(problem);
        else
        {
            Assert.StartsWith(line, problem, StringComparison.Ordinal);
            // The hint about xvfb-run is optional, but a message that has it must end with it.
            Assert.EndsWith("desktop session" + (problem!.Contains("xvfb-run") ? ", or under xvfb-run" : ""), problem, StringComparison.Ordinal);
        }
        // Only a named display is connected to.
        Assert.Equal(string.IsNullOrWhiteSpace(display) ? [] : [display!], asked);
    }

    [Fact]
    public void A_display_no_server_answers_on_is_told_apart_from_a_live_one()
    {
        // A display number nobody uses: its socket does not exist.
        var unused = Enumerable.Range(20000, 1000).First(n => !File.Exists($"/tmp/.X11-unix/X{n}"));
        // The name is well formed but has no socket behind it, while the next one is no display
        // name at all; both must give false, not an exception.
        Assert.False(DisplayCheck.CanConnect(":" + unused));
        Assert.False(DisplayCheck.CanConnect("garbage"));
    }
}
