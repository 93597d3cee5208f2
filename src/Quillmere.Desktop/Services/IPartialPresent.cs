using Quillmere.Desktop.Rendering;

namespace Quillmere.Desktop.Services;

/// <summary>
/// Shows parts of the window's back buffer without a swap, so the back buffer keeps the whole
/// picture and the next frame need only draw where it differs. The companion runs all day in a
/// software-drawn window: a swap would make the driver copy the whole window out each frame and
/// leave the next frame's buffer undefined, so every frame would be drawn whole.
/// </summary>
internal interface IPartialPresent
{
    /// <summary>Whether <see cref="Show"/> works here; asked once the window's drawing context exists.</summary>
    bool Available { get; }

    /// <summary>
    /// The window's size as the display server has it now (a round trip). The driver sizes its
    /// back buffer from it around a swap and keeps that size until the next swap, so parts are
    /// copied only while it matches the frame's.
    /// </summary>
    (int W, int H) ServerSize();

    /// <summary>Copies these rectangles (window pixels from the top-left corner) of the back buffer to the window.</summary>
    void Show(DirtyRegion region, int windowHeight);
}
