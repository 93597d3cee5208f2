/*
 * Plays the same scripted session twice, once at full motion and once with reduced motion, and
 * requires the same credits on the same frames while the watched effects stand still. Play boots a
 * host from a fixed seed and a store that differs only in the motion setting; its local Frame
 * function steps the game, writes one timeline line per frame and calls Watch, which records parts
 * that moved. The first test compares the two timelines and lists of movements. The second follows
 * the setting itself, from the desktop's preference to the player's saved choice. Each host must
 * be disposed before the next boots, because the game state is static.
 */
using System.Numerics;
using System.Text;
using Quillmere.Data;
using Quillmere.Panels;
using Quillmere.Platform;
using Quillmere.Settings;
using Quillmere.Tests.Panels;
using Quillmere.Tests.Support;
using Quillmere.UI;
using Quillmere.World;

namespace Quillmere.Tests.Settings;

[Collection("game")]
public sealed class ReducedMotionTests
{
    /// <summary>
    /// One scripted play: a purchase and its popup, a bone drop collected, a gift drop's wheel
    /// spun by a video. Every frame notes what was credited and what could be pressed, and in the
    /// still run whether anything turned, slid or grew that less motion keeps still.
    /// </summary>
    private static (string Timeline, List<string> Moved) Play(bool reduced)
    {
        var dir = GameHost.DataDirWith(new Dictionary<string, object>
        {
            ["FirstEnter"] = 1, ["DOG"] = 1, ["Lan"] = "en", [PlayerSettings.ReducedMotionKey] = reduced ? 1 : 0,
        });
        using var host = ShopTestKit.BootReturningPlayer(seed: 11, dataDir: dir);
        Assert.Equal(reduced, host.Engine.ReducedMotion);
        // Switches off the game's own drops, so the drops in the timeline are those the script
        // spawns and the last entry of spawnedObjects is the one just made.
        DropManager.Instance!.Generate = false;
        var timeline = new StringBuilder();
        var moved = new List<string>();
        // The placement last recorded for each part, against which Watch compares.
        var rest = new Dictionary<Transform, (Vector3 Pos, Vector3 Scale, float Rot)>();
        void Frame(int n = 1)
        {
            for (int i = 0; i < n; i++)
            {
                host.Step();
                var black = host.Find("UITip/Black");
                var text = host.Find("UITip/Text");
                // The frame number opens the line, so two equal lines mean the same amounts at the
                // same moment, not merely the same totals in the end.
                timeline.Append(Time.FrameCount).Append(' ').Append(PUB.Bone).Append('/').Append(PUB.Can).Append('/')
                    .Append(PUB.JiE).Append('/').Append(PUB.KouKe).Append('/').Append(PUB.KaiXin).Append('/').Append(PUB.Scene)
                    .Append(black?.ActiveInHierarchy == true ? " catcher" : "").Append(text?.ActiveInHierarchy == true ? " line" : "")
                    .Append(SceneManager.IsLoaded("Gift") ? " wheel" : "").Append(SceneManager.IsLoaded("Shop") ? " shop" : "")
                    .Append(" drops ").Append(DropManager.Instance!.spawnedObjects.Count).Append('\n');
                Watch(host, rest, moved);
            }
        }

        ShopTestKit.Open(host, "Shop");
        Assert.True(host.Click("Shop/Bg/IconBg/Scroll/Content/Item103/Buy"));
        Frame(60 * 4);
        // Dismisses popups until the click catcher is gone, with at most 40 tries of 15 frames
        // each. If it never goes, closing the shop fails below and the message lists what can be
        // focused.
        for (int i = 0; i < 40 && host.Find("UITip/Black")!.ActiveInHierarchy; i++)
        {
            host.Click("UITip/Black");
            Frame(15);
        }
        Assert.True(host.Click("Shop/Bg/Close"), "the shop could not be closed: " + string.Join(" | ", host.Focus.Order.Select(s => s.Transform.Path)));
        Frame(10);

        DropManager.Instance.SpawnObject(0, 1f, 0, 25);
        var bone = DropManager.Instance.spawnedObjects[^1];
        Frame(90);
        // The position is read only now, after 90 frames, because the drop has moved since it was
        // spawned.
        host.ClickAt(bone.RectTransform!.ScreenRect.Center);
        Frame(90);

        DropManager.Instance.SpawnObject(1, 1f, 1, 0);
        var gift = DropManager.Instance.spawnedObjects[^1];
        Frame(90);
        host.ClickAt(gift.RectTransform!.ScreenRect.Center);
        Frame(60);
        Assert.True(host.Click("Gift/Bg/Button"));
        // Leaves as soon as the wheel's scene unloads. The limit of 1800 frames turns a wheel that
        // never finishes into a failed assertion instead of an endless loop.
        for (int i = 0; i < 60 * 30 && SceneManager.IsLoaded("Gift"); i++)
        {
            // The player closes the video once it lets them; the spin starts then.
            if (Quillmere.Ads.Simulated.AdNetworks.Current.Overlay.CloseVisible) host.Click(Quillmere.Ads.Simulated.AdOverlay.ClosePath);
            Frame();
        }
        Assert.False(SceneManager.IsLoaded("Gift"), "the wheel never paid out");
        Frame(60 * 3);
        return (timeline.ToString(), moved);
    }

