using Quillmere.Desktop.Input;
using Quillmere.Desktop.Services.Linux;

namespace Quillmere.Desktop.Tests.Input;

public sealed class PointerButtonTests
{
    // Steps as letters: P a press, R a release. Raw counts are the X server's presses and
    // releases since the last frame; "over" is the pointer inside the window.
    [Theory]
    [InlineData(false, false, false, false, 0, 0, true, "")]        // nothing happened
    [InlineData(false, true, false, true, 1, 0, true, "P")]        // an ordinary press
    [InlineData(true, false, true, false, 0, 1, true, "R")]        // an ordinary release
    [InlineData(true, false, false, true, 0, 0, true, "")]         // held on
    [InlineData(false, false, false, false, 1, 1, true, "PR")]     // a tap between two frames: the click raylib cannot see
    [InlineData(false, false, false, false, 2, 2, true, "PRPR")]   // a double tap in one slow frame
    [InlineData(false, false, false, false, 1, 1, false, "")]      // a tap on another window
    [InlineData(false, false, false, false, 1, 0, true, "")]       // a press still on its way, seen next frame
    [InlineData(true, false, false, true, 1, 1, true, "RP")]       // held, then let go and pressed again between frames
    [InlineData(true, true, false, true, 1, 1, true, "RP")]        // a release missed before a new press
    [InlineData(false, false, true, false, 1, 1, true, "PR")]      // a release whose press was never told
    [InlineData(false, false, false, true, 1, 0, true, "P")]       // down without a press edge
    [InlineData(false, false, false, false, 9, 9, true, "PRPRPRPR")] // more than a person taps: capped
    public void One_frame_of_the_button_becomes_the_presses_and_releases_in_order(
        bool held, bool pressed, bool released, bool down, int rawPresses, int rawReleases, bool over, string expected)
    {
        var button = new PointerButton();
        // Reach the starting state through ordinary frames.
        if (held) button.Frame(true, false, true, 0, 0, true);
        var text = Letters(button.Frame(pressed, released, down, rawPresses, rawReleases, over));
        // The raw counts are weighed one frame late, once raylib has read the same events.
        text += Letters(button.Frame(false, false, down, 0, 0, over));
        Assert.Equal(expected, text);
        Assert.Equal(text.Length > 0 ? text[^1] == 'P' : held, button.Held);
    }

    private static string Letters(ReadOnlySpan<bool> steps) => new(steps.ToArray().Select(s => s ? 'P' : 'R').ToArray());

    // Frames as (pressed, released, down, raw presses, raw releases, over the window).
    public static TheoryData<string, (bool, bool, bool, int, int, bool)[], string> Races => new()
    {
        // The watch hears a zero-hold click before raylib has read the move onto the window that
        // came just before it: the next frame, with the pointer there, makes it a click.
        { "a move and a tap heard first by the watch", [(false, false, false, 1, 1, false), (false, false, false, 0, 0, true)], "PR" },
        // raylib reads the same press and release itself a frame later: one click, not two.
        { "raylib catching up on the watch's tap", [(false, false, false, 1, 1, true), (true, false, true, 0, 0, true), (false, true, false, 0, 0, true), (false, false, false, 0, 0, true)], "PR" },
        { "an ordinary click both saw", [(true, false, true, 1, 0, true), (false, true, false, 0, 1, true), (false, false, false, 0, 0, true)], "PR" },
    };

    [Theory]
    [MemberData(nameof(Races))]
    public void The_raw_counts_and_raylibs_flags_make_each_click_once_whichever_comes_first(string why, (bool, bool, bool, int, int, bool)[] frames, string expected)
    {
        var button = new PointerButton();
        var text = "";
        foreach (var (pressed, released, down, rp, rr, over) in frames) text += Letters(button.Frame(pressed, released, down, rp, rr, over));
        Assert.True(expected == text, $"{why}: {text}");
    }

    [Theory]
    [InlineData("false\n", true)]
    [InlineData("true\n", false)]
    [InlineData("  false  ", true)]
    [InlineData("No such schema “org.gnome.desktop.interface”", null)]
    [InlineData("", null)]
    public void The_desktop_asks_for_less_motion_when_its_animations_are_off(string output, bool? reduced)
    {
        Assert.Equal(reduced, DesktopMotion.Parse(output));
    }
}
