using Quillmere.Desktop.Window;

namespace Quillmere.Desktop.Tests.WindowTests;

/// <summary>
/// The test X server has no GPU, so the window is drawn by Mesa's software rasteriser, whose
/// drawing threads are named after it. The game asks for four of them (one per core would be
/// woken for every frame); a count the player set stands.
/// </summary>
public sealed class SoftwareRasterizerWindowTests : IClassFixture<XServer>
{
    private readonly XServer _x;

    public SoftwareRasterizerWindowTests(XServer x) => _x = x;

    private static int DrawingThreads(int pid)
    {
        var n = 0;
        foreach (var task in Directory.EnumerateDirectories($"/proc/{pid}/task"))
        {
            try
            {
                if (File.ReadAllText(Path.Combine(task, "comm")).StartsWith("llvmpipe-", StringComparison.Ordinal)) n++;
            }
            catch (IOException)
            {
                // A thread that ended while it was being read.
            }
        }
        return n;
    }

    public static TheoryData<string?, int> Counts => new()
    {
        { null, Math.Min(SoftwareRasterizer.Threads, Environment.ProcessorCount) },
        { "2", 2 },
    };

    [WindowTheory]
    [MemberData(nameof(Counts))]
    public void The_window_is_drawn_with_four_rasteriser_threads_unless_the_player_set_the_count(string? set, int expected)
    {
        var environment = new Dictionary<string, string>();
        if (set is not null) environment[SoftwareRasterizer.ThreadsVariable] = set;
        using var game = new GameProcess(_x.Require(), WidgetWindowTests.Returning(), environment, "--size", "540x960");
        game.WaitForWindow(TimeSpan.FromSeconds(20));
        game.WaitForScene("BasicUI");
        var threads = DrawingThreads(game.Id);
        Assert.Equal(0, game.Quit());
        Assert.True(threads == expected, $"{threads} rasteriser threads, not {expected}; log:\n{game.Errors}");
    }
}
