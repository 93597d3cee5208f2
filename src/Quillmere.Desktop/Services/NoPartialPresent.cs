using Quillmere.Desktop.Rendering;

namespace Quillmere.Desktop.Services;

/// <summary>
/// Where the system offers no copy of part of the back buffer (Windows' OpenGL binding has no
/// standard one, and its drivers draw on the graphics card): every frame is drawn whole and swapped.
/// </summary>
internal sealed class NoPartialPresent : IPartialPresent
{
    public bool Available => false;

    public (int W, int H) ServerSize() => (-1, -1);

    public void Show(DirtyRegion region, int windowHeight)
    {
    }
}
