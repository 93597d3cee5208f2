/*
 * Compares the player state held in PUB's static fields with what a freshly opened store reads
 * from the host's data directory, and counts the writes in between. The theory opens a panel
 * through Arrange, lets memory and disk agree, clicks the deal's button once and expects one more
 * write. The two facts cover an idle game up to its timed fall, and a quit. Because PUB is static,
 * the tests set its fields only after their host has booted.
 */
using Quillmere.Data;
using Quillmere.Platform;
using Quillmere.Tests.Ads;
using static Quillmere.Tests.Panels.ShopTestKit;

namespace Quillmere.Tests.Data;

/// <summary>
/// The player's state reaches the disk at the end of the frame that changed it, once, whole: an
/// exchange never shows one currency spent and the other not yet given, and a purchase never waits
/// for the next timed save.
/// </summary>
[Collection("game")]
public sealed class FrameEndSaveTests
{
    public enum Deal { CansForBones, BonesForCans, ItemPurchase, ScenePurchase }

    private static (int Bone, int Can, int JiE, int Scene) OnDisk(HeadlessHost host)
    {
        // A new store has to read the file, so the values cannot come from the host's own copy in
        // memory. Cans are kept under the key "Gift", not "Can".
        var s = new PreferencesStore(host.DataDirectory, null);
        return (s.GetInt("Bone"), s.GetInt("Gift"), s.GetInt("JiE"), s.GetInt("Scene"));
    }

    /// <summary>Opens the deal's panel and returns the button that makes it.</summary>
    private static GameObject Arrange(HeadlessHost host, Deal deal)
    {
        // 50 lies away from both ends of the 0 to 100 range, so a deal that moves this need can
        // show it in the compared tuple.
        PUB.JiE = 50;
        switch (deal)
        {
            case Deal.CansForBones:
                AdPlay.Open(host, "BasicUI/wood/AddBone", "AddBone");
                var content = host.Find("AddBone/Bg/IconBg/Scroll/Content")!.Transform;
                // Several rows share the name "BoneExchange", so the children are walked and the
                // first match gives the button.
                for (int i = 0; i < content.ChildCount; i++)
                    if (content.GetChild(i).GameObject.Name == "BoneExchange") return content.GetChild(i).Find("Buy")!.GameObject;
                throw new InvalidOperationException("no exchange row");
            case Deal.BonesForCans:
                AdPlay.Open(host, "BasicUI/wood/AddCan", "AddCan");
                return host.Find("AddCan/Bg/Exchange/Add/Enter")!;
            case Deal.ItemPurchase:
                AdPlay.Open(host, "BasicUI/BtnShop", "Shop");
                return host.Find("Shop/Bg/IconBg/Scroll/Content/Item102/Buy")!;
            default:
                AdPlay.Open(host, "BasicUI/BtnScene", "ChangJing");
                return host.Find("ChangJing/Panel/Scroll/Content/Sence303/Buy")!;
        }
    }

    [Theory]
    [InlineData(Deal.CansForBones)]
    [InlineData(Deal.BonesForCans)]
    [InlineData(Deal.ItemPurchase)]
    [InlineData(Deal.ScenePurchase)]
    public void A_deal_is_on_disk_whole_at_the_end_of_its_frame_in_one_write(Deal deal)
    {
        using var host = AdPlay.Boot(bones: 5000, cans: 500);
        var button = Arrange(host, deal);
        host.Step(2);
        var before = (PUB.Bone, PUB.Can, PUB.JiE, PUB.Scene);
        // This is the precondition of the test: the change made by Arrange must already be saved,
        // or its write would be counted as the deal's.
        Assert.Equal(before, OnDisk(host));
        int writes = host.Engine.Prefs.WriteCount;

        var at = button.RectTransform!.ScreenRect.Center;
        Assert.True(host.CanPointerReach(button, at), button.Name + " is out of reach");
        host.ClickAt(at);

        Assert.NotEqual(before, (PUB.Bone, PUB.Can, PUB.JiE, PUB.Scene));
        // No Step follows the click, so the save has to fall within the frames that ClickAt runs
        // itself.
        Assert.Equal((PUB.Bone, PUB.Can, PUB.JiE, PUB.Scene), OnDisk(host));
        Assert.Equal(writes + 1, host.Engine.Prefs.WriteCount);
        Assert.Empty(host.Errors);
    }

    [Fact]
    public void Frames_that_change_nothing_write_nothing_and_the_timed_fall_still_saves()
    {
        using var host = BootReturningPlayer();
        host.Step(5);
        int writes = host.Engine.Prefs.WriteCount;
        host.StepSeconds(30);
        Assert.Equal(writes, host.Engine.Prefs.WriteCount);
        int jie = PUB.JiE;
        // 30 + 31 = 61 seconds crosses one 60-second interval, so hunger falls by one point and
        // one write follows.
        host.StepSeconds(31);
        Assert.Equal(jie - 1, PUB.JiE);
        Assert.Equal(writes + 1, host.Engine.Prefs.WriteCount);
        Assert.Equal(PUB.JiE, new PreferencesStore(host.DataDirectory, null).GetInt("JiE"));
    }

    [Fact]
    public void Quitting_writes_at_once()
    {
        using var host = BootReturningPlayer();
        PUB.Bone = 4321;
        // No frame runs between setting the field and reading the file, so Quit itself must do the
        // writing.
        host.Quit();
        Assert.Equal(4321, new PreferencesStore(host.DataDirectory, null).GetInt("Bone"));
    }
}
