using Quillmere.Data;
using Quillmere.Platform;
using Quillmere.Tests.Support;
using Xunit.Abstractions;

namespace Quillmere.Tests.Stress;

/// <summary>Days of play with nobody at the keys: the dog wanders, drops come and go, the needs fall and saves happen.</summary>
[Collection("game")]
public sealed class SoakTests(ITestOutputHelper output)
{
    [Fact]
    public void Hours_of_idle_play_stay_flat_and_the_save_matches_the_game()
    {
        double hours = StressSize.Pick(6, 7 * 24);
        var dir = GameHost.DataDirWith(new Dictionary<string, object>
        {
            ["FirstEnter"] = 1, ["DOG"] = 2, ["Name"] = 2, ["JiE"] = 100, ["KouKe"] = 100, ["KaiXin"] = 100,
            ["LastExitTime"] = (int)new HostOptions().StartTime.ToUnixTimeSeconds(),
        });
        // Coarse frames keep a week of game time affordable; the fixed step still runs within its cap.
        using var host = GameHost.BootIntoGame(new HostOptions { Seed = 9, DataDirectory = dir, FrameTime = 0.1f });
        long objectsAfterHour = 0, bytesAfterHour = 0, maxObjects = 0;
        var watch = System.Diagnostics.Stopwatch.StartNew();
        for (int hour = 1; hour <= hours; hour++)
        {
            host.StepSeconds(3600);
            long objects = host.Engine.LiveObjectCount;
            maxObjects = Math.Max(maxObjects, objects);
            if (hour == 1)
            {
                objectsAfterHour = objects;
                GC.Collect();
                bytesAfterHour = GC.GetTotalMemory(true);
            }
            Assert.InRange(PUB.JiE, 0, 100);
        }
        GC.Collect();
        long bytesAtEnd = GC.GetTotalMemory(true);
        double rate = hours * 3600 / watch.Elapsed.TotalSeconds;
        output.WriteLine($"{hours} h of game time in {watch.Elapsed.TotalSeconds:F1} s ({rate:F0} game s per wall s); objects after 1 h {objectsAfterHour}, at most {maxObjects}; managed heap after 1 h {bytesAfterHour / 1024} KiB, at the end {bytesAtEnd / 1024} KiB");
        Assert.Empty(host.Errors);
        Assert.InRange(maxObjects, 0, objectsAfterHour + 20);
        Assert.InRange(bytesAtEnd, 0, bytesAfterHour + 8L * 1024 * 1024);
        Assert.Equal(0, PUB.JiE);

        // What a restart would read is what the game holds now.
        PUB.DataSave();
        var store = new PreferencesStore(dir, null);
        Assert.Equal((PUB.Bone, PUB.Can, PUB.JiE, PUB.KouKe, PUB.KaiXin, PUB.DOG, PUB.Scene),
            (store.GetInt("Bone"), store.GetInt("Gift"), store.GetInt("JiE"), store.GetInt("KouKe"), store.GetInt("KaiXin"), store.GetInt("DOG"), store.GetInt("Scene")));
    }
}
