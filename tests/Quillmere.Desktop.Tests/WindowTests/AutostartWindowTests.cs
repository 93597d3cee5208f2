/*
 * Checks a log-in entry by acting on it as a session would. The test has XdgAutostart write an
 * entry for a small script that runs the built game, splits the entry's Exec line into arguments
 * and starts exactly those on the private display. It then polls the window through Xdo and Size
 * until it has the companion size. Everything written goes under one temporary folder, which is
 * deleted only after the game has ended.
 */
using System.Diagnostics;
using Quillmere.Desktop.Services.Linux;
using Quillmere.Desktop.Tests.Services;
using Quillmere.Desktop.CompanionMode;

namespace Quillmere.Desktop.Tests.WindowTests;

/// <summary>The log-in entry does what a session does with it: its Exec line starts the game with the dog on the desktop.</summary>
[Collection("window")]
[System.Runtime.Versioning.UnsupportedOSPlatform("windows")]
public sealed class AutostartWindowTests : IClassFixture<DesktopServer>
{
    private readonly DesktopServer _desktop;

    public AutostartWindowTests(DesktopServer desktop) => _desktop = desktop;

    [DesktopFact]
    public void The_entrys_exec_line_starts_the_game_in_companion_mode()
    {
        var display = _desktop.Require();
        _desktop.Compositing(true);
        var root = Directory.CreateTempSubdirectory("quillmere-autostart-").FullName;
        try
        {
            // The installed program stands in as a script in a folder whose name needs quoting.
            var data = Path.Combine(root, "data");
            Directory.CreateDirectory(data);
            File.WriteAllText(Path.Combine(data, Quillmere.Platform.PreferencesStore.FileName),
                "{\"FirstEnter\":1,\"DOG\":1,\"Name\":1,\"Lan\":\"en\",\"JiE\":71,\"KouKe\":62,\"KaiXin\":53}");
            // The space and the dollar sign must survive quoting in the entry and parsing back, or
            // args[0] would not name this script.
            var program = Path.Combine(root, "my games $HOME", "Quillmere.Desktop");
            Directory.CreateDirectory(Path.GetDirectoryName(program)!);
            // "$@" hands the Exec line's own arguments on to the game; without it, a request for
            // companion mode would be lost here.
            File.WriteAllText(program, "#!/bin/sh\nexec dotnet '" + Path.Combine(AppContext.BaseDirectory, "Quillmere.Desktop.dll") + "' --data-dir '" + data + "' --quit-after 20 \"$@\"\n");
            // C# has no octal literal, so "755" is parsed in base 8 (7*64 + 5*8 + 5 = 493); the
            // execute bits let the script be started directly.
            File.SetUnixFileMode(program, (UnixFileMode)Convert.ToInt32("755", 8));

            // Any variable but HOME reads as unset, so the session's real settings cannot steer
            // where the entry goes.
            string? Env(string name) => name == "HOME" ? root : null;
            var autostart = new XdgAutostart(program, Env);
            Assert.True(autostart.Set(true, out var problem), problem);
            DesktopEntryText.Validate(autostart.EntryPath!);
            var exec = File.ReadAllLines(autostart.EntryPath!).Single(l => l.StartsWith("Exec=", StringComparison.Ordinal))["Exec=".Length..];
            var args = DesktopEntryText.ExecArguments(exec);

            var psi = new ProcessStartInfo(args[0]) { UseShellExecute = false, RedirectStandardError = true, RedirectStandardOutput = true, WorkingDirectory = root };
            foreach (var a in args.Skip(1)) psi.ArgumentList.Add(a);
            psi.Environment["DISPLAY"] = display;
            // Keeps the game off a Wayland session, where xdotool, searching this X display, would
            // not find its window.
            psi.Environment.Remove("WAYLAND_DISPLAY");
            psi.Environment["HOME"] = root;
            psi.Environment["XDG_CONFIG_HOME"] = Path.Combine(root, "config");
            using var game = Process.Start(psi)!;
            // Output is read and dropped, since a full pipe would block the game.
            game.OutputDataReceived += (_, _) => { };
            game.ErrorDataReceived += (_, _) => { };
            game.BeginOutputReadLine();
            game.BeginErrorReadLine();
            try
            {
                var companion = CompanionLayout.WindowSize(1);
                var deadline = DateTime.UtcNow.AddSeconds(30);
                (int, int) size = default;
                // Size starts at (0, 0) and keeps its last reading, so a timeout or an early exit
                // falls through to the assertion.
                while (DateTime.UtcNow < deadline && !game.HasExited && size != companion)
                {
                    var id = Xdo(display, "search", "--onlyvisible", "--name", "^Quillmere$");
                    var window = id.Split('\n', StringSplitOptions.RemoveEmptyEntries).FirstOrDefault();
                    if (window is not null) size = Size(display, window.Trim());
                    Thread.Sleep(200);
                }
                Assert.Equal(companion, size);
            }
            finally
            {
                if (!game.HasExited) game.Kill(entireProcessTree: true);
                game.WaitForExit();
            }
        }
        finally
        {
            Directory.Delete(root, recursive: true);
        }
    }

    private static string Xdo(string display, params string[] args)
    {
        var psi = new ProcessStartInfo(WindowTools.Xdotool!) { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (var a in args) psi.ArgumentList.Add(a);
        psi.Environment["DISPLAY"] = display;
        using var p = Process.Start(psi)!;
        // Read to the end before waiting: a tool blocked on a full pipe would never exit.
        var output = p.StandardOutput.ReadToEnd();
        p.WaitForExit();
        return output;
    }

    private static (int, int) Size(string display, string window)
    {
        var lines = Xdo(display, "getwindowgeometry", "--shell", window).Split('\n');
        // "WIDTH=200" gives 200 by skipping the key and its equals sign; a missing line gives 0,
        // so the caller polls again.
        int Value(string key) => lines.Where(l => l.StartsWith(key + "=", StringComparison.Ordinal)).Select(l => int.Parse(l[(key.Length + 1)..], System.Globalization.CultureInfo.InvariantCulture)).FirstOrDefault();
        return (Value("WIDTH"), Value("HEIGHT"));
    }
}
