using System.Numerics;

namespace Quillmere.Platform.Tests;

/// <summary>
/// The reading order the keyboard focus walks is found by casting a ray at every control: it is
/// found once a frame however often it is read, and still follows the screen when a control
/// appears in the same frame or moves by the next.
/// </summary>
public class ReadingOrderTests
{
    // Counts how often the order's search looks at it: once per search.
    private sealed class Counted : Selectable
    {
        public int Looks;

        public override bool AcceptsPointer
        {
            get
            {
                Looks++;
                return base.AcceptsPointer;
            }
        }
    }

    private static List<string> Names(HeadlessHost host) => host.Focus.Order.Select(s => s.GameObject.Name).ToList();

    [Fact]
    public void The_order_is_found_once_a_frame_however_often_it_is_read_and_follows_the_screen_as_it_changes()
    {
        using var host = Fixture.Boot("Ui");
        var counted = host.Find("Ui/Full")!.AddComponent<Counted>();
        host.Step(2);

        var first = Names(host);
        Assert.Equal(["Over", "Slider", "Btn"], first.Where(n => n is "Over" or "Slider" or "Btn"));
        int looks = counted.Looks;
        for (int i = 0; i < 50; i++) Assert.Equal(first, Names(host));
        Assert.Equal(looks, counted.Looks);

        // Shown in this very frame: in the order at once.
        host.Find("Ui/BottomBar/Hidden")!.SetActive(true);
        Assert.Contains("Hidden", Names(host));

        // Moved below the slider (nothing in the tree changed): read there from the next frame.
        host.Find("Ui/Over")!.RectTransform!.AnchoredPosition = new Vector2(450, -400);
        host.Step();
        var moved = Names(host);
        Assert.True(moved.IndexOf("Over") > moved.IndexOf("Slider"), string.Join(" | ", moved));
    }
}
