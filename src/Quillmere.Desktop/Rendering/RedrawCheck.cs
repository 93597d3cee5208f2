using Quillmere.Desktop.Window;
using Raylib_cs;

namespace Quillmere.Desktop.Rendering;

/// <summary>
/// A self-check of the partial redraw, on when QUILLMERE_CHECK_REDRAW=1 (the window tests set
/// it): every few frames the kept picture (the full game's texture, or the companion's back
/// buffer) is compared with the same frame drawn whole, and any pixel that differs is one error
/// line with where it is.
/// </summary>
internal sealed class RedrawCheck : IDisposable
{
    private const int Every = 7;

    private readonly Action<string> _log;
    private RenderTexture2D _whole;
    private long _checkedFrames;
    private long _checkedCompanion;
    private long _differedCompanion;

    private RedrawCheck(Action<string> log) => _log = log;

    /// <summary>Frames compared so far, and how many of them differed.</summary>
    public (long Checked, long Differed) Counts => (_checkedFrames, _differed);

    private long _differed;

    public static RedrawCheck? FromEnvironment(Func<string, string?> env, Action<string> log) =>
        env("QUILLMERE_CHECK_REDRAW") == "1" ? new RedrawCheck(log) : null;

    /// <summary>Called right after the kept picture was brought up to date, inside the window's drawing.</summary>
    public void AfterPresent(RetainedFrame retained, IFrameHandler handler, in ViewTransform view)
    {
        if (retained.Frames % Every != 0 || retained.Target.Id == 0) return;
        if (!DrawWhole(handler, view)) return;
        // Render textures are stored bottom-up, both of these alike.
        var kept = Raylib.LoadImageFromTexture(retained.Target.Texture);
        var whole = Raylib.LoadImageFromTexture(_whole.Texture);
        if (Compare(kept, whole, topDown: false, retained.Frames, view, "redraw check", ref _checkedFrames)) _differed++;
    }

    /// <summary>
    /// Called right after the companion's frame was drawn into the back buffer by its changes
    /// only, before the window shows them: the back buffer must hold the whole frame. It is read,
    /// drawn whole over itself and read again, so both come from the same framebuffer (a texture
    /// of another pixel format may round a blend differently).
    /// </summary>
    public void AfterChanges(PresentedFrame presented, IFrameHandler handler, in ViewTransform view)
    {
        if (presented.Frames % Every != 0) return;
        Rlgl.DrawRenderBatchActive();
        var uploads = GpuTexture.Uploads;
        var kept = Raylib.LoadImageFromScreen();
        handler.DrawWhole(view);
        Rlgl.DrawRenderBatchActive();
        var whole = Raylib.LoadImageFromScreen();
        if (GpuTexture.Uploads != uploads || kept.Width != view.WindowWidth || kept.Height != view.WindowHeight)
        {
            Raylib.UnloadImage(kept);
            Raylib.UnloadImage(whole);
            return;
        }
        if (Compare(kept, whole, topDown: true, presented.Frames, view, CompanionLine, ref _checkedCompanion)) _differedCompanion++;
    }

    // The same frame drawn whole into a texture of its own; false when a picture arrived in between.
    private bool DrawWhole(IFrameHandler handler, in ViewTransform view)
    {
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
        return GpuTexture.Uploads == uploads;
    }

    /// <summary>What the companion's lines begin with.</summary>
    public const string CompanionLine = "companion check";

    // Colour only: the screen's copy comes back opaque, and the kept texture's alpha is not shown.
    // True when the two differ; both images are let go.
    private unsafe bool Compare(Image kept, Image whole, bool topDown, long frame, in ViewTransform view, string what, ref long compared)
    {
        int w = view.WindowWidth, h = view.WindowHeight;
        try
        {
            compared++;
            // A line every ten, so a test can tell how far the check has come.
            if (compared % 10 == 0) _log($"{what}: {compared} frames compared so far");
            var pa = (byte*)kept.Data;
            var pb = (byte*)whole.Data;
            int count = 0, x0 = w, y0 = h, x1 = -1, y1 = -1;
            for (var y = 0; y < h; y++)
            {
                var row = ((topDown ? y : h - 1 - y) * w) * 4;
                for (var x = 0; x < w; x++)
                {
                    var i = row + x * 4;
                    if (pa[i] == pb[i] && pa[i + 1] == pb[i + 1] && pa[i + 2] == pb[i + 2]) continue;
                    count++;
                    x0 = Math.Min(x0, x); x1 = Math.Max(x1, x);
                    y0 = Math.Min(y0, y); y1 = Math.Max(y1, y);
                }
            }
            if (count == 0) return false;
            _log($"error: {what}: frame {frame} differs from a whole redraw in {count} pixels within x {x0}-{x1}, y {y0}-{y1}");
            return true;
        }
        finally
        {
            Raylib.UnloadImage(kept);
            Raylib.UnloadImage(whole);
        }
    }

    public void Dispose()
    {
        _log($"redraw check: {_checkedFrames} frames compared with a whole redraw, {_differed} differed");
        if (_checkedCompanion > 0) _log($"{CompanionLine}: {_checkedCompanion} frames compared with a whole redraw, {_differedCompanion} differed");
        if (_whole.Id != 0) Raylib.UnloadRenderTexture(_whole);
        _whole = default;
    }
}