    // What less motion keeps still: the popups' effect and rays, the wheel's slots, the drops after they land.
    private static void Watch(HeadlessHost host, Dictionary<Transform, (Vector3 Pos, Vector3 Scale, float Rot)> rest, List<string> moved)
    {
        foreach (var path in new[] { "UITip/TeXiao", "UITip/TeXiao/Bg", "UITip/TeXiao/Bg2", "UITip/TeXiao/Huan", "UITip/TeXiao/Buff", "UITip/Reward/Bg", "UITip/Reward/Bg/Bg", "UITip/Tip",
                     "Gift/Bg/IconBg/Mask/Gift1", "Gift/Bg/IconBg/Mask/Gift2", "Gift/Bg/IconBg/Mask/Gift3", "Gift/Bg/IconBg/Mask/Gift4", "Gift/Bg/Button" })
        {
            var go = host.Find(path);
            if (go is null || !go.ActiveInHierarchy) continue;
            var t = go.Transform;
            // Local values, so a part does not count as moved just because its parent did.
            var now = (t.LocalPosition, t.LocalScale, t.LocalRotation);
            // The first sighting is only recorded. Entries stay while a part is hidden, so one
            // that comes back in another place counts as moved.
            if (!rest.TryGetValue(t, out var was)) rest[t] = now;
            else if (Vector3.Distance(was.Pos, now.LocalPosition) > 0.01f || Vector3.Distance(was.Scale, now.LocalScale) > 0.001f || MathF.Abs(was.Rot - now.LocalRotation) > 0.01f)
            {
                moved.Add($"{path} at frame {Time.FrameCount}");
                // The stored placement changes only when a move is reported, so slow drift adds
                // up: 0.004 units a frame passes unnoticed twice and is reported on the third
                // frame, at 0.012.
                rest[t] = now;
            }
        }
    }

    [Fact]
    public void Less_motion_credits_the_same_amounts_at_the_same_frames_and_keeps_the_effects_still()
    {
        var (moving, motion) = Play(reduced: false);
        var (still, moved) = Play(reduced: true);
        Assert.Empty(moved);
        // The same watch sees the effects move at full motion.
        foreach (var part in new[] { "UITip/TeXiao", "UITip/Reward/Bg", "Gift/Bg/IconBg/Mask/Gift1", "Gift/Bg/Button" })
            Assert.Contains(motion, m => m.StartsWith(part + " ", StringComparison.Ordinal));
        var a = moving.Split('\n');
        var b = still.Split('\n');
        // Compared before the loop, so a run with missing or extra frames fails here and the loop
        // cannot index past the shorter timeline.
        Assert.Equal(a.Length, b.Length);
        for (int i = 0; i < a.Length; i++) Assert.True(a[i] == b[i], $"line {i}: moving \"{a[i]}\" but still \"{b[i]}\"");
        // The script did credit something each time: a purchase, a bone drop and a wheel prize.
        Assert.Contains(" catcher", moving, StringComparison.Ordinal);
        Assert.Contains(" wheel", moving, StringComparison.Ordinal);
    }

    [Fact]
    public void The_settings_box_follows_the_desktop_until_the_player_chooses_and_the_choice_is_kept()
    {
        // The store has no motion key, so the desktop's preference decides until the box is
        // clicked.
        var dir = GameHost.DataDirWith(new Dictionary<string, object> { ["FirstEnter"] = 1, ["DOG"] = 1, ["Lan"] = "en" });
        using (var host = GameHost.BootIntoGame(new HostOptions { DataDirectory = dir, PrefersReducedMotion = true }))
        {
            host.Step(2);
            Assert.True(host.Engine.ReducedMotion);
            ShopTestKit.Open(host, "SheZhi");
            var box = host.Find<Toggle>("SheZhi/Panel/Options/Motion")!;
            Assert.True(box.isOn);
            Assert.True(host.Click("SheZhi/Panel/Options/Motion"));
            Assert.False(box.isOn);
            Assert.False(host.Engine.ReducedMotion);
        }
        // The desktop still asks for less motion, so only the saved choice can turn it off. A
        // choice of 0 therefore has to count as a choice and not as none made.
        using (var again = GameHost.BootIntoGame(new HostOptions { DataDirectory = dir, PrefersReducedMotion = true }))
        {
            again.Step(2);
            Assert.False(again.Engine.ReducedMotion);
            Assert.Equal(0, PlayerSettings.MotionChoice);
        }
    }
}
