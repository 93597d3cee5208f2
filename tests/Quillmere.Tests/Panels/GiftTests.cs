/*
 * Checks the prize wheel, from the draw of the prize to its payment. Opening the panel already
 * fixes the prize in the GiftType, GiftId, GiftNum, GiftBuff and GiftSprite fields; the spin
 * merely brings it to the middle slot. The flags then follow an order: SpinWaits after a watched
 * video, isPlay while spinning fast, isGet once slowed down, and isShow turning false when the
 * reel rests, two seconds before payment. Tests that need a known outcome open the wheel,
 * overwrite the prize and call BeginPlay, bypassing the video.
 */
using System.Numerics;
using Quillmere.Ads;
using Quillmere.Data;
using Quillmere.Ads.Simulated;
using Quillmere.Panels;
using Quillmere.Platform;
using Quillmere.UI;
using static Quillmere.Tests.Panels.ShopTestKit;

namespace Quillmere.Tests.Panels;

[Collection("game")]
public sealed class GiftTests
{
    private const string Reel = "Gift/Bg/IconBg/Mask/";

    [Fact]
    public void Prizes_over_many_openings_are_a_fifth_items_and_two_fifths_each_cans_and_bones()
    {
        // A fixed seed keeps the draws repeatable, so the shares checked below do not vary from
        // run to run.
        using var host = BootReturningPlayer(seed: 20260601);
        const int openings = 1500;
        int items = 0, cans = 0, bones = 0;
        var itemIds = new HashSet<int>();
        var canAmounts = new HashSet<int>();
        int minBones = int.MaxValue, maxBones = int.MinValue;
        var decoys = new HashSet<string>();
        var table = DATA.ShopDataList;

        for (int n = 0; n < openings; n++)
        {
            var gift = OpenWheel(host);
            // Kinds 1 to 4 equal the type of the shop record won, 5 stands for cans and 6 for
            // bones.
            switch (gift.GiftType)
            {
                case >= 1 and <= 4:
                    items++;
                    itemIds.Add(gift.GiftId);
                    var rec = DATA.Shop(gift.GiftId)!;
                    Assert.Equal(rec.type, gift.GiftType);
                    Assert.Equal(rec.buff, gift.GiftBuff);
                    Assert.Equal(Folder(rec.type) + rec.id, gift.GiftSprite!.Path);
                    break;
                case 5:
                    cans++;
                    canAmounts.Add(gift.GiftNum);
                    Assert.Equal("UI/Can", gift.GiftSprite!.Path);
                    break;
                case 6:
                    bones++;
                    minBones = Math.Min(minBones, gift.GiftNum);
                    maxBones = Math.Max(maxBones, gift.GiftNum);
                    Assert.Equal("Drop/Bone", gift.GiftSprite!.Path);
                    break;
                default:
                    Assert.Fail("unknown prize kind " + gift.GiftType);
                    break;
            }
            Assert.Equal(12, gift.SpriteList.Count);
            foreach (var s in gift.SpriteList) decoys.Add(s.Path);
            // Unloading directly skips both spin and payment, and lets the next opening draw
            // afresh.
            SceneManager.UnloadScene("Gift");
        }

        // Of 1500 openings about 300 should be items, with a standard deviation near 15, so the
        // limits of 240 and 360 lie almost four deviations away.
        Assert.InRange(items / (double)openings, 0.16, 0.24);
        Assert.InRange(cans / (double)openings, 0.36, 0.44);
        Assert.InRange(bones / (double)openings, 0.36, 0.44);
        // Every record can come up, the table's last one and first one included.
        Assert.Contains(table[^1].id, itemIds);
        Assert.Contains(table[0].id, itemIds);
        Assert.Equal(new HashSet<int> { 1, 2, 3, 4 }, canAmounts);
        // Roughly 600 bone prizes are spread over 30 to 299, so the extreme values may not turn
        // up; the ranges accept a near miss but nothing outside the bounds.
        Assert.InRange(minBones, 30, 40);
        Assert.InRange(maxBones, 290, 299);
        // Every picture of every folder can pass by, the first of each included.
        foreach (var folder in new[] { "Shop/Food/", "Shop/Drink/", "Shop/Toy/", "Shop/Sence/" })
            foreach (var s in Resources.LoadAll<Sprite>(folder)) Assert.Contains(s.Path, decoys);
        Assert.Contains("UI/Can", decoys);
        Assert.Contains("Drop/Bone", decoys);
    }

