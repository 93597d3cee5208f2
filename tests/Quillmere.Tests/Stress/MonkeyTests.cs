/*
 * Lets a seeded Monkey loose on two starting points, a fresh game and one with a prepared save.
 * Each test boots its own host and passes it to Run, where an exception from the monkey fails the
 * test.
 */
using Quillmere.Platform;
using Quillmere.Tests.Support;
using Xunit.Abstractions;

namespace Quillmere.Tests.Stress;

/// <summary>
/// Tests in one xUnit collection don't run in parallel with each other, which matters because the
/// monkey's checks read static game state.
/// </summary>
[Collection("game")]
public sealed class MonkeyTests(ITestOutputHelper output)
{
    private static int Steps => StressSize.Pick(1_500, 20_000);

    [Theory]
    [InlineData(101)]
    [InlineData(202)]
    public void A_new_player_clicking_at_random_keeps_the_game_whole(int seed)
    {
        using var host = GameHost.BootIntoGame(new HostOptions { Seed = seed });
        Run(host, seed);
    }

    [Theory]
    [InlineData(303)]
    [InlineData(404)]
    public void A_long_played_game_clicked_at_random_keeps_the_game_whole(int seed)
    {
        // The last exit lies 90,000 seconds, or 25 hours, before the default start time, which the
        // host options below leave unchanged.
        var dir = GameHost.DataDirWith(new Dictionary<string, object>
        {
            ["FirstEnter"] = 1, ["DOG"] = 5, ["Name"] = 5, ["Bone"] = 25_000, ["Gift"] = 340, ["Scene"] = 304,
            ["JiE"] = 12, ["KouKe"] = 97, ["KaiXin"] = 50, ["Lan"] = "ara",
            ["LastExitTime"] = (int)new HostOptions().StartTime.ToUnixTimeSeconds() - 90_000,
        });
        using var host = GameHost.BootIntoGame(new HostOptions { Seed = seed, DataDirectory = dir });
        Run(host, seed);
    }

    private void Run(HeadlessHost host, int seed)
    {
        var monkey = new Monkey(host, seed);
        try
        {
            monkey.Run(Steps);
        }
        finally
        {
            // Printed in the finally block, so a failed run also shows how far it got.
            output.WriteLine($"seed {seed}: {monkey.Steps} steps, {monkey.Clicks} clicks on widgets, {monkey.MaxVideos} videos, at most {monkey.MaxObjects} live objects, last action: {monkey.LastAction}");
        }
    }
}
