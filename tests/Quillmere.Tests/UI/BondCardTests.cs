/*
 * Opens the status panel for a returning player whose save holds a chosen number of days together,
 * then reads the bond and trick widgets by their paths. Level, badge, progress and known tricks
 * all follow from that one number, so a test picks its situation through Open's days argument. The
 * later tests ask for tricks by key, by click and directly through DogTricks, and check the
 * mirrored layout in Arabic.
 */
using Quillmere.Data;
using Quillmere.Platform;
using Quillmere.Tests.Input;
using Quillmere.UI;
using Quillmere.World;

namespace Quillmere.Tests.UI;

/// <summary>The status panel's bond and tricks: what it shows at a level, and asking for a trick from it.</summary>
[Collection("game")]
public sealed class BondCardTests
{
    /// <summary>
    /// Returns with the panel open and checked. The caller owns the host and must dispose it.
    /// </summary>
    private static HeadlessHost Open(int days, string lan = "en")
    {
        var host = HudHost.Returning(new Dictionary<string, object> { [Bond.DaysKey] = days, [Bond.TricksShownKey] = 63, ["Lan"] = lan });
        Assert.True(host.Click("BasicUI/BtnState"));
        host.Step(2);
        Assert.True(SceneManager.IsLoaded("State"));
        return host;
    }

    /// <summary>
    /// Progress is the share of the current level's span already passed. Level 4 runs from 6 to 10
    /// days, so 7 days gives 1/4; level 8 runs from 28 to 36, so 30 days gives 2/8. The top level
    /// has no next step and shows a full bar.
    /// </summary>
    [Theory]
    [InlineData(0, "Bond level 1", "Days together: 0", "Next level at 1 days", "UI/Bond/Badge1", 0f, 0)]
    [InlineData(7, "Bond level 4", "Days together: 7", "Next level at 10 days", "UI/Bond/Badge2", 0.25f, 3)]
    [InlineData(30, "Bond level 8", "Days together: 30", "Next level at 36 days", "UI/Bond/Badge4", 2 / 8f, 6)]
    [InlineData(45, "Bond level 10", "Days together: 45", "Top level reached!", "UI/Bond/Badge5", 1f, 6)]
    public void The_panel_shows_the_bond_beside_the_card_and_every_trick_known_or_not(int days, string level, string together, string next, string badge, float progress, int known)
    {
        using var host = Open(days);
        Assert.Equal(level, host.Find<Text>("State/Panel/Bond/Level")!.text);
        Assert.Equal(together, host.Find<Text>("State/Panel/Bond/Days")!.text);
        Assert.Equal(next, host.Find<Text>("State/Panel/Bond/Next")!.text);
        Assert.Equal(badge, host.Find<Image>("State/Panel/Bond/Badge")!.Sprite!.Path);
        Assert.Equal(progress, host.Find<Slider>("State/Panel/Bond/Slider")!.value, 3);
        // Tricks are learned in the order of Tricks.All, so a count is enough to tell known from
        // unknown: with 3 known, indexes 0 to 2 can be pressed and the rest name the level that
        // brings them.
        for (int i = 0; i < Tricks.All.Length; i++)
        {
            var button = host.Find<Button>("State/Panel/Tricks/" + Tricks.All[i].Clip)!;
            var label = host.Find<Text>("State/Panel/Tricks/" + Tricks.All[i].Clip + "/Text")!.text;
            Assert.Equal(i < known, button.Interactable);
            Assert.Equal(i < known ? Tricks.Name(i) : "From level " + Tricks.All[i].Level, label);
        }
        // The described card keeps its texts.
        Assert.Equal("Age: 1", host.Find<Text>("State/Panel/Jieshao/Age")!.text);
    }

    [Fact]
    public void A_trick_asked_from_the_panel_by_keys_closes_it_and_the_dog_does_it()
    {
        using var host = Open(7);
        KeyDriver.TabTo(host, "Tricks/Spin");
        host.PressKey(Key.Enter);
        host.Step(2);
        Assert.False(SceneManager.IsLoaded("State"));
        // The scene going is not enough: this flag marks a panel as open, and other parts of the
        // game wait while it is set.
        Assert.False(BasicUIManager.isUI);
        // Playing holds the trick's index, counted from zero, so Spin is the third trick and the
        // last one known at level 4.
        Assert.Equal(2, DogTricks.Current!.Playing);
        Assert.Equal("Spin", DogTricks.Current.GetComponent<Animator>()!.CurrentState);
        Assert.Contains("Audio/Dog/Yip", host.Audio.Played);
    }

    [Fact]
    public void A_trick_not_learned_cannot_be_asked()
    {
        using var host = Open(7);
        Assert.False(host.Find<Button>("State/Panel/Tricks/PlayDead")!.Interactable);
        // The click's result is ignored on purpose; what counts is that the panel stays open,
        // since a trick that starts closes it.
        host.Click("State/Panel/Tricks/PlayDead");
        host.Step(2);
        Assert.True(SceneManager.IsLoaded("State"));
        // Asks past the button. DogTricks checks the level itself, so the greyed button is not the
        // only thing that stops an unknown trick.
        Assert.False(DogTricks.Current!.Ask(4));
    }

    [Fact]
    public void In_Arabic_the_bond_reads_from_the_right()
    {
        using var host = Open(7, "ara");
        var badge = ((RectTransform)host.Find("State/Panel/Bond/Badge")!.Transform).ScreenRect;
        var level = ((RectTransform)host.Find("State/Panel/Bond/Level")!.Transform).ScreenRect;
        Assert.True(badge.Center.X > level.Center.X, "the tag should stand right of the texts");
        var sit = ((RectTransform)host.Find("State/Panel/Tricks/Sit")!.Transform).ScreenRect;
        var shake = ((RectTransform)host.Find("State/Panel/Tricks/Shake")!.Transform).ScreenRect;
        Assert.True(sit.Center.X > shake.Center.X, "the first trick should be on the right of its row");
        // The bar must fill from the right as well; moving its rectangle alone would leave it
        // filling from the left.
        Assert.True(host.Find<Slider>("State/Panel/Bond/Slider")!.RightToLeft);
        Assert.Equal(Tricks.Fill(Tricks.BondLevelText, "4"), host.Find<Text>("State/Panel/Bond/Level")!.text);
    }
}