    [Fact]
    public void The_spin_button_asks_for_a_video_and_the_watched_video_spins_the_reel()
    {
        using var host = BootReturningPlayer();
        // The ad side gets two seconds to have a video ready, which the CanShowAd check then
        // confirms.
        host.StepSeconds(2);
        var gift = OpenWheel(host);
        Assert.True(KiteAd.Instance!.CanShowAd);

        Assert.True(host.Click("Gift/Bg/Button"));

        // GiveType names the reward the running video will pay, and falls back to 0 once it has
        // been paid.
        Assert.Equal(Gift.AdRewardType, KiteAd.Instance.GiveType);
        Assert.False(gift.isPlay);
        // The reward comes as the countdown ends; the video's closing screen still covers the wheel.
        int guard = 0;
        while (!gift.SpinWaits && guard++ < 60 * 10) host.Step();
        // The guard ends the wait after 600 frames, so a reward that never comes fails here
        // instead of hanging the run.
        Assert.True(gift.SpinWaits);
        Assert.Equal(0, KiteAd.Instance.GiveType);
        var overlay = Quillmere.Ads.Simulated.AdNetworks.Current.Overlay;
        Assert.True(overlay.CloseVisible);
        // Three seconds with the closing screen still up must not start the spin: the reel keeps
        // its drifting speed of 1.
        host.StepSeconds(3);
        Assert.False(gift.isPlay);
        Assert.Equal(1, gift.Speed);
        Assert.False(host.Find<Button>("Gift/Bg/Close")!.Interactable, "the won prize could be left behind");

        // The spin starts once the video has closed, so the player sees it.
        Assert.True(host.Click(Quillmere.Ads.Simulated.AdOverlay.ClosePath));
        host.Step(2);
        Assert.True(gift.isPlay);
        Assert.Equal(5, gift.Speed);
        // The balances are read after the spin has begun and before it pays, so the difference at
        // the end is the prize alone.
        int bones = PUB.Bone, cans = PUB.Can;
        guard = 0;
        while (SceneManager.IsLoaded("Gift") && guard++ < 60 * 20) host.Step();
        Assert.False(SceneManager.IsLoaded("Gift"));
        // The prize is paid as before, once.
        Assert.Equal(gift.GiftType == 6 ? bones + gift.GiftNum : bones, PUB.Bone);
        // The prize is whatever was drawn, so an item of kind 1 to 4 leaves both balances
        // unchanged.
        Assert.Equal(gift.GiftType == 5 ? cans + gift.GiftNum : cans, PUB.Can);
    }

    [Fact]
    public void With_no_video_ready_the_reel_keeps_drifting_and_nothing_is_paid()
    {
        // The override is set before booting so that the ad side starts with it and no video is
        // ever ready.
        AdsSubsystem.Override = AdSettings.Defaults with { Behaviour = AdBehaviour.Never };
        using var host = BootReturningPlayer();
        host.StepSeconds(2);
        var gift = OpenWheel(host);
        int bones = PUB.Bone, cans = PUB.Can, hunger = PUB.JiE;

        Assert.True(host.Click("Gift/Bg/Button"));
        Assert.Equal(DATA.UIText(1012), ShownTip(host));
        // Eight seconds exceed the whole slow-down of a spin, so a spin started by mistake would
        // have shown itself.
        host.StepSeconds(8);

        Assert.True(gift.isShow);
        Assert.False(gift.isPlay);
        Assert.Equal(1, gift.Speed);
        Assert.True(SceneManager.IsLoaded("Gift"));
        Assert.Equal((bones, cans), (PUB.Bone, PUB.Can));
        Assert.Equal(hunger, PUB.JiE);
    }

