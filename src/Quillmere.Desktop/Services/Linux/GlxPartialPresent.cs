using Quillmere.Desktop.Native;
using Quillmere.Desktop.Rendering;

namespace Quillmere.Desktop.Services.Linux;

/// <summary>
/// Parts of the back buffer copied to the window with the GLX copy-sub-buffer extension, which
/// Mesa's software and hardware drivers offer. Asked once, on the first frame, from the context
/// the window library made current; without the extension (or without libGL) frames are swapped
/// whole as before.
/// </summary>
internal sealed unsafe class GlxPartialPresent : IPartialPresent
{
    private bool _asked;
    private bool _available;
    private nint _display;
    private ulong _drawable;
    private delegate* unmanaged<nint, ulong, int, int, int, int, void> _copy;

    public bool Available
    {
        get
        {
            if (!_asked) Ask();
            return _available;
        }
    }

    private void Ask()
    {
        try
        {
            var display = Glx.CurrentDisplay();
            var drawable = Glx.CurrentDrawable();
            // No context yet (asked before the window opened): ask again on a later frame.
            if (display == 0 || drawable == 0) return;
            _asked = true;
            if (!Glx.HasExtension(display, X11.DefaultScreenOfBorrowed(display), Glx.CopySubBufferExtension)) return;
            var copy = Glx.CopySubBuffer();
            if (copy == null) return;
            _display = display;
            _drawable = drawable;
            _copy = copy;
            _available = true;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            _asked = true;
        }
    }

    public (int W, int H) ServerSize()
    {
        if (!_available) return (-1, -1);
        Glx.QueryDrawable(_display, _drawable, Glx.Width, out var w);
        Glx.QueryDrawable(_display, _drawable, Glx.Height, out var h);
        return ((int)w, (int)h);
    }

    public void Show(DirtyRegion region, int windowHeight)
    {
        if (!_available) return;
        for (var i = 0; i < region.Count; i++)
        {
            var r = region[i];
            // GL counts rows from the bottom of the window.
            _copy(_display, _drawable, r.X, windowHeight - r.Y - r.H, r.W, r.H);
        }
    }
}
