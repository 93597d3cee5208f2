using Quillmere.Desktop.Window;
using Raylib_cs;

namespace Quillmere.Desktop.Rendering;

/// <summary>
/// A self-check of the partial redraw, on when QUILLMERE_CHECK_REDRAW=1 (the window tests set
/// it): every few frames the kept picture is compared with the same frame drawn whole, and any
/// pixel that differs is one error line with where it is.
/// </summary>
internal sealed class RedrawCheck : IDisposable
{
    private const int Every = 7;

    private readonly Action<string> _log;
    private RenderTexture2D _whole;
    private long _checkedFrames;

    private RedrawCheck(Action<string> log) => _log = log;

    /// <summary>Frames compared so far, and how many of them differed.</summary>
    public (long Checked, long Differed) Counts => (_checkedFrames, _differed);

    private long _differed;

    public static RedrawCheck? FromEnvironment(Func<string, string?> env, Action<string> log) =>
        env("QUILLMERE_CHECK_REDRAW") == "1" ? new RedrawCheck(log) : null;

    /// <summary>Called right after the kept picture was brought up to date, inside the window's drawing.</summary>
    public unsafe void AfterPresent(RetainedFrame retained, IFrameHandler handler, in ViewTransform view)
    {
        if (retained.Frames % Every != 0 || retained.Target.Id == 0) return;
        int w = view.WindowWidth, h = view.WindowHeight;
        if (_whole.Id == 0 || _whole.Texture.Width != w || _whole.Texture.Height != h)
        {
            if (_whole.Id != 0) Raylib.UnloadRenderTexture(_whole);
            _whole = Raylib.LoadRenderTexture(w, h);
        }
        var uploads = GpuTexture.Uploads;
        Raylib.BeginTextureMode(_whole);
        handler.DrawWhole(view);
        Raylib.EndTextureMode();
        // A picture finished on a worker in between (its upload happens as a frame is drawn):
        // the two frames show different pictures, which the next frame redraws; nothing to compare.
        if (GpuTexture.Uploads != uploads) return;
        var a = Raylib.LoadImageFromTexture(retained.Target.Texture);
        var b = Raylib.LoadImageFromTexture(_whole.Texture);
        try
        {
            _checkedFrames++;
            // A line every ten, so a test can tell how far the check has come.
            if (_checkedFrames % 10 == 0) _log($"redraw check: {_checkedFrames} frames compared so far");
            var pa = (byte*)a.Data;
            var pb = (byte*)b.Data;
            int count = 0, x0 = w, y0 = h, x1 = -1, y1 = -1;
            for (var y = 0; y < h; y++)
            {
                for (var x = 0; x < w; x++)
                {
                    var i = (y * w + x) * 4;
                    if (pa[i] == pb[i] && pa[i + 1] == pb[i + 1] && pa[i + 2] == pb[i + 2]) continue;
                    count++;
                    // Render textures are stored bottom-up.
                    var top = h - 1 - y;
                    x0 = Math.Min(x0, x); x1 = Math.Max(x1, x);
                    y0 = Math.Min(y0, top); y1 = Math.Max(y1, top);
                }
            }
            if (count == 0) return;
            _differed++;
            _log($"error: redraw check: frame {retained.Frames} differs from a whole redraw in {count} pixels within x {x0}-{x1}, y {y0}-{y1}");
        }
        finally
        {
            Raylib.UnloadImage(a);
            Raylib.UnloadImage(b);
        }
    }

    public void Dispose()
    {
        _log($"redraw check: {_checkedFrames} frames compared with a whole redraw, {_differed} differed");
        if (_whole.Id != 0) Raylib.UnloadRenderTexture(_whole);
        _whole = default;
    }
}