    [Fact]
    public void A_spin_slows_in_two_steps_stops_with_the_prize_in_the_middle_and_pays_two_seconds_later()
    {
        using var host = BootReturningPlayer();
        var gift = OpenWheel(host);
        // With hunger at 90 a buff of 30 would give 120, which makes the cap at 100 visible.
        ForceItemPrize(gift, type: 2, buff: 30);
        PUB.JiE = 90;
        PUB.KouKe = 40;

        gift.BeginPlay();
        Assert.Equal(5, gift.Speed);
        // Once the prize is on its way, the panel cannot be left and no second video is asked for.
        Assert.False(host.Click("Gift/Bg/Close"));
        Assert.False(host.Click("Gift/Bg/Button"));
        host.StepSeconds(1);
        Assert.Equal(5, gift.Speed);
        host.StepSeconds(2);
        Assert.Equal(3, gift.Speed);
        Assert.True(gift.isPlay);
        host.StepSeconds(2);
        Assert.Equal(1, gift.Speed);
        // At speed 1 the fast phase is over and isGet marks the prize as due, yet the reel still
        // moves until the slots are in place.
        Assert.False(gift.isPlay);
        Assert.True(gift.isGet);

        int guard = 0;
        while (gift.isShow && guard++ < 60 * 10) host.Step();
        Assert.False(gift.isShow);
        // At rest the slots stand 250 apart, and slot 2, which carries the prize picture, is
        // exactly in the centre.
        Assert.Equal(new Vector3(0, 250, 0), Slot(host, 1).LocalPosition);
        Assert.Equal(Vector3.Zero, Slot(host, 2).LocalPosition);
        Assert.Equal(new Vector3(0, -250, 0), Slot(host, 3).LocalPosition);
        Assert.Equal(new Vector3(0, -500, 0), Slot(host, 4).LocalPosition);
        Assert.Same(gift.GiftSprite, host.Find<Image>(Reel + "Gift2/Icon")!.Sprite);

        // At 1.9 seconds after the stop nothing is paid yet; the further 0.2 passes the two-second
        // mark.
        host.StepSeconds(1.9);
        Assert.True(SceneManager.IsLoaded("Gift"));
        Assert.Equal(90, PUB.JiE);
        Assert.Equal(new Vector3(0, 250, 0), Slot(host, 1).LocalPosition);

        host.StepSeconds(0.2);
        host.Step();
        // A drink won here feeds the dog, and hunger stops at 100.
        Assert.Equal(100, PUB.JiE);
        Assert.Equal(40, PUB.KouKe);
        Assert.True(host.Find("UITip/Reward")!.ActiveInHierarchy);
        Assert.Equal(DATA.GetLan(DATA.Shop(gift.GiftId)!), TextAt(host, "UITip/Reward/Text2"));
        Assert.False(SceneManager.IsLoaded("Gift"));
        Assert.False(BasicUIManager.isUI);
    }

    [Fact]
    public void A_second_reward_during_a_spin_starts_nothing_and_the_reel_still_stops_on_the_prize()
    {
        using var host = BootReturningPlayer();
        var gift = OpenWheel(host);
        ForceItemPrize(gift, type: 1, buff: 5);
        PUB.JiE = 10;

        gift.BeginPlay();
        host.StepSeconds(1);
        gift.BeginPlay();
        host.StepSeconds(1.5);
        // A second slow-down started at one second would still run at 5 here.
        Assert.Equal(3, gift.Speed);
        host.StepSeconds(2);
        Assert.Equal(1, gift.Speed);
        // After the slow-down a further call must not bring the speed back to 5, or the reel would
        // miss its stop.
        gift.BeginPlay();
        Assert.Equal(1, gift.Speed);

        int guard = 0;
        while (gift.isShow && guard++ < 60 * 10) host.Step();
        Assert.Equal(Vector3.Zero, Slot(host, 2).LocalPosition);
        Assert.Same(gift.GiftSprite, host.Find<Image>(Reel + "Gift2/Icon")!.Sprite);
        // This call falls into the pause before payment. Hunger ending at 10 + 5 = 15 shows that
        // it neither cancels nor repeats the prize.
        gift.BeginPlay();
        host.StepSeconds(2.2);

        Assert.Equal(15, PUB.JiE);
        Assert.False(SceneManager.IsLoaded("Gift"));
    }

    [Fact]
    public void A_frame_long_enough_to_carry_a_slot_past_the_bottom_wraps_it_to_the_top()
    {
        using var host = BootReturningPlayer();
        var gift = OpenWheel(host);
        // A copy is needed because the wheel updates progressList in place.
        var before = new List<float>(gift.progressList);

        host.StepFrame(1.5f);

        float p3 = before[3] + 1.5f;
        Assert.True(p3 > 4f);
        // A wrapped slot restarts just above 0 and loses the excess distance. With the segment
        // formula below, exactly 0 would give k = 0 and an index of -1, whereas 0.0001 rounds up
        // to segment 1.
        Assert.Equal(0.0001f, gift.progressList[3]);
        Assert.Equal(new Vector3(0, 500, 0), Slot(host, 4).LocalPosition);
        // The others move on along their segments.
        float p2 = before[2] + 1.5f;
        // Progress p lies between PosList[k - 1] and PosList[k], where k is p rounded up: 2.25
        // gives k = 3, a quarter of the way from position 2 to position 3.
        int k = (int)MathF.Ceiling(p2);
        var expected = Vector3.Lerp(gift.PosList[k - 1], gift.PosList[k], p2 - (k - 1));
        Assert.True(Vector3.Distance(expected, Slot(host, 3).LocalPosition) < 0.01f);
        // While drifting, a wrapping slot keeps its picture.
        Assert.Equal("Shop/Toy/401", host.Find<Image>(Reel + "Gift4/Icon")!.Sprite!.Path);
    }

