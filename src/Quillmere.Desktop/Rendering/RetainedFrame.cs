using System.Numerics;
using Raylib_cs;

namespace Quillmere.Desktop.Rendering;

/// <summary>
/// The window's picture kept in a texture between frames. Each frame is recorded (see
/// <see cref="Quads"/>) and compared command by command with the one the texture holds; only the
/// rectangles where they differ are drawn again, and the texture is then copied to the window
/// whole. A frame where the dog walks redraws the patch around the dog instead of every layer of
/// the screen, which is what the software rasterisers of many desktops spend their time on.
/// </summary>
/// <remarks>
/// Why this is exact: a pixel's colour is the fold of the commands covering it, in order. Where
/// no rectangle is redrawn, every command at the same position in both lists is either the same
/// or covers neither frame's pixel there, so the fold, and the pixel, is the same. Commands that
/// moved in the list (one added before them) count as differing, so an insertion redraws more,
/// never less. New pixels in a texture change its stamp, so its quads differ too.
/// </remarks>
internal sealed class RetainedFrame : IDisposable
{
    // Past this share of the window a single full redraw is cheaper than several patches.
    private const double WholeFrameShare = 0.6;

    private DrawList _shown = new();
    private DrawList _next = new();
    private readonly DirtyRegion _dirty = new();
    private RenderTexture2D _target;
    private bool _valid;
    private long _frames;
    private double _redrawnScreens;

    /// <summary>The list the frame under way is recorded into.</summary>
    public DrawList Next => _next;

    /// <summary>The kept picture (bottom-up, as render textures are).</summary>
    public RenderTexture2D Target => _target;

    /// <summary>Frames presented so far.</summary>
    public long Frames => _frames;

    /// <summary>Window areas drawn again into the kept picture, summed over the frames presented (the copy to the window not counted).</summary>
    public double RedrawnScreens => _redrawnScreens;

    /// <summary>Where the recorded frame differs from the picture kept (after <see cref="FindChanges"/>).</summary>
    public DirtyRegion Changes => _dirty;

    /// <summary>
    /// Whether the window can be drawn this way: its framebuffer is drawn pixel for pixel (not
    /// scaled up for a dense display) and the driver made the kept picture's texture.
    /// </summary>
    public bool Fits(int windowWidth, int windowHeight) =>
        !_broken && windowWidth > 0 && windowHeight > 0 && Raylib.GetRenderWidth() == windowWidth && Raylib.GetRenderHeight() == windowHeight;

    private bool _broken;

    /// <summary>Compares the recorded frame with the one kept; true when anything would change on screen.</summary>
    public bool FindChanges()
    {
        int w = _next.WindowWidth, h = _next.WindowHeight;
        _dirty.Clear(w, h);
        if (!_valid)
        {
            _dirty.AddEverything();
            return true;
        }
        Compare(_shown, _next, _dirty);
        return !_dirty.IsEmpty;
    }

    /// <summary>Adds to <paramref name="dirty"/> every rectangle where <paramref name="next"/> would draw other pixels than <paramref name="shown"/> drew.</summary>
    public static void Compare(DrawList shown, DrawList next, DirtyRegion dirty)
    {
        if (shown.WindowWidth != next.WindowWidth || shown.WindowHeight != next.WindowHeight)
        {
            dirty.AddEverything();
            return;
        }
        var common = Math.Min(shown.Count, next.Count);
        for (var i = 0; i < common; i++)
        {
            ref readonly var a = ref shown[i];
            ref readonly var b = ref next[i];
            if (a.SameAs(b)) continue;
            dirty.Add(a.Bounds);
            dirty.Add(b.Bounds);
        }
        for (var i = common; i < shown.Count; i++) dirty.Add(shown[i].Bounds);
        for (var i = common; i < next.Count; i++) dirty.Add(next[i].Bounds);
        if (dirty.Area > WholeFrameShare * next.WindowWidth * next.WindowHeight)
        {
            dirty.Clear(next.WindowWidth, next.WindowHeight);
            dirty.AddEverything();
        }
    }

    /// <summary>
    /// Brings the kept picture up to the recorded frame and copies it to the window. Called
    /// between raylib's BeginDrawing and EndDrawing, with no other render texture bound.
    /// </summary>
    public void Present()
    {
        int w = _next.WindowWidth, h = _next.WindowHeight;
        if (_target.Id == 0 || _target.Texture.Width != w || _target.Texture.Height != h)
        {
            Unload();
            _target = Load(w, h);
            _valid = false;
            if (_target.Id == 0)
            {
                // Drawn whole from now on (GameFrame asks Fits first); this frame shows nothing new.
                _broken = true;
                return;
            }
        }
        FindChanges();
        if (!_dirty.IsEmpty)
        {
            Raylib.BeginTextureMode(_target);
            SceneRenderer.BeginOverBlend();
            for (var i = 0; i < _dirty.Count; i++) Quads.Replay(_next, _dirty[i]);
            Raylib.EndBlendMode();
            Raylib.EndTextureMode();
            _redrawnScreens += _dirty.Area / Math.Max(1.0, (double)w * h);
        }
        // The kept picture is opaque, so it is copied without blending; render textures are stored bottom-up.
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableColorBlend();
        Raylib.DrawTexturePro(_target.Texture, new Rectangle(0, 0, w, -h), new Rectangle(0, 0, w, h), Vector2.Zero, 0, Color.White);
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableColorBlend();
        (_shown, _next) = (_next, _shown);
        _valid = true;
        _frames++;
    }

    /// <summary>Forgets the kept picture (the window was drawn another way), so the next frame is drawn whole.</summary>
    public void Forget() => _valid = false;

    /// <summary>A render texture without the depth buffer raylib would add: a flat scene never tests depth.</summary>
    private static unsafe RenderTexture2D Load(int w, int h)
    {
        var fbo = Rlgl.LoadFramebuffer();
        Rlgl.EnableFramebuffer(fbo);
        var texture = Rlgl.LoadTexture(null, w, h, PixelFormat.UncompressedR8G8B8A8, 1);
        Rlgl.FramebufferAttach(fbo, texture, FramebufferAttachType.ColorChannel0, FramebufferAttachTextureType.Texture2D, 0);
        var complete = Rlgl.FramebufferComplete(fbo);
        Rlgl.DisableFramebuffer();
        if (!complete)
        {
            Rlgl.UnloadTexture(texture);
            Rlgl.UnloadFramebuffer(fbo);
            return default;
        }
        return new RenderTexture2D
        {
            Id = fbo,
            Texture = new Texture2D { Id = texture, Width = w, Height = h, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 },
        };
    }

    private void Unload()
    {
        if (_target.Id != 0) Raylib.UnloadRenderTexture(_target);
        _target = default;
    }

    public void Dispose() => Unload();
}
