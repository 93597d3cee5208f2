/*
 * Checks the speech bubble over the pet: where it stands, which way it faces, what it says, how it
 * goes away and how it shares the screen with popups. Tests drive the HUD through StopDialog,
 * ShowDialog and Say, then look at the newest child under its Dialog object. A call to ShowDialog
 * changes nothing while a bubble is up, so tests stop the running one first. Several tests set the
 * time scale to 0, which holds the pet still while host steps still run.
 */
using System.Numerics;
using Quillmere.Data;
using Quillmere.Platform;
using Quillmere.UI;
using Quillmere.World;

namespace Quillmere.Tests.UI;

[Collection("game")]
public sealed class BubbleTests
{
    // A window 1280 pixels wide; the virtual screen is 1080 units wide whatever the window.
    private const float WindowWidth = 1280, WindowHeight = 2276;

    /// <summary>Turns the camera so the pet stands at a window pixel column, and returns its screen point.</summary>
    private static Vector3 PutPetAtWindowX(HeadlessHost host, float windowX)
    {
        // Moves the camera sideways and leaves the pet where it is, so the pet's own position
        // plays no part in the result.
        var camera = Camera.Main!;
        var dog = GameManager.Instance!.GetDogPos();
        float virtualX = windowX * host.Engine.ScreenWidth / WindowWidth;
        var p = camera.Transform.Position;
        // Solves the screen position for the camera's X. Window pixel 700 of 1280 is 590.625 of
        // 1080 units, or 0.547 of the width, so the camera goes 0.047 view widths to the left of
        // the pet.
        camera.Transform.Position = new Vector3(dog.X - (virtualX / host.Engine.ScreenWidth - 0.5f) * camera.ViewWidth, p.Y, p.Z);
        var screen = camera.WorldToScreenPoint(dog);
        Assert.Equal(virtualX, screen.X, 2);
        return screen;
    }

    /// <summary>
    /// Takes the last child, because a stopped bubble can stay in the list until the next step.
    /// </summary>
    private static GameObject NewestBubble()
    {
        var dialog = BasicUIManager.Instance!.Dialog!.Transform;
        Assert.True(dialog.ChildCount > 0);
        return dialog.GetChild(dialog.ChildCount - 1).GameObject;
    }

    /// <summary>
    /// Pixel 640 is the exact middle, 540 of 1080 units, and is not mirrored: the bubble flips only
    /// past the middle.
    /// </summary>
    [Theory]
    [InlineData(700f, -1f)]
    [InlineData(640f, 1f)]
    [InlineData(100f, 1f)]
    public void The_bubble_mirrors_on_the_right_half_and_its_text_still_reads_forwards(float windowX, float scaleX)
    {
        using var host = HudHost.Returning(width: WindowWidth, height: WindowHeight);
        var hud = BasicUIManager.Instance!;
        hud.StopDialog();
        var screen = PutPetAtWindowX(host, windowX);
        hud.ShowDialog();
        Assert.True(BasicUIManager.ShowWord);

        var bubble = NewestBubble();
        var text = bubble.Transform.Find("Image/Text")!;
        Assert.Equal(new Vector3(scaleX, 1, 1), bubble.Transform.LocalScale);
        Assert.Equal(new Vector3(scaleX, 1, 1), text.LocalScale);
        // The text carries the same flip as its parent, and -1 times -1 gives 1, so the letters
        // are not mirrored on screen.
        Assert.Equal(1f, text.LossyScale.X);
        Assert.Equal(screen.X, bubble.Transform.Position.X, 2);
        Assert.Equal(screen.Y + 200, bubble.Transform.Position.Y, 2);
    }

