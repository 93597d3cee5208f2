/*
 * Hands made-up folder answers, monitor rectangles, console events and process ids to the
 * services' decision methods and compares the results. Known turns three paths into the lookup
 * that WindowsFolders.Resolve takes, and R and Rect carry rectangles from the case tables into the
 * native struct. The tables put the inputs first and the expected values last. The tests share
 * nothing but constants, so their order does not matter. Only the last one asks the real system,
 * about process ids.
 */
using Quillmere.Desktop.Native;
using Quillmere.Desktop.Services;
using Quillmere.Desktop.Services.Windows;
using Quillmere.Desktop.Window;

namespace Quillmere.Desktop.Tests.Services;

/// <summary>
/// The rules of the Windows desktop services, from what the system answers (stood in for here, so
/// they are checked on any machine): where the files go, which work area the dog walks on, and
/// what the console's quit events do.
/// </summary>
public sealed class WindowsDesktopRulesTests
{
    /// <summary>
    /// Has to stay a constant: it is joined into an InlineData argument below, where the language
    /// allows only constant expressions.
    /// </summary>
    private const string Roaming = @"C:\Users\Ana\AppData\Roaming";
    private const string Local = @"C:\Users\Ana\AppData\Local";
    /// <summary>
    /// Lies on another drive than the two above, so a screenshot path built from the user's profile
    /// would not match.
    /// </summary>
    private const string Pictures = @"D:\Photos";

    /// <summary>
    /// Answers for these three ids; any other gets null, as does a folder passed in as null.
    /// </summary>
    private static Func<Guid, string?> Known(string? roaming, string? local, string? pictures) => id =>
        id == Shell32.RoamingAppData ? roaming : id == Shell32.LocalAppData ? local : id == Shell32.Pictures ? pictures : null;

    /// <summary>
    /// Columns: the case's name, the answers for roaming, local and Pictures, then the expected
    /// data, config, log and screenshot folders. Each answer counts by itself: without roaming,
    /// data and config are null while the log and the screenshots keep their places.
    /// </summary>
    public static TheoryData<string, string?, string?, string?, string?, string?, string?, string?> FolderCases => new()
    {
        { "every known folder", Roaming, Local, Pictures,
            Roaming + @"\Quillmere", Roaming + @"\Quillmere", Local + @"\Quillmere\Logs", Pictures + @"\Quillmere" },
        { "no Pictures folder: screenshots have nowhere to go", Roaming, Local, null,
            Roaming + @"\Quillmere", Roaming + @"\Quillmere", Local + @"\Quillmere\Logs", null },
        { "no roaming folder: no save, settings or window state place", null, Local, Pictures,
            null, null, Local + @"\Quillmere\Logs", Pictures + @"\Quillmere" },
        { "a relative answer is not trusted with the save", @"AppData\Roaming", "", Pictures,
            null, null, null, Pictures + @"\Quillmere" },
    };

    [Theory]
    [MemberData(nameof(FolderCases))]
    public void Files_go_to_the_known_folders_save_and_settings_roaming_and_the_log_local(string what, string? roaming, string? local, string? pictures,
        string? data, string? config, string? logs, string? shots)
    {
        var folders = WindowsFolders.Resolve(Known(roaming, local, pictures));
        // Compared by value with a freshly built DesktopFolders. Assert.True is used for its
        // message, which names the failing case and shows what came back.
        Assert.True(folders == new DesktopFolders(data, config, logs, shots), $"{what}: {folders}");
    }

    [Theory]
    [InlineData(@"E:\Given", @"F:\FromEnv", @"E:\Given")]
    [InlineData(null, @"F:\FromEnv", @"F:\FromEnv")]
    [InlineData("", "", Roaming + @"\Quillmere")]
    [InlineData(null, null, Roaming + @"\Quillmere")]
    public void The_data_dir_option_then_the_variable_win_over_the_known_folder(string? option, string? variable, string expected)
    {
        // Only the known folder gets \Quillmere added. A path from the option or the variable
        // comes back as given: E:\Given stays E:\Given.
        var folders = WindowsFolders.Resolve(Known(Roaming, Local, Pictures));
        Assert.Equal(expected, folders.DataFor(option, name => name == DesktopFolders.DataVariable ? variable : null));
    }

    [Fact]
    public void Without_a_known_roaming_folder_the_option_and_the_variable_still_give_the_save_a_place()
    {
        var folders = WindowsFolders.Resolve(Known(null, Local, Pictures));
        // With neither option nor variable the answer is null, so a caller has to cope with having
        // no save folder.
        Assert.Null(folders.DataFor(null, _ => null));
        Assert.Equal(@"F:\Saves", folders.DataFor(null, name => name == DesktopFolders.DataVariable ? @"F:\Saves" : null));
    }

    /// <summary>
    /// These are edges, not sizes, in the order in which Rect reads them by index.
    /// </summary>
    private static int[] R(int left, int top, int right, int bottom) => [left, top, right, bottom];

    private static User32.Rect Rect(int[] r) => new() { Left = r[0], Top = r[1], Right = r[2], Bottom = r[3] };