    [Fact]
    public void The_decoys_come_round_in_turn_all_twelve_of_them()
    {
        using var host = BootReturningPlayer();
        var gift = OpenWheel(host);
        // No slow-down: the reel keeps spinning fast long enough to show many decoys.
        gift.AddSpeed = 0;
        gift.BeginPlay();

        var shown = new List<Sprite?>();
        // Progress grows until a slot wraps, so a value lower than in the frame before marks a
        // wrap. Slot 2, index 1, is left out because it holds the prize and not a decoy.
        var last = new float[4];
        for (int f = 0; f < 60 * 12; f++)
        {
            for (int i = 0; i < 4; i++) last[i] = gift.progressList[i];
            host.Step();
            for (int i = 0; i < 4; i++)
                if (i != 1 && gift.progressList[i] < last[i])
                    shown.Add(host.Find<Image>(Reel + "Gift" + (i + 1) + "/Icon")!.Sprite);
        }

        // More than 24 wraps mean that the twelve decoys have gone round at least twice, so the
        // thirteenth picture is seen to be the first again.
        Assert.True(shown.Count > 24, "too few wraps: " + shown.Count);
        for (int n = 0; n < shown.Count; n++) Assert.Same(gift.SpriteList[n % 12], shown[n]);
        Assert.Same(gift.GiftSprite, host.Find<Image>(Reel + "Gift2/Icon")!.Sprite);
    }

    [Fact]
    public void The_close_button_pays_nothing_and_ends_the_wheel()
    {
        using var host = BootReturningPlayer();
        var gift = OpenWheel(host);
        ForceItemPrize(gift, type: 1, buff: 20);
        PUB.JiE = 50;
        int bones = PUB.Bone, cans = PUB.Can;

        Assert.True(host.Click("Gift/Bg/Close"));
        // Ten seconds outlast a full spin and its payment, so a payment still pending after the
        // close would raise hunger from 50 to 70.
        host.StepSeconds(10);

        Assert.False(SceneManager.IsLoaded("Gift"));
        Assert.False(BasicUIManager.isUI);
        Assert.Null(Gift.Instance);
        Assert.Equal(50, PUB.JiE);
        Assert.Equal(bones, PUB.Bone);
        Assert.Equal(cans, PUB.Can);
    }

    [Fact]
    public void The_wheel_shows_its_texts_and_the_spin_button_pulses()
    {
        using var host = BootReturningPlayer();
        OpenWheel(host);

        Assert.Equal(DATA.UIText(1101), TextAt(host, "Gift/Bg/Title/Text"));
        Assert.Equal(DATA.UIText(1102) + "\n" + DATA.UIText(1103), TextAt(host, "Gift/Bg/Button/Text"));
        var button = host.Find("Gift/Bg/Button")!.Transform;
        var start = button.LocalScale.X;
        host.StepSeconds(1);
        // The button grows by 0.1 within a second and is back at its starting size after two; the
        // margins absorb frame timing and rounding.
        Assert.InRange(button.LocalScale.X, start + 0.09f, start + 0.1001f);
        host.StepSeconds(1);
        Assert.InRange(button.LocalScale.X, start - 0.0001f, start + 0.01f);
    }

    /// <summary>
    /// Each opening draws a new prize, so a test that wants its own must set it after this call.
    /// </summary>
    private static Gift OpenWheel(HeadlessHost host)
    {
        Open(host, "Gift");
        var gift = Gift.Instance;
        Assert.NotNull(gift);
        return gift!;
    }

    /// <summary>
    /// Overwrites the drawn prize with the first shop record of the type, keeping id, picture and
    /// kind consistent while the buff is free to choose. GiftNum is not touched, so this suits item
    /// kinds 1 to 4, not cans or bones.
    /// </summary>
    private static void ForceItemPrize(Gift gift, int type, int buff)
    {
        ShopData? rec = null;
        foreach (var r in DATA.ShopDataList) if (r.type == type) { rec = r; break; }
        gift.GiftType = type;
        gift.GiftId = rec!.id;
        gift.GiftBuff = buff;
        gift.GiftSprite = Resources.Load<Sprite>(Folder(type) + rec.id);
    }

    /// <summary>
    /// Slots are numbered from 1 but progressList from 0, so slot 4 belongs to progressList[3].
    /// </summary>
    private static Transform Slot(HeadlessHost host, int n) => host.Find(Reel + "Gift" + n)!.Transform;

    /// <summary>
    /// Any type other than 1, 2 or 3 falls through to the scene folder, so callers must pass an
    /// item kind and not 5 or 6.
    /// </summary>
    private static string Folder(int type) => type switch
    {
        1 => "Shop/Food/",
        2 => "Shop/Drink/",
        3 => "Shop/Toy/",
        _ => "Shop/Sence/",
    };
}
