using System.Diagnostics;
using Quillmere.Desktop.Tests.WindowTests;
using Quillmere.Desktop.Window;
using Quillmere.Platform.Native;

namespace Quillmere.Desktop.Tests.Window;

public class DriverLibrariesTests
{
    [Theory]
    // DISPLAY, the player's GL vendor, whether NVIDIA's kernel driver is loaded, whether Mesa's libraries are loaded ahead
    [InlineData(":0", null, false, true)]
    [InlineData(null, null, false, false)]
    [InlineData("", "mesa", false, false)]
    [InlineData(":0", null, true, false)]
    [InlineData(":0", "mesa", true, true)]
    [InlineData(":0", "nvidia", false, false)]
    [InlineData(":0", "", false, true)]
    public void Mesa_is_loaded_ahead_only_where_it_will_draw_the_window(string? display, string? vendor, bool nvidia, bool wanted)
    {
        var looked = new List<string>();
        var result = DriverLibraries.Wanted(name => name switch
        {
            "DISPLAY" => display,
            "__GLX_VENDOR_LIBRARY_NAME" => vendor,
            _ => null,
        }, path =>
        {
            looked.Add(path);
            return nvidia;
        });
        Assert.Equal(wanted, result);
        Assert.All(looked, path => Assert.Equal("/proc/driver/nvidia/version", path));
    }

    public static TheoryData<string?, string?, string[], string?> Drivers => new()
    {
        // LIBGL_DRIVERS_PATH, Mesa's folder, the driver files there are, the one loaded
        { null, "/usr/lib/x86_64-linux-gnu", ["/usr/lib/x86_64-linux-gnu/dri/swrast_dri.so"], "/usr/lib/x86_64-linux-gnu/dri/swrast_dri.so" },
        { "/opt/a:/opt/b", "/usr/lib64", ["/opt/b/swrast_dri.so", "/usr/lib64/dri/swrast_dri.so"], "/opt/b/swrast_dri.so" },
        { "/opt/a::/opt/b", "/usr/lib64", ["/opt/a/swrast_dri.so", "/opt/b/swrast_dri.so"], "/opt/a/swrast_dri.so" },
        // Mesa looks nowhere else when the variable is set, so neither does the game.
        { "/opt/a", "/usr/lib64", ["/usr/lib64/dri/swrast_dri.so"], null },
        { "", "/usr/lib64", ["/usr/lib64/dri/swrast_dri.so"], null },
        { null, "/usr/lib", [], null },
        { null, null, ["/usr/lib/dri/swrast_dri.so"], null },
    };

    [Theory]
    [MemberData(nameof(Drivers))]
    public void The_driver_is_the_file_Mesa_would_load(string? path, string? mesaFolder, string[] files, string? expected)
    {
        Assert.Equal(expected, DriverLibraries.DriverFile(name => name == "LIBGL_DRIVERS_PATH" ? path : null, mesaFolder, files.Contains));
        // The older name counts the same.
        Assert.Equal(expected, DriverLibraries.DriverFile(name => name == "LIBGL_DRIVERS_DIR" ? path : null, mesaFolder, files.Contains));
    }

    [Fact]
    public void The_wait_for_the_window_library_ends_when_its_libraries_are_in_or_at_the_limit()
    {
        var asked = 0;
        var slept = new List<long>();
        Assert.True(DriverLibraries.WaitFor(() => ++asked == 4, TimeSpan.FromSeconds(5), slept.Add));
        // Asked again after each sleep, never spun.
        Assert.Equal(4, asked);
        Assert.Equal(3, slept.Count);
        Assert.All(slept, n => Assert.InRange(n, 1, 1_000_000));

        var clock = Stopwatch.StartNew();
        Assert.False(DriverLibraries.WaitFor(() => false, TimeSpan.FromMilliseconds(50), n => Thread.Sleep(1)));
        Assert.InRange(clock.ElapsedMilliseconds, 50, 5_000);
    }

    /// <summary>Needs Mesa, as the window tests do.</summary>
    [WindowFact]
    public void On_this_system_the_driver_Mesa_draws_with_is_loaded_into_the_process()
    {
        var driver = DriverLibraries.Load(static () => true);
        Assert.NotNull(driver);
        Assert.EndsWith("/dri/" + DriverLibraries.Driver, driver, StringComparison.Ordinal);
        foreach (var file in new[] { DriverLibraries.Dispatch, DriverLibraries.Mesa, driver })
        {
            Assert.True(DriverLibraries.IsLoaded(file), file + " is not loaded");
        }
    }

    private static readonly string[] XauFiles = ["/usr/lib/x86_64-linux-gnu/libXau.so.6", "/usr/lib64/libXau.so.6", "/usr/lib/libXau.so.6"];

    /// <summary>Needs X's libraries, as the window tests do.</summary>
    [WindowFact]
    public void Asking_whether_a_library_is_loaded_does_not_load_it()
    {
        // A copy of a small X library under a new name: on disk, and no one has loaded it.
        var folder = Directory.CreateTempSubdirectory("quillmere-dl-").FullName;
        try
        {
            var original = XauFiles.First(File.Exists);
            var copy = Path.Combine(folder, "libquillmere-probe.so");
            File.Copy(original, copy);
            Assert.False(DriverLibraries.IsLoaded(copy));
            Assert.False(DriverLibraries.IsLoaded(copy));
            Assert.NotEqual(0, Libc.DlOpen(copy, Libc.LoadLazy));
            Assert.True(DriverLibraries.IsLoaded(copy));
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }
}
