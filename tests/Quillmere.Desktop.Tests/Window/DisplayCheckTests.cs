using Quillmere.Desktop.Window;

namespace Quillmere.Desktop.Tests.Window;

public class DisplayCheckTests
{
    [Theory]
    [InlineData(null, null, false)]
    [InlineData("", "", false)]
    [InlineData("  ", null, false)]
    [InlineData(":0", null, true)]
    [InlineData(null, "wayland-0", true)]
    [InlineData(":99", "wayland-1", true)]
    public void A_window_needs_an_X_or_Wayland_display(string? display, string? wayland, bool expected)
    {
        Assert.Equal(expected, DisplayCheck.HasDisplay(name => name switch
        {
            "DISPLAY" => display,
            "WAYLAND_DISPLAY" => wayland,
            _ => null,
        }));
    }
}
