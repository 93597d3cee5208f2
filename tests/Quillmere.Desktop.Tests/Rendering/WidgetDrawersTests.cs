/*
 * Checks which drawer a WidgetDrawers set gives for a widget, by calling Find on fresh widgets and
 * looking at the type and Layer of the answer; no picture is drawn. The first class covers the
 * standard set and drawers registered later, the second the window's set with its focus ring. The
 * two private drawers have empty bodies because only the lookup matters.
 */
using Quillmere.Desktop.Rendering;
using Quillmere.Desktop.Rendering.Widgets;
using Quillmere.Platform;

namespace Quillmere.Desktop.Tests.Rendering;

public class WidgetDrawersTests
{
    private sealed class Badge : Graphic;

    private sealed class BadgeDrawer : WidgetDrawer<Badge>
    {
        public override int Layer => 2;
        protected override void Draw(Badge widget, RectTransform rect, SceneRenderer renderer) { }
    }

    private sealed class AnyGraphicDrawer : WidgetDrawer<Graphic>
    {
        public override int Layer => 0;
        protected override void Draw(Graphic widget, RectTransform rect, SceneRenderer renderer) { }
    }

    [Fact]
    public void The_standard_drawers_cover_images_and_texts_and_nothing_else()
    {
        var d = WidgetDrawers.Standard();
        Assert.IsType<ImageDrawer>(d.Find(new Image()));
        Assert.IsType<TextDrawer>(d.Find(new Quillmere.Platform.Text()));
        // Modifiers change how a neighbour draws and draw nothing themselves.
        Assert.Null(d.Find(new Button()));
        Assert.Null(d.Find(new Mask()));
        Assert.Null(d.Find(new Outline()));
        // A label sits over the image of the same object.
        Assert.True(d.Find(new Image())!.Layer < d.Find(new Quillmere.Platform.Text())!.Layer);
    }

    [Fact]
    public void A_new_widget_draws_through_its_own_drawer_or_its_base_types()
    {
        var d = WidgetDrawers.Standard();
        // Asked before any registration on purpose: the set has now answered null for Badge once,
        // and the later lookups must not repeat that.
        Assert.Null(d.Find(new Badge()));
        d.Register(new AnyGraphicDrawer());
        // The earlier "nothing" answer for the type is not kept once a base type gains a drawer.
        Assert.IsType<AnyGraphicDrawer>(d.Find(new Badge()));
        // A drawer for the base type Graphic must not take Image away from the drawer it already
        // had.
        Assert.IsType<ImageDrawer>(d.Find(new Image()));
        // Badge now has two candidates, its own drawer and its base type's. The nearer type must
        // win, although the last lookup gave the other.
        d.Register(new BadgeDrawer());
        Assert.IsType<BadgeDrawer>(d.Find(new Badge()));
    }
}

public class FocusRingDrawerTests
{
    [Fact]
    public void The_window_rings_every_pressable_widget_above_its_picture_and_label()
    {
        var d = WidgetDrawers.Window();
        foreach (var pressable in new Selectable[] { new Button(), new Toggle(), new Slider(), new InputField() })
        {
            var ring = d.Find(pressable);
            Assert.IsType<FocusRingDrawer>(ring);
            // An object's widgets are queued lower layers first, so the ring needs a strictly
            // greater layer; at an equal one component order would decide.
            Assert.True(ring!.Layer > d.Find(new Quillmere.Platform.Text())!.Layer);
        }
        Assert.IsType<ImageDrawer>(d.Find(new Image()));
        Assert.Null(d.Find(new Mask()));
    }
}
