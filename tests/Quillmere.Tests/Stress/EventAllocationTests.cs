using Quillmere.Data;
using Quillmere.Platform;
using Quillmere.Tests.Support;
using Quillmere.World;
using Xunit.Abstractions;

namespace Quillmere.Tests.Stress;

/// <summary>
/// The events of an idle session (the minute's save, a drop's whole life) allocate a bounded,
/// small number of bytes each, counted over many of them, so a change that makes one of them
/// build much more (and the heap grow over an hour) fails here rather than in a long run.
/// </summary>
[Collection("game")]
public sealed class EventAllocationTests(ITestOutputHelper output)
{
    private static HeadlessHost Boot()
    {
        var dir = GameHost.DataDirWith(new Dictionary<string, object> { ["FirstEnter"] = 1, ["DOG"] = 1, ["Lan"] = "en" });
        var host = GameHost.BootIntoGame(new HostOptions { DataDirectory = dir, Seed = 5 });
        host.Step(2);
        return host;
    }

    [Fact]
    public void A_save_reuses_its_buffer_and_writer_and_writes_the_same_file()
    {
        using var host = Boot();
        PUB.DataSave();
        var path = host.Engine.Prefs.FilePath;
        var first = File.ReadAllBytes(path);
        const int Saves = 40;
        int written = host.Engine.Prefs.WriteCount;
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < Saves; i++) PUB.DataSave();
        long perSave = (GC.GetAllocatedBytesForCurrentThread() - before) / Saves;
        output.WriteLine($"{perSave} bytes per save");

        Assert.Equal(written + Saves, host.Engine.Prefs.WriteCount);
        Assert.Equal(first, File.ReadAllBytes(path));
        // What is left is the file's own: its unique temporary name, the stream and its handle
        // (before: 6,880 bytes, of which the JSON buffers and the writer were most).
        Assert.InRange(perSave, 1, 2500);
        Assert.Empty(host.Errors);
    }

    [Fact]
    public void A_drop_from_spawn_to_fading_away_allocates_a_bounded_amount()
    {
        using var host = Boot();
        var drops = DropManager.Instance!;
        drops.StopAllCoroutines();
        for (int i = drops.spawnedObjects.Count - 1; i >= 0; i--) drops.DestroyObject(drops.spawnedObjects[i]);
        host.Step(2);

        void Life()
        {
            drops.SpawnObject(0, 1f, 0, 10);
            // Falls, rests its six seconds, fades for two and is gone.
            for (int i = 0; i < 900 && drops.spawnedObjects.Count > 0; i++) host.Step();
            Assert.Empty(drops.spawnedObjects);
        }
        Life();
        const int Drops = 20;
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < Drops; i++) Life();
        long perDrop = (GC.GetAllocatedBytesForCurrentThread() - before) / Drops;
        output.WriteLine($"{perDrop} bytes per drop");

        // The drop's template is built again for each (about 3 KB), then its rest, its fade and
        // its removal: 5,338 bytes in all when this was written.
        Assert.InRange(perDrop, 1, 6500);
        Assert.Empty(host.Errors);
    }

    [Fact]
    public void Each_mood_builds_its_pictures_and_bindings_once_and_shows_again_without_allocating()
    {
        using var host = Boot();
        DropManager.Instance!.StopAllCoroutines();
        var gm = GameManager.Instance!;
        Assert.NotEmpty(gm.EmoList);
        void ShowAll()
        {
            foreach (var trigger in gm.EmoList)
            {
                gm.ShowEmo(trigger);
                host.Step(30);
            }
        }
        // The first showing of each mood binds its clip and loads its pictures (12-14 KB each).
        ShowAll();
        // Just after a save, so the next one falls outside the measured frames.
        int savedAt = host.Engine.Prefs.GetInt("LastExitTime");
        for (int i = 0; i < 4000 && host.Engine.Prefs.GetInt("LastExitTime") == savedAt; i++) host.Step();
        Assert.True(gm.EmoList.Count * 30 + 60 < PUB.time_JianGe * 60, "the save interval is shorter than the measured frames");

        long before = GC.GetAllocatedBytesForCurrentThread();
        ShowAll();
        long grown = GC.GetAllocatedBytesForCurrentThread() - before;
        Assert.Equal(gm.EmoList[^1], gm.LastEmo);
        Assert.Empty(host.Errors);
        Assert.Equal(0, grown);
    }
}
