using Quillmere.Desktop.Rendering;

namespace Quillmere.Desktop.Tests.Rendering;

/// <summary>Frames recorded dry (nothing reaches the GPU) and compared as the window compares them.</summary>
internal static class RecordedFrames
{
    public static DrawList Record(Action draw, int width, int height)
    {
        var list = new DrawList();
        Quads.BeginFrame(list, width, height);
        draw();
        Quads.Flush();
        Quads.EndFrame();
        return list;
    }

    /// <summary>Where <paramref name="next"/> would change the window that shows <paramref name="shown"/>.</summary>
    public static DirtyRegion Changes(DrawList shown, DrawList next)
    {
        var dirty = new DirtyRegion();
        dirty.Clear(next.WindowWidth, next.WindowHeight);
        RetainedFrame.Compare(shown, next, dirty);
        return dirty;
    }
}
