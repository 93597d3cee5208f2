using Quillmere.Desktop.Services;
using Raylib_cs;

namespace Quillmere.Desktop.Window;

/// <summary>
/// Draws a frame and puts it on screen: swapped whole, or, for a handler that draws only what
/// changed (the companion) where the desktop can show part of the back buffer, by copying just
/// the changed rectangles. The back buffer then keeps the whole picture from frame to frame.
/// </summary>
internal sealed class FramePresenter(IPartialPresent? partial)
{
    private static readonly (int W, int H) Unknown = (-1, -1);

    private bool _lastSwapped;
    // The display server's size of the window at the last swap (known only for frames of a
    // handler that draws its changes), and the size of the last frame shown by parts.
    private (int W, int H) _swappedAt = Unknown;
    private (int W, int H) _partsAt = Unknown;

    /// <summary>
    /// Whether this frame may be shown by parts, and whether the back buffer still holds the
    /// last frame so that only the changes need drawing. The driver sizes its back buffer from
    /// the display server around a swap and keeps that size until the next one, and a swap
    /// leaves the buffer's pixels undefined. So the first frame shown by parts follows a swap at
    /// the same size as the server's now and is drawn whole; later ones need the size unchanged
    /// since; whenever the sizes disagree (the window is being resized, or the framebuffer is
    /// scaled for a dense display) the frame is swapped whole.
    /// </summary>
    public static (bool Parts, bool Kept) Choose(bool available, (int W, int H) framebuffer, (int W, int H) view, (int W, int H) server,
        bool lastSwapped, (int W, int H) swappedAt, (int W, int H) partsAt)
    {
        if (!available || framebuffer != view || server != view) return (false, false);
        if (lastSwapped) return swappedAt == view ? (true, false) : (false, false);
        return partsAt == view ? (true, true) : (false, false);
    }

    /// <summary>Draws the frame (between raylib's BeginDrawing and the present) and shows it.</summary>
    public void Present(IFrameHandler handler, in ViewTransform view)
    {
        Raylib.BeginDrawing();
        var size = (view.WindowWidth, view.WindowHeight);
        var available = handler.DrawsOnlyChanges && partial?.Available == true;
        // The server is asked (a round trip) only where its answer matters: from one frame shown by
        // parts to the next at the same size the back buffer keeps the size checked when they began.
        var steady = !_lastSwapped && _partsAt == size;
        var server = !available ? Unknown : steady ? size : partial!.ServerSize();
        var (parts, kept) = Choose(available, (Raylib.GetRenderWidth(), Raylib.GetRenderHeight()), size, server, _lastSwapped, _swappedAt, _partsAt);
        if (parts && handler.DrawChanges(view, kept) is { } changes)
        {
            Rlgl.DrawRenderBatchActive();
            partial!.Show(changes, size.Item2);
            // What EndDrawing would do after its swap.
            Raylib.PollInputEvents();
            _partsAt = size;
            _lastSwapped = false;
            return;
        }
        // Back from frames shown by parts: the picture on screen is the back buffer's, so this swap
        // shows nothing new; it makes the driver size the buffer for the window as it is now.
        if (!_lastSwapped && _partsAt != Unknown) Raylib.SwapScreenBuffer();
        handler.Draw(view);
        // Also swaps the buffers and reads the input of the next frame.
        Raylib.EndDrawing();
        _partsAt = Unknown;
        _swappedAt = server;
        _lastSwapped = true;
    }
}
