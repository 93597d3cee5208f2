using System.Diagnostics;
using System.IO.Compression;
using Quillmere.Desktop.Tests.WindowTests;

namespace Quillmere.Desktop.Tests.WindowsBuild;

/// <summary>
/// The Windows build as players get it, made once per test run by packaging/windows/build.sh
/// (publishing for Windows takes a minute or more) and shared by every test that needs it: the
/// installer, the portable zip and that zip unpacked.
/// </summary>
internal sealed class WindowsPackages
{
    private static readonly Lazy<WindowsPackages> Built = new(() => new WindowsPackages(), LazyThreadSafetyMode.ExecutionAndPublication);

    public static string? Makensis { get; } = WindowTools.Which("makensis");
    public static string? Zip { get; } = WindowTools.Which("zip");
    public static bool Available => Makensis is not null && Zip is not null;

    /// <summary>The one build of this run, made by the first test that asks.</summary>
    public static WindowsPackages Shared
    {
        get
        {
            Assert.True(Available, "makensis and zip are needed for the Windows build but missing");
            return Built.Value;
        }
    }

    private WindowsPackages()
    {
        Output = Directory.CreateTempSubdirectory("quillmere-windows-").FullName;
        AppDomain.CurrentDomain.ProcessExit += (_, _) =>
        {
            try { Directory.Delete(Output, recursive: true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
        };
        var psi = new ProcessStartInfo("bash") { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        psi.ArgumentList.Add(Path.Combine(Repo.Root, "packaging", "windows", "build.sh"));
        psi.ArgumentList.Add(Output);
        psi.Environment["DOTNET_CLI_TELEMETRY_OPTOUT"] = "1";
        psi.Environment["DOTNET_NOLOGO"] = "1";
        using var p = Process.Start(psi)!;
        var stdout = p.StandardOutput.ReadToEndAsync();
        var stderr = p.StandardError.ReadToEndAsync();
        if (!p.WaitForExit(TimeSpan.FromMinutes(10)))
        {
            p.Kill(entireProcessTree: true);
            throw new TimeoutException("packaging/windows/build.sh took more than ten minutes");
        }
        p.WaitForExit();
        var log = stdout.Result + stderr.Result;
        if (p.ExitCode != 0) throw new InvalidOperationException($"packaging/windows/build.sh failed ({p.ExitCode}):\n{log}");
        var lines = stdout.Result.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);
        Installer = lines.Single(l => Path.GetFileName(l).StartsWith("Quillmere-Setup-", StringComparison.Ordinal));
        Portable = lines.Single(l => l.EndsWith("-win-x64.zip", StringComparison.Ordinal));
        Version = Path.GetFileNameWithoutExtension(Installer)["Quillmere-Setup-".Length..];
        Unpacked = Path.Combine(Output, "unpacked");
        ZipFile.ExtractToDirectory(Portable, Unpacked);
        Program = Path.Combine(Unpacked, $"Quillmere-{Version}-win-x64", "Quillmere.exe");
    }

    public string Output { get; }
    public string Installer { get; }
    public string Portable { get; }
    public string Version { get; }

    /// <summary>Where the portable zip was unpacked.</summary>
    public string Unpacked { get; }

    /// <summary>The game's program in the unpacked portable folder.</summary>
    public string Program { get; }
}

/// <summary>A test of the Windows build's files: skipped without makensis and zip, unless window tests are required.</summary>
public sealed class WindowsBuildFactAttribute : FactAttribute
{
    public WindowsBuildFactAttribute()
    {
        if (!WindowsPackages.Available && !WindowTools.Required)
        {
            Skip = "Windows build test skipped: makensis (nsis) or zip is not installed (set QUILLMERE_REQUIRE_WINDOW_TESTS=1 to make this a failure)";
        }
    }
}
