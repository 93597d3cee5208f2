using Quillmere.Data;
using Quillmere.Panels;
using Quillmere.Platform;
using Quillmere.Tests.Support;
using Quillmere.UI;

namespace Quillmere.Tests.UI;

/// <summary>Popups get out of the way: what follows them waits, and Esc closes them as a click would.</summary>
[Collection("game")]
public sealed class PopupTests
{
    private static bool Showing(HeadlessHost host, string path) => host.Find(path) is { ActiveInHierarchy: true };

    private static bool CelebrationShows(HeadlessHost host) =>
        Showing(host, "UITip/Black") || Showing(host, "UITip/TeXiao") || Showing(host, "UITip/Text");

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void The_adoption_celebration_comes_first_and_the_name_panel_only_after_it_closes(bool byKey)
    {
        using var host = GameHost.BootIntoGame();
        host.Step(3);
        Assert.True(host.Click("DogChoose/Panel/Scroll/Content/Dog" + DATA.DogList.Dog[0].id + "/Buy"));
        host.Step();
        Assert.True(CelebrationShows(host));

        // Frame by frame until the player has closed the celebration: never both at once.
        bool closed = false;
        for (int frame = 0; frame < 60 * 12 && !SceneManager.IsLoaded(PetNamePanel.SceneName); frame++)
        {
            Assert.False(SceneManager.IsLoaded(PetNamePanel.SceneName) && CelebrationShows(host), "the name panel opened under the celebration");
            if (!closed && Tip.Instance!.Closable)
            {
                if (byKey) host.PressKey(Key.Escape);
                else Assert.True(host.Click("UITip/Black"));
                closed = true;
            }
            host.StepFrame(1 / 60f);
        }
        host.Step(2);
        Assert.True(closed, "the celebration never became closable");
        Assert.True(SceneManager.IsLoaded(PetNamePanel.SceneName), "the name panel did not follow the celebration");
        Assert.False(CelebrationShows(host));
    }

    [Theory]
    // popup, seconds waited before Esc (-1: until a click would close it), closed by it
    [InlineData("purchase", 0.5, false)]   // the burst still plays: a click would not close it yet
    [InlineData("purchase", 3.0, false)]   // its line is being typed
    [InlineData("purchase", -1, true)]
    [InlineData("prize", 0.0, true)]
    public void Esc_closes_a_popup_exactly_when_a_click_would(string popup, double wait, bool closes)
    {
        using var host = HudHost.Returning();
        var tip = Tip.Instance!;
        if (popup == "purchase") tip.ShowReward(1, 10);
        else tip.Reward(6, 20);
        if (wait >= 0) host.StepSeconds(wait);
        for (int i = 0; wait < 0 && i < 600 && !tip.Closable; i++) host.StepFrame(1 / 60f);
        bool clickWould = tip.Closable;
        // The typed line sits on a plate sized to hold it.
        if (Showing(host, "UITip/Text"))
        {
            var plate = host.Find("UITip/Text")!.RectTransform!.rect;
            var line = host.Find<Text>("UITip/Text/Text")!;
            Assert.True(plate.Height >= TextEstimate.Height(tip.textshow, line.RectTransform!.rect.Width, line.FontSize), "the plate is shorter than its line");
        }

        host.PressKey(Key.Escape);
        host.Step();

        Assert.Equal(closes, clickWould);
        Assert.Equal(!closes, Showing(host, "UITip/Black"));
        if (closes) Assert.False(Showing(host, "UITip/Text") || Showing(host, "UITip/ContinuePlate"), "a plate outlived its popup");
    }

    [Fact]
    public void Esc_over_a_popup_on_a_panel_closes_the_popup_and_leaves_the_panel()
    {
        using var host = HudHost.Returning();
        Assert.True(host.Click("BasicUI/BtnShop"));
        host.Step(3);
        Tip.Instance!.Reward(6, 20);
        host.Step();

        host.PressKey(Key.Escape);
        host.Step(2);
        Assert.False(Showing(host, "UITip/Black"));
        Assert.True(SceneManager.IsLoaded("Shop"));

        host.PressKey(Key.Escape);
        host.Step(2);
        Assert.False(SceneManager.IsLoaded("Shop"));
    }
}
