using Quillmere.Data;
using Quillmere.Platform;
using Quillmere.Tests.Settings;
using Quillmere.Tests.Support;
using Quillmere.UI;
using Quillmere.World;

namespace Quillmere.Tests.World;

/// <summary>
/// Companion mode from the game's side: switching in and out changes nothing of the player's
/// state and the world goes on exactly as it would have in the full window.
/// </summary>
[Collection("game")]
public sealed class CompanionTests
{
    private const string Button = "SheZhi/Panel/Companion";

    private static Dictionary<string, object> Returning() => new()
    {
        ["FirstEnter"] = 1, ["DOG"] = 3, ["Name"] = 3, ["Lan"] = "en", ["Bone"] = 777, ["Gift"] = 4,
        ["JiE"] = 61, ["KouKe"] = 52, ["KaiXin"] = 43, ["time_JianGe"] = 60,
    };

    private sealed record Snapshot(int Bone, int Can, int JiE, int KouKe, int KaiXin, int DOG, int Scene, string Lan, int Sound,
        float DogX, float DogY, bool Walking, string Save);

    private static Snapshot Take(HeadlessHost host)
    {
        var dog = Companion.Dog!;
        var p = dog.Transform.LocalPosition;
        var save = File.ReadAllText(Path.Combine(host.DataDirectory, PreferencesStore.FileName));
        return new Snapshot(PUB.Bone, PUB.Can, PUB.JiE, PUB.KouKe, PUB.KaiXin, PUB.DOG, PUB.Scene, PUB.Lan, PUB.Sound, p.X, p.Y, dog.IsMove, save);
    }

    /// <summary>
    /// Plays 150 seconds (the needs fall three times, the dog walks and stands); with a way given,
    /// it goes on the desktop that way at 20 s and comes back with C at 120 s. Without one, the
    /// same frames pass in the full game.
    /// </summary>
    private static Snapshot Play(string how, bool switching)
    {
        using var host = GameHost.BootIntoGame(new HostOptions { DataDirectory = GameHost.DataDirWith(Returning()), Seed = 21 });
        if (how == "button") SettingsHost.OpenSettings(host);
        host.StepSeconds(20);
        var before = Take(host);
        if (!switching) host.Step();
        else if (how == "key") host.PressKey(Key.C);
        else Assert.True(host.Click(Button), "the companion button could not be pressed");
        if (switching)
        {
            Assert.True(Companion.Active, how + " did not put the dog on the desktop");
            // The switch itself changes nothing of the player's state.
            Assert.Equal(before with { DogX = 0, DogY = 0, Walking = false }, Take(host) with { DogX = 0, DogY = 0, Walking = false });
        }
        host.StepSeconds(100);
        if (switching) host.PressKey(Key.C);
        else host.Step();
        Assert.False(Companion.Active);
        host.StepSeconds(30);
        return Take(host);
    }

    [Theory]
    [InlineData("key")]
    [InlineData("button")]
    public void On_the_desktop_and_back_the_game_is_exactly_where_the_full_window_would_have_it(string how)
    {
        var twin = Play(how, switching: false);
        var switched = Play(how, switching: true);
        Assert.Equal(twin, switched);
        // The world ran meanwhile: the needs fell on time and were saved.
        Assert.Equal((61 - 3, 52 - 3, 43 - 3), (switched.JiE, switched.KouKe, switched.KaiXin));
        Assert.Equal(777, switched.Bone);
    }

    [Fact]
    public void Esc_on_the_desktop_leaves_the_hidden_panel_open_and_works_again_in_the_full_game()
    {
        using var host = GameHost.BootIntoGame(new HostOptions { DataDirectory = GameHost.DataDirWith(Returning()) });
        Assert.True(host.Click("BasicUI/BtnShop"));
        host.Step(2);
        Assert.True(SceneManager.IsLoaded("Shop"));

        host.PressKey(Key.C);
        Assert.True(Companion.Active);
        host.PressKey(Key.Escape);
        host.Step(2);
        Assert.True(SceneManager.IsLoaded("Shop"), "Esc closed a panel the player could not see");

        host.PressKey(Key.C);
        Assert.False(Companion.Active);
        Assert.True(SceneManager.IsLoaded("Shop"), "the panel open before is open again");
        host.PressKey(Key.Escape);
        host.Step(2);
        Assert.False(SceneManager.IsLoaded("Shop"));
    }

    [Fact]
    public void Before_a_dog_is_chosen_there_is_nothing_to_put_on_the_desktop()
    {
        using var host = GameHost.BootIntoGame(new HostOptions
        {
            DataDirectory = GameHost.DataDirWith(new Dictionary<string, object> { ["FirstEnter"] = 0, ["Lan"] = "en" }),
        });
        Assert.True(SceneManager.IsLoaded("DogChoose"));
        Assert.False(Companion.CanEnter);
        host.PressKey(Key.C);
        Assert.False(Companion.Active);
        host.Step(3);
        Assert.Equal(SettingsHost.UiText(Companion.NoDogTip, "en"), SettingsHost.TextAt(host, SettingsHost.TipText));

        // Asked for at start-up, it waits rather than failing: the window takes it up once a dog is out.
        Companion.Wanted = true;
        Assert.False(Companion.Enter());
        Assert.False(Companion.Active);
    }

    [Fact]
    public void The_game_alone_answers_what_the_window_shows_and_a_dog_that_went_away_takes_the_desktop_with_it()
    {
        using var host = GameHost.BootIntoGame(new HostOptions { DataDirectory = GameHost.DataDirWith(Returning()) });
        var dog = Companion.Dog;
        Assert.NotNull(dog);
        Assert.Null(Companion.Shown());

        // A start's wish is taken up once there is a dog, and only once.
        Companion.Wanted = true;
        Assert.Same(dog, Companion.Shown());
        Assert.True(Companion.Active);
        Assert.False(Companion.Wanted);
        Assert.Same(dog, Companion.Shown());

        // A click on the dog only asks to leave; the answer is the full game from then on.
        Companion.Leave();
        Assert.Null(Companion.Shown());
        Assert.False(Companion.Active);

        // On the desktop again, the dog goes (another breed is being placed): the mode goes with it.
        Assert.True(Companion.Enter());
        dog!.GameObject.SetActive(false);
        Assert.Null(Companion.Shown());
        Assert.False(Companion.Active);
        dog.GameObject.SetActive(true);
        Assert.Null(Companion.Shown());
    }

    [Theory]
    [InlineData("en", "Companion mode")]
    [InlineData("zh", "桌面陪伴模式")]
    [InlineData("ara", "وضع الرفيق")]
    public void The_settings_button_is_labelled_in_the_players_language_and_follows_a_change(string lan, string label)
    {
        using var host = SettingsHost.BootReturning("en");
        SettingsHost.OpenSettings(host);
        SettingsHost.ClickLanguage(host, lan);
        host.Step(2);
        Assert.Equal(label, SettingsHost.TextAt(host, Button + "/Text"));
        Assert.True(host.CanPointerReach(host.Find(Button)!, host.Find(Button)!.RectTransform!.ScreenRect.Center),
            "the companion button is covered");
    }
}