    [Fact]
    public void The_bubble_types_a_pet_line_and_a_second_ask_changes_nothing()
    {
        using var host = HudHost.Returning();
        var hud = BasicUIManager.Instance!;
        host.Engine.Clock.TimeScale = 0; // hold the pet still, so it does not walk the bubble away
        hud.StopDialog();
        hud.ShowDialog();
        host.Step();
        var bubble = NewestBubble();
        var text = bubble.Transform.Find("Image/Text")!.GameObject.GetComponent<Text>()!;
        var lines = DATA.DogWordList.Select(w => DATA.GetLan(w)).ToList();
        Assert.Contains(text.text, lines);
        // The whole line is in the text from the start and typing only raises the number of
        // visible characters. With time stopped that number stays 0.
        Assert.Equal(0, text.MaxVisibleCharacters);
        var line = text.text;

        hud.ShowDialog();
        host.Step();
        Assert.Same(bubble, NewestBubble());
        Assert.Equal(1, hud.Dialog!.Transform.ChildCount);
        Assert.Equal(line, text.text);
    }

    [Fact]
    public void Stopping_removes_the_bubble_and_stopping_again_does_nothing()
    {
        using var host = HudHost.Returning();
        var hud = BasicUIManager.Instance!;
        host.Engine.Clock.TimeScale = 0;
        hud.StopDialog();
        // Lets the stopped bubble leave the list, so the next stop finds none and the count of 1
        // below is the new bubble alone.
        host.Step();
        hud.StopDialog();
        Assert.False(BasicUIManager.ShowWord);
        hud.ShowDialog();
        host.Step();
        Assert.Equal(1, hud.Dialog!.Transform.ChildCount);
        hud.StopDialog();
        // The flag falls at once, while the bubble itself is gone from the list only after the
        // next step.
        Assert.False(BasicUIManager.ShowWord);
        host.Step();
        Assert.Equal(0, hud.Dialog.Transform.ChildCount);
        hud.StopDialog();
        host.Step();
        Assert.Equal(0, hud.Dialog.Transform.ChildCount);
    }

    [Theory]
    // the popup: the adoption's celebration (its typed line on a plate) or a prize
    [InlineData(false, 5, 0)]
    [InlineData(true, 6, 30)]
    public void The_dogs_bubble_and_a_popups_plates_never_lie_over_each_other(bool prize, int type, int amount)
    {
        using var host = HudHost.Returning();
        var hud = BasicUIManager.Instance!;
        var tip = Tip.Instance!;
        host.Engine.Clock.TimeScale = 0; // hold the pet still, so it does not walk the bubble away
        hud.StopDialog();
        hud.Say("Woof! Everything here is new and exciting!");
        host.Step();
        Assert.True(NewestBubble().ActiveInHierarchy);

        // A prize popup is complete after one call. The celebration goes through stages, which are
        // called here in turn because stopped time would not bring them; AddClick has to come last
        // so that the popup can be closed.
        if (prize) tip.Reward(type, amount);
        else
        {
            tip.ShowReward(type, amount);
            tip.ShowText();
            tip.AddClick();
        }
        host.Step();
        AssertApart(host, NewestBubble(), "a line said before the popup");
        // A line the dog says while the popup shows keeps apart too.
        hud.StopDialog();
        hud.Say("Woof!");
        host.Step();
        AssertApart(host, NewestBubble(), "a line said under the popup");

        // Runs the click handler directly, so the check does not depend on where the pointer could
        // reach.
        tip.Black!.onClick.Invoke();
        host.Step();
        Assert.True(NewestBubble().ActiveInHierarchy, "the bubble did not come back once the popup closed");
    }

    /// <summary>
    /// Passes when the bubble is hidden or when it overlaps none of the popup's visible pieces.
    /// Either way of keeping apart is accepted.
    /// </summary>
    private static void AssertApart(HeadlessHost host, GameObject bubble, string when)
    {
        if (!bubble.ActiveInHierarchy) return;
        var drawn = ((RectTransform)bubble.Transform.Find("Image")!).ScreenRect;
        foreach (var path in new[] { "UITip/Text", "UITip/ContinuePlate", "UITip/Reward" })
        {
            // Each popup shows only some of these pieces, so a missing or hidden one is skipped.
            if (host.Find(path) is not { ActiveInHierarchy: true } plate) continue;
            var under = drawn.Intersect(((RectTransform)plate.Transform).ScreenRect);
            // An overlap needs both width and height above zero, so rectangles that only share an
            // edge count as apart.
            Assert.True(under.Width <= 0 || under.Height <= 0, $"{when}: the bubble {drawn} and {path} lie over each other");
        }
    }
}
