using System.Buffers.Binary;
using System.IO.Compression;
using SkiaSharp;

namespace Quillmere.Desktop.Tests.WindowsBuild;

/// <summary>
/// The Windows build's files as Windows reads them: a 64-bit GUI program (no console window beside
/// the game) with the game's icon at every size Explorer asks for and its name and version in the
/// file's properties; an installer described the same way; a portable folder that holds a whole
/// self-contained program and nothing meant for developers.
/// </summary>
[Collection("windows build")]
public sealed class WindowsProgramTests
{
    private static readonly int[] IconSizes = [16, 20, 24, 32, 40, 48, 64, 128, 256];

    [WindowsBuildFact]
    public void The_program_is_a_64_bit_GUI_program_with_the_game_s_icon_name_and_version()
    {
        var build = WindowsPackages.Shared;
        var program = new PeFile(build.Program);
        Assert.Equal(PeFile.MachineAmd64, program.Machine);
        Assert.Equal(PeFile.SubsystemGui, program.Subsystem);

        Assert.Equal(IconSizes, program.IconSizes().Order());
        var images = program.IconImages();
        Assert.Equal(IconSizes.Length, images.Count);
        foreach (var image in images)
        {
            var (width, height) = ImageSize(image);
            Assert.Contains(width, IconSizes);
            Assert.Equal(width, height);
        }
        // The largest image is the desktop icon drawn from the game's dog, the same picture as the
        // Linux launcher's: the two come from the one drawing.
        var largest = images.Single(i => ImageSize(i).Width == 256);
        using var icon = SKBitmap.Decode(largest);
        using var linux = SKBitmap.Decode(Path.Combine(Repo.Root, "packaging", "icons", "quillmere-256.png"));
        Assert.True(MostlySame(icon, linux), "the program's icon is not the game's icon (packaging/icons/quillmere-256.png)");
        Assert.Equal(0, icon.GetPixel(2, 2).Alpha);

        var version = program.VersionStrings();
        Assert.Equal("Quillmere", version["ProductName"]);
        Assert.Equal("Quillmere", version["FileDescription"]);
        Assert.Equal("Quillmere", version["CompanyName"]);
        Assert.StartsWith(build.Version, version["ProductVersion"], StringComparison.Ordinal);
        Assert.Equal(build.Version + ".0", version["FileVersion"]);
    }

    [WindowsBuildFact]
    public void The_installer_is_a_64_bit_GUI_program_named_and_versioned_like_the_game()
    {
        var build = WindowsPackages.Shared;
        Assert.Matches(@"^\d+\.\d+\.\d+$", build.Version);
        Assert.Equal($"Quillmere-Setup-{build.Version}.exe", Path.GetFileName(build.Installer));
        var installer = new PeFile(build.Installer);
        Assert.Equal(PeFile.MachineAmd64, installer.Machine);
        Assert.Equal(PeFile.SubsystemGui, installer.Subsystem);
        Assert.Contains(256, installer.IconSizes());
        var version = installer.VersionStrings();
        Assert.Equal("Quillmere", version["ProductName"]);
        Assert.Equal(build.Version, version["ProductVersion"]);
    }

    [WindowsBuildFact]
    public void The_portable_zip_is_one_folder_with_a_whole_self_contained_program_and_no_developer_files()
    {
        var build = WindowsPackages.Shared;
        var top = $"Quillmere-{build.Version}-win-x64/";
        using var zip = ZipFile.OpenRead(build.Portable);
        var names = zip.Entries.Select(e => e.FullName).ToList();
        Assert.All(names, n => Assert.StartsWith(top, n, StringComparison.Ordinal));
        var files = names.Select(n => n[top.Length..]).Where(n => n.Length > 0 && !n.EndsWith('/')).ToHashSet(StringComparer.Ordinal);
        // The program under the players' name, the runtime it carries, the three native libraries
        // the game draws and shapes text with, and its resources.
        foreach (var needed in new[]
        {
            "Quillmere.exe", "Quillmere.Desktop.dll", "hostfxr.dll", "coreclr.dll", "System.Private.CoreLib.dll",
            "raylib.dll", "libSkiaSharp.dll", "libHarfBuzzSharp.dll", "assets/Data/UI.json",
        })
        {
            Assert.Contains(needed, files);
        }
        Assert.DoesNotContain(files, f => f.EndsWith(".pdb", StringComparison.Ordinal) || f.EndsWith(".so", StringComparison.Ordinal)
            || f.EndsWith(".dbg", StringComparison.Ordinal) || f == "Quillmere.Desktop.exe");
        // Self-contained: the runtime settings name the runtime it carries, not one to look for.
        var settings = File.ReadAllText(Path.Combine(build.Unpacked, top, "Quillmere.Desktop.runtimeconfig.json"));
        Assert.Contains("includedFrameworks", settings);
        Assert.DoesNotContain("\"framework\"", settings);
    }

    /// <summary>An icon image's size: a PNG's from its header, a bitmap's from its info header (whose height counts the mask too).</summary>
    private static (int Width, int Height) ImageSize(byte[] image)
    {
        if (image.AsSpan().StartsWith((byte[])[0x89, (byte)'P', (byte)'N', (byte)'G']))
            return ((int)BinaryPrimitives.ReadUInt32BigEndian(image.AsSpan(16)), (int)BinaryPrimitives.ReadUInt32BigEndian(image.AsSpan(20)));
        Assert.Equal(40u, BinaryPrimitives.ReadUInt32LittleEndian(image));
        Assert.Equal(32, BinaryPrimitives.ReadUInt16LittleEndian(image.AsSpan(14)));
        return (BinaryPrimitives.ReadInt32LittleEndian(image.AsSpan(4)), BinaryPrimitives.ReadInt32LittleEndian(image.AsSpan(8)) / 2);
    }

    private static bool MostlySame(SKBitmap a, SKBitmap b)
    {
        if (a.Width != b.Width || a.Height != b.Height) return false;
        long differing = 0;
        for (int y = 0; y < a.Height; y++)
        {
            for (int x = 0; x < a.Width; x++)
            {
                SKColor p = a.GetPixel(x, y), q = b.GetPixel(x, y);
                if (Math.Abs(p.Red - q.Red) + Math.Abs(p.Green - q.Green) + Math.Abs(p.Blue - q.Blue) + Math.Abs(p.Alpha - q.Alpha) > 24) differing++;
            }
        }
        return differing < a.Width * a.Height / 100;
    }
}
