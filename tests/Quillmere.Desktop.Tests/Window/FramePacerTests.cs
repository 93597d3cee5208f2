using System.Diagnostics;
using Quillmere.Desktop.Window;

namespace Quillmere.Desktop.Tests.Window;

/// <summary>
/// The pacer's waits are never short: a frame that starts early would run the game faster than
/// its clock and, at the low rates, drop the spin that used to cover a short sleep.
/// </summary>
public sealed class FramePacerTests
{
    [Theory]
    [InlineData(0.02)]
    [InlineData(0.3)]
    [InlineData(1.7)]
    [InlineData(12.5)]
    public void Sleeping_until_a_moment_never_returns_before_it(double milliseconds)
    {
        for (var i = 0; i < 5; i++)
        {
            var until = Stopwatch.GetTimestamp() + (long)(milliseconds / 1000 * Stopwatch.Frequency);
            FramePacer.SleepUntil(until);
            Assert.True(Stopwatch.GetTimestamp() >= until);
        }
    }

    [Theory]
    [InlineData(FramePacer.SleepOnlyFps)]
    [InlineData(4)]
    [InlineData(60)]
    [InlineData(250)]
    public void Frames_are_held_to_at_least_their_period_at_sleeping_and_spinning_rates(int fps)
    {
        var pacer = new FramePacer();
        var frames = Math.Max(3, fps / 5);
        var start = Stopwatch.GetTimestamp();
        for (var i = 0; i < frames; i++) pacer.Wait(fps);
        // The first deadline is one period after the first call, each next one a period later.
        Assert.True(Stopwatch.GetElapsedTime(start) >= TimeSpan.FromSeconds(frames / (double)fps) - TimeSpan.FromTicks(1));
    }
}
