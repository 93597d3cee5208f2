using Quillmere.Data;
using Quillmere.Panels;
using Quillmere.Platform;
using Quillmere.Tests.Support;
using Quillmere.World;
using static Quillmere.Tests.Input.KeyDriver;

namespace Quillmere.Tests.Input;

/// <summary>
/// A new player's first session without ever touching the pointer: agree to the terms, adopt,
/// buy food, exchange bones for a can, collect a gift drop and spin the wheel, switch the language,
/// close the settings and quit; once on the keyboard and once on a gamepad.
/// </summary>
[Collection("game")]
public sealed class KeysOnlySessionTests
{
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_whole_first_session_is_played_without_the_pointer(bool pad)
    {
        var dir = Path.Combine(Path.GetTempPath(), "quillmere-test-" + Guid.NewGuid().ToString("N"));
        using var host = GameHost.Boot(new HostOptions { DataDirectory = dir, Seed = 5 });
        host.Step(3);
        void Go(string target)
        {
            WaitFor(host, target);
            if (pad) PadTo(host, target);
            else TabTo(host, target);
        }
        void Press()
        {
            if (pad) host.PressPad(PadButton.A);
            else host.PressKey(Key.Enter);
            host.Step(3);
        }
        void Back()
        {
            if (pad) host.PressPad(PadButton.B);
            else host.PressKey(Key.Escape);
            host.Step(3);
        }
        host.Engine.Input.MovePointer(new System.Numerics.Vector2(-100, -100));

        // The terms, then the adoption panel the game opens by itself.
        Go("ZhengCe/Panel/Panel2/TongYi");
        Press();
        host.StepSeconds(2.5);
        Go("DogChoose/Panel/Scroll/Content/Dog3/Buy");
        Press();
        Assert.Equal(3, PUB.DOG);
        DismissPopups(host, pad);
        // The name the puppy is asked for: typed at once into the field the focus starts on, and
        // Enter there keeps it.
        WaitFor(host, "PetName/Panel/Field");
        Assert.Equal("PetName/Panel/Field", PathOf(host.Focus.Focused!));
        Assert.NotNull(host.Engine.Events.Focused);
        var field = host.Find<InputField>("PetName/Panel/Field")!;
        while (field.text.Length > 0) host.PressKey(Key.Backspace);
        host.Engine.Input.TypeText("Biscuit");
        host.Step();
        host.PressKey(Key.Enter);
        host.Step(2);
        Assert.Null(host.Engine.Events.Focused);
        Assert.False(SceneManager.IsLoaded("PetName"));
        Assert.Equal("Biscuit", Quillmere.Data.PetPlay.PetName);

        // Food from the shop.
        Go("BasicUI/BtnShop");
        Press();
        Assert.True(SceneManager.IsLoaded("Shop"));
        Assert.Equal("Shop/Bg/IconBg/Scroll/Content/Item101/Buy", PathOf(host.Focus.Focused!));
        int price = DATA.Shop(101)!.price;
        Press();
        Assert.Equal(300 - price, PUB.Bone);
        DismissPopups(host, pad);
        Back();
        Assert.False(SceneManager.IsLoaded("Shop"));

        // One can for bones.
        Go("BasicUI/wood/AddCan");
        Press();
        Assert.Equal("AddCan/Bg/Exchange/Add/Enter", PathOf(host.Focus.Focused!));
        int bones = PUB.Bone;
        Press();
        Assert.Equal(1, PUB.Can);
        Assert.True(PUB.Bone < bones);
        DismissPopups(host, pad);
        Back();

        // A gift drop, reached among the HUD's controls, opens the wheel; a video spins it.
        DropManager.Instance!.Generate = false;
        DropManager.Instance.SpawnObject(1, 1f, 1, 0);
        host.StepSeconds(1.5);
        Go("Drops/Drop/Gift1");
        Press();
        Assert.True(SceneManager.IsLoaded("Gift"));
        Assert.Equal("Gift/Bg/Button", PathOf(host.Focus.Focused!));
        var gift = Gift.Instance!;
        int cans = PUB.Can, bonesBefore = PUB.Bone, hunger = PUB.JiE;
        host.StepSeconds(1);
        Press();
        WaitFor(host, "CloseAd", 15);
        Go("CloseAd");
        Press();
        for (int i = 0; i < 60 * 30 && SceneManager.IsLoaded("Gift"); i++) host.Step();
        Assert.False(SceneManager.IsLoaded("Gift"), "the wheel never paid out");
        switch (gift.GiftType)
        {
            case 5: Assert.Equal(cans + gift.GiftNum, PUB.Can); break;
            case 6: Assert.Equal(bonesBefore + gift.GiftNum, PUB.Bone); break;
            case 4: Assert.Equal(gift.GiftId, PUB.Scene); break;
            default: Assert.Equal(Math.Min(100, hunger + gift.GiftBuff), PUB.JiE); break;
        }
        DismissPopups(host, pad);

        // French, then close the settings.
        Go("BasicUI/wood/shezhi");
        Press();
        Go("SheZhi/Panel/Scroll/Content/Lan_fra");
        Press();
        Assert.Equal("fra", PUB.Lan);
        Back();
        Assert.False(SceneManager.IsLoaded("SheZhi"));
        Assert.Equal("BasicUI/wood/shezhi", PathOf(host.Focus.Focused!));

        host.Quit();
        var saved = File.ReadAllText(Path.Combine(dir, PreferencesStore.FileName));
        Assert.Contains("\"Lan\": \"fra\"", saved.Replace("\":\"", "\": \""), StringComparison.Ordinal);
        Assert.Contains("Biscuit", saved, StringComparison.Ordinal);
        Assert.DoesNotContain(host.Errors, e => !e.Contains("KiteAd", StringComparison.Ordinal));
        Directory.Delete(dir, true);
    }
}