    /// <summary>
    /// The inputs are edges, but the expected ScreenRect is left, top, width and height. With the
    /// task bar on the left, 62 to 1920 gives a width of 1858; with it at the top, 48 to 1080 gives
    /// a height of 1032. Null means the shell's answer is not used: it described another monitor,
    /// or left only 300 of 1080 rows.
    /// </summary>
    public static TheoryData<string, int[], int[], ScreenRect?> WorkAreas => new()
    {
        { "task bar at the bottom", R(0, 0, 1920, 1080), R(0, 0, 1920, 1032), new ScreenRect(0, 0, 1920, 1032) },
        { "task bar at the top", R(0, 0, 1920, 1080), R(0, 48, 1920, 1080), new ScreenRect(0, 48, 1920, 1032) },
        { "task bar on the left", R(0, 0, 1920, 1080), R(62, 0, 1920, 1080), new ScreenRect(62, 0, 1858, 1080) },
        { "task bar hidden", R(0, 0, 1920, 1080), R(0, 0, 1920, 1080), new ScreenRect(0, 0, 1920, 1080) },
        { "the shell answered for another monitor", R(1920, 0, 3840, 1080), R(1920, 0, 3840, 1032), null },
        { "a work area of a sliver is no work area", R(0, 0, 1920, 1080), R(0, 0, 1920, 300), null },
    };

    [Theory]
    [MemberData(nameof(WorkAreas))]
    public void The_dog_walks_on_the_monitors_work_area_wherever_the_task_bar_sits(string what, int[] shellMonitor, int[] work, ScreenRect? expected)
    {
        // The monitor asked about is the same in each case. Rectangles that start at 1920
        // therefore belong to its neighbour, and using them would put the dog on the wrong screen.
        var monitor = new ScreenRect(0, 0, 1920, 1080);
        Assert.True(expected == Win32WorkArea.WorkAreaOf(monitor, Rect(shellMonitor), Rect(work)), what);
    }

    // The console's event numbers, as Windows sends them.
    private const uint CtrlC = 0, CtrlBreak = 1, CtrlClose = 2, CtrlLogoff = 5, CtrlShutdown = 6;

    /// <summary>
    /// The number after the event is how many quit events came before. Ctrl+C is handled only at 0;
    /// at 1 the result is false, which leaves it to the system. Shutdown is still handled and
    /// waited for at 3.
    /// </summary>
    [Theory]
    // Ctrl+C: the first stops the game (the quit save runs), the second is the system's (the game ends at once).
    [InlineData(CtrlC, 0, true, false)]
    [InlineData(CtrlC, 1, false, false)]
    [InlineData(CtrlBreak, 0, true, false)]
    // Closing the console, logging off and shutting down end the process when the handler returns: it waits for the save.
    [InlineData(CtrlClose, 0, true, true)]
    [InlineData(CtrlLogoff, 0, true, true)]
    [InlineData(CtrlShutdown, 3, true, true)]
    public void Console_quit_events_stop_the_game_and_those_that_end_the_process_wait_for_the_quit_save(uint kind, int before, bool handled, bool waited)
    {
        // A copy, because Handle raises the count through ref and the last assertion still needs
        // the starting value.
        var count = before;
        var didWait = false;
        // The last argument is the wait for the quit save; here it only notes that it was called,
        // so no case really waits.
        Assert.Equal(handled, ConsoleQuitSignals.Handle(kind, ref count, _ => didWait = true));
        Assert.Equal(waited, didWait);
        // The event is counted even when it is not handled, as with the second Ctrl+C, where 1
        // becomes 2.
        Assert.Equal(before + 1, count);
    }

    /// <summary>
    /// A holder of 0 means the process is not known, and a name given with it is left out. A known
    /// id without a name is shown alone.
    /// </summary>
    [Theory]
    [InlineData(4242, "Quillmere.Desktop", "(process 4242, Quillmere.Desktop)")]
    [InlineData(4242, null, "(process 4242)")]
    [InlineData(0, null, "(another process)")]
    [InlineData(0, "ignored", "(another process)")]
    public void A_refused_start_names_the_folder_and_the_process_holding_it(int holder, string? name, string expected)
    {
        var line = AlreadyRunningNotice.ConsoleLine(@"C:\Users\Ana\AppData\Roaming\Quillmere", holder, name);
        // Only the process part and the folder are fixed; the rest of the line may be reworded
        // freely.
        Assert.Contains(expected, line, StringComparison.Ordinal);
        Assert.Contains(@"C:\Users\Ana\AppData\Roaming\Quillmere", line, StringComparison.Ordinal);
    }

    [Fact]
    public void The_holders_name_is_read_from_the_running_process()
    {
        // The test's own process is the one id sure to be running on any machine.
        Assert.False(string.IsNullOrEmpty(AlreadyRunningNotice.ProcessName(Environment.ProcessId)));
        // Id 0 must give null, not an exception; null is also what ConsoleLine takes for a missing
        // name.
        Assert.Null(AlreadyRunningNotice.ProcessName(0));
    }
}
