using Quillmere.Desktop.Rendering;
using Quillmere.Desktop.Rendering.Widgets;
using Quillmere.Platform;

namespace Quillmere.Desktop.Tests.Rendering;

/// <summary>
/// The renderer's per-object widget queue and its stack of mask rectangles: an object with many
/// widgets draws every one of them, masks nested deep clip each level to the right rectangle, and
/// once grown, a frame like the last allocates nothing.
/// </summary>
public sealed class RendererBuffersTests
{
    private sealed class AtLayer(int layer) : IWidgetDrawer
    {
        public int Layer => layer;
        public void Draw(Component widget, RectTransform rect, SceneRenderer renderer) { }
    }

    private static readonly IWidgetDrawer[] Layers = [new AtLayer(0), new AtLayer(1), new AtLayer(2)];

    [Theory]
    [InlineData(8)]
    [InlineData(9)]
    [InlineData(40)]
    public void Every_widget_of_an_object_is_queued_lower_layers_first_and_in_component_order_within_a_layer(int widgets)
    {
        var queue = new WidgetQueue();
        var components = new Component[widgets];
        for (var i = 0; i < widgets; i++)
        {
            components[i] = new Image();
            // Layers 2, 1, 0, 2, 1, 0...: every insertion has to move past the ones above it.
            queue.Add(components[i], Layers[2 - i % 3]);
        }

        Assert.Equal(widgets, queue.Count);
        var drawn = new List<Component>();
        for (var i = 0; i < queue.Count; i++) drawn.Add(queue[i].Widget);
        var expected = components.Select((c, i) => (c, layer: 2 - i % 3, i)).OrderBy(x => x.layer).ThenBy(x => x.i).Select(x => x.c);
        Assert.Equal(expected, drawn);

        queue.Clear();
        Assert.Equal(0, queue.Count);
    }

    [Theory]
    [InlineData(32)]
    [InlineData(33)]
    [InlineData(100)]
    public void Masks_nested_deep_clip_each_level_to_itself_cut_by_its_parents_and_give_each_parent_back(int masks)
    {
        var stack = new ScissorStack();
        stack.Reset((0, 0, 1000, 1000));
        var pushed = new List<(int X, int Y, int W, int H)> { stack.Top };
        for (var i = 1; i <= masks; i++)
        {
            // Each mask is one pixel in from its parent on the left and top and reaches past it
            // on the right: its rectangle is the two cut together.
            var rect = stack.Push(i, i, 2000, 1000 - i);
            Assert.Equal((i, i, 1000 - i, 1000 - 2 * i), rect);
            pushed.Add(rect);
        }
        Assert.Equal(masks + 1, stack.Depth);
        Assert.Equal(pushed[^1], stack.Top);

        for (var depth = masks; depth >= 1; depth--)
        {
            Assert.True(stack.Pop(out var parent));
            Assert.Equal(pushed[depth - 1], parent);
        }
        Assert.False(stack.Pop(out _));
        Assert.Equal(0, stack.Depth);
    }

    [Fact]
    public void A_mask_outside_its_parent_clips_everything_and_one_without_a_parent_is_itself()
    {
        var stack = new ScissorStack();
        Assert.Equal((10, 20, 30, 40), stack.Push(10, 20, 40, 60));
        Assert.Equal((100, 100, 0, 0), stack.Push(100, 100, 120, 130));
    }

    [Fact]
    public void Once_grown_a_frame_like_the_last_allocates_nothing()
    {
        var queue = new WidgetQueue();
        var stack = new ScissorStack();
        var widgets = Enumerable.Range(0, 20).Select(_ => (Component)new Image()).ToArray();
        void Frame()
        {
            stack.Reset((0, 0, 500, 500));
            for (var i = 0; i < 50; i++) stack.Push(i, i, 500 - i, 500 - i);
            while (stack.Pop(out _)) { }
            for (var i = 0; i < widgets.Length; i++) queue.Add(widgets[i], Layers[i % 3]);
            queue.Clear();
        }

        Frame();
        var before = GC.GetAllocatedBytesForCurrentThread();
        Frame();
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }
}
