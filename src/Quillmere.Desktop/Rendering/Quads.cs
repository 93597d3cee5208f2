using System.Numerics;
using Raylib_cs;

namespace Quillmere.Desktop.Rendering;

/// <summary>
/// Textured quads with arbitrary corners, through raylib's batch. Every drawing of the renderer
/// ends here (quads, the clear, scissor rectangles, the final flush), so rotation, mirroring,
/// non-uniform scale and nine-slice cells all take one path, and one place can count a frame,
/// record it to compare with the one on screen (see <see cref="RetainedFrame"/>), or replay the
/// recording where the two differ.
/// </summary>
internal static class Quads
{
    private static bool _dry;
    private static DrawList? _recording;
    private static uint _boundTexture;
    private static PixelRect _clip;
    private static PixelRect _window;
    private static Vector2 _shift;
    private static bool _shifted;
    private static FrameFigures _figures;

    /// <summary>The figures of the frame under way (or of the last one, after <see cref="EndFrame"/>).</summary>
    public static FrameFigures Figures => _figures;

    /// <summary>Starts counting a frame. A dry frame goes through the renderer without drawing: it only adds up what would be drawn.</summary>
    public static void BeginFrame(bool dryRun, int windowWidth, int windowHeight)
    {
        _dry = dryRun;
        _recording = null;
        Start(windowWidth, windowHeight);
    }

    /// <summary>Starts a frame that is recorded into the list instead of drawn.</summary>
    public static void BeginFrame(DrawList into, int windowWidth, int windowHeight)
    {
        _dry = true;
        _recording = into;
        into.Begin(windowWidth, windowHeight);
        Start(windowWidth, windowHeight);
    }

    private static void Start(int windowWidth, int windowHeight)
    {
        _boundTexture = uint.MaxValue;
        _window = new PixelRect(0, 0, windowWidth, windowHeight);
        _clip = _window;
        _shift = Vector2.Zero;
        _shifted = false;
        _figures = default;
        _figures.WindowArea = Math.Max(1, (double)windowWidth * windowHeight);
    }

    public static FrameFigures EndFrame()
    {
        _dry = false;
        _recording = null;
        return _figures;
    }

    public static void Clear(Color color)
    {
        _figures.FilledArea += _figures.WindowArea;
        var c = new DrawCommand { Kind = DrawKind.Clear, Tint = color };
        if (Keep(ref c, _clip)) return;
        if (!_dry) Raylib.ClearBackground(color);
    }

    public static void BeginScissor(int x, int y, int w, int h)
    {
        // raylib draws what it batched before the rectangle changes.
        if (_boundTexture != uint.MaxValue) _figures.DrawCalls++;
        _boundTexture = uint.MaxValue;
        _clip = new PixelRect(x, y, Math.Max(0, w), Math.Max(0, h)).Intersect(_window);
        if (!_dry) Raylib.BeginScissorMode(x, y, w, h);
    }

    public static void EndScissor()
    {
        if (_boundTexture != uint.MaxValue) _figures.DrawCalls++;
        _boundTexture = uint.MaxValue;
        _clip = _window;
        if (!_dry) Raylib.EndScissorMode();
    }

    /// <summary>
    /// Moves what is drawn after it by <paramref name="by"/> window pixels, until <see cref="EndShift"/>,
    /// through raylib's matrix (scissor rectangles stay where they are, as GL keeps them). The
    /// recording keeps the shift with each command, so a replay draws it moved alike.
    /// </summary>
    public static void BeginShift(Vector2 by)
    {
        Flush();
        _shift = by;
        _shifted = true;
        if (_dry) return;
        Rlgl.PushMatrix();
        Rlgl.Translatef(by.X, by.Y, 0);
    }

    public static void EndShift()
    {
        Flush();
        if (!_shifted) return;
        _shift = Vector2.Zero;
        _shifted = false;
        if (!_dry) Rlgl.PopMatrix();
    }

    /// <summary>A filled rectangle with rounded corners (the companion's plate), as raylib rounds them.</summary>
    public static void RoundedRectangle(Rectangle r, float roundness, Color color)
    {
        Quad();
        _figures.FilledArea += r.Width * (double)r.Height;
        var c = new DrawCommand { Kind = DrawKind.RoundedRectangle, A = new(r.X, r.Y), B = new(r.Width, r.Height), Uv = new(roundness, 0, 0, 0), Tint = color };
        if (Keep(ref c, PixelRect.Around(new(r.X, r.Y), new(r.X, r.Y + r.Height), new(r.X + r.Width, r.Y + r.Height), new(r.X + r.Width, r.Y)).Grow(1))) return;
        if (!_dry) DrawRounded(r, roundness, color);
    }

    // An opaque colour covers what is under it whatever the blending (its shapes have no
    // soft edges), so it is drawn without: a software rasteriser fills it several times faster
    // than it blends it, and the companion's plate fills its window twice a frame.
    private static void DrawRounded(Rectangle r, float roundness, Color color)
    {
        if (color.A < 255)
        {
            Raylib.DrawRectangleRounded(r, roundness, RoundedSegments, color);
            return;
        }
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableColorBlend();
        Raylib.DrawRectangleRounded(r, roundness, RoundedSegments, color);
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableColorBlend();
    }

    // Segments per rounded corner, for drawing and replay alike.
    private const int RoundedSegments = 12;

    /// <summary>A plain rectangle in window pixels (through raylib's white texture).</summary>
    public static void Rectangle(int x, int y, int w, int h, Color color)
    {
        Quad();
        _figures.FilledArea += Math.Max(0, w) * (double)Math.Max(0, h);
        var c = new DrawCommand { Kind = DrawKind.Rectangle, A = new(x, y), B = new(w, h), Tint = color };
        if (Keep(ref c, new PixelRect(x, y, w, h))) return;
        if (!_dry) Raylib.DrawRectangle(x, y, w, h, color);
    }

    /// <summary>A rectangle shading from one colour to another, left to right or top to bottom.</summary>
    public static void Gradient(int x, int y, int w, int h, Color from, Color to, bool horizontal)
    {
        Quad();
        _figures.FilledArea += Math.Max(0, w) * (double)Math.Max(0, h);
        var c = new DrawCommand { Kind = DrawKind.Gradient, A = new(x, y), B = new(w, h), Tint = from, Tint2 = to, Horizontal = horizontal };
        if (Keep(ref c, new PixelRect(x, y, w, h))) return;
        if (!_dry) DrawGradient(c);
    }

    /// <summary>A rounded rectangle's outline of the given thickness (the keyboard focus ring).</summary>
    public static void RoundedOutline(Rectangle r, float roundness, float thickness, Color color)
    {
        Quad();
        _figures.FilledArea += 2 * (r.Width + r.Height) * (double)thickness;
        var c = new DrawCommand { Kind = DrawKind.RoundedOutline, A = new(r.X, r.Y), B = new(r.Width, r.Height), Uv = new(roundness, thickness, 0, 0), Tint = color };
        // raylib draws the band outside the rectangle.
        var edge = (int)MathF.Ceiling(MathF.Max(0, thickness)) + 1;
        if (Keep(ref c, PixelRect.Around(new(r.X, r.Y), new(r.X, r.Y + r.Height), new(r.X + r.Width, r.Y + r.Height), new(r.X + r.Width, r.Y)).Grow(edge))) return;
        if (!_dry) Raylib.DrawRectangleRoundedLinesEx(r, roundness, RoundedSegments, thickness, color);
    }

    // raylib draws shapes with its default white texture.
    private static void Quad()
    {
        _figures.Quads++;
        var white = Rlgl.GetTextureIdDefault();
        if (white != _boundTexture)
        {
            if (_boundTexture != uint.MaxValue) _figures.DrawCalls++;
            _boundTexture = white;
        }
    }

    /// <summary>Draws what is batched.</summary>
    public static void Flush()
    {
        if (_boundTexture != uint.MaxValue) _figures.DrawCalls++;
        _boundTexture = uint.MaxValue;
        if (!_dry) Rlgl.DrawRenderBatchActive();
    }

    /// <summary>
    /// Corners in window pixels: top-left, bottom-left, bottom-right, top-right of the picture.
    /// <paramref name="stamp"/> is when the pixels the quad reads were uploaded, for a quad that
    /// reads one picture of a shared page; 0 takes the texture's own stamp.
    /// </summary>
    public static void Draw(uint textureId, Vector2 tl, Vector2 bl, Vector2 br, Vector2 tr,
        float u0, float v0, float u1, float v1, Color tint, int stamp = 0)
    {
        if (tint.A == 0) return;
        _figures.Quads++;
        // Consecutive quads of one texture share a draw call; each change of texture starts another.
        if (textureId != _boundTexture)
        {
            if (_boundTexture != uint.MaxValue) _figures.DrawCalls++;
            _boundTexture = textureId;
        }
        _figures.FilledArea += Area(tl, bl, br, tr);
        var c = new DrawCommand
        {
            Kind = DrawKind.Quad, Texture = textureId, TextureStamp = stamp != 0 ? stamp : Window.GpuTexture.StampOf(textureId),
            A = tl, B = bl, C = br, D = tr, Uv = new(u0, v0, u1, v1), Tint = tint,
        };
        if (Keep(ref c, PixelRect.Around(tl, bl, br, tr))) return;
        if (_dry) return;
        DrawQuad(c);
    }

    /// <summary>Adds the command to the recording, if one is under way; true when it was recorded rather than drawn.</summary>
    private static bool Keep(ref DrawCommand c, PixelRect extent)
    {
        if (_recording is null) return false;
        c.Clip = _clip;
        if (_shifted && c.Kind != DrawKind.Clear)
        {
            // A clear ignores the matrix; everything else is drawn moved.
            c.Shift = _shift;
            extent = extent.Moved(_shift);
        }
        c.Bounds = extent.Intersect(_clip);
        if (!c.Bounds.IsEmpty) _recording.Add(c);
        return true;
    }

    /// <summary>
    /// Draws the recorded commands that touch <paramref name="within"/>, each under its own
    /// scissor cut down to that rectangle, so the pixels there come out as a whole redraw
    /// would make them and nothing outside changes.
    /// </summary>
    public static void Replay(DrawList list, PixelRect within)
    {
        var applied = PixelRect.Everything;
        var shift = Vector2.Zero;
        for (var i = 0; i < list.Count; i++)
        {
            ref readonly var c = ref list[i];
            if (!c.Bounds.Overlaps(within)) continue;
            var scissor = c.Clip.Intersect(within);
            if (scissor != applied)
            {
                Raylib.BeginScissorMode(scissor.X, scissor.Y, scissor.W, scissor.H);
                applied = scissor;
            }
            if (c.Shift != shift && c.Kind != DrawKind.Clear)
            {
                Rlgl.DrawRenderBatchActive();
                if (shift != Vector2.Zero) Rlgl.PopMatrix();
                shift = c.Shift;
                if (shift != Vector2.Zero)
                {
                    Rlgl.PushMatrix();
                    Rlgl.Translatef(shift.X, shift.Y, 0);
                }
            }
            switch (c.Kind)
            {
                case DrawKind.Clear: Raylib.ClearBackground(c.Tint); break;
                case DrawKind.Quad: DrawQuad(c); break;
                case DrawKind.Rectangle: Raylib.DrawRectangle((int)c.A.X, (int)c.A.Y, (int)c.B.X, (int)c.B.Y, c.Tint); break;
                case DrawKind.Gradient: DrawGradient(c); break;
                case DrawKind.RoundedOutline:
                    Raylib.DrawRectangleRoundedLinesEx(new Rectangle(c.A.X, c.A.Y, c.B.X, c.B.Y), c.Uv.X, RoundedSegments, c.Uv.Y, c.Tint);
                    break;
                case DrawKind.RoundedRectangle:
                    DrawRounded(new Rectangle(c.A.X, c.A.Y, c.B.X, c.B.Y), c.Uv.X, c.Tint);
                    break;
            }
        }
        Rlgl.DrawRenderBatchActive();
        if (shift != Vector2.Zero) Rlgl.PopMatrix();
        Raylib.EndScissorMode();
    }

    private static void DrawGradient(in DrawCommand c)
    {
        int x = (int)c.A.X, y = (int)c.A.Y, w = (int)c.B.X, h = (int)c.B.Y;
        if (c.Horizontal) Raylib.DrawRectangleGradientH(x, y, w, h, c.Tint, c.Tint2);
        else Raylib.DrawRectangleGradientV(x, y, w, h, c.Tint, c.Tint2);
    }

    private static void DrawQuad(in DrawCommand c)
    {
        Rlgl.SetTexture(c.Texture);
        Rlgl.Begin(DrawMode.Quads);
        Rlgl.Color4ub(c.Tint.R, c.Tint.G, c.Tint.B, c.Tint.A);
        Rlgl.Normal3f(0, 0, 1);
        Rlgl.TexCoord2f(c.Uv.X, c.Uv.Y);
        Rlgl.Vertex2f(c.A.X, c.A.Y);
        Rlgl.TexCoord2f(c.Uv.X, c.Uv.W);
        Rlgl.Vertex2f(c.B.X, c.B.Y);
        Rlgl.TexCoord2f(c.Uv.Z, c.Uv.W);
        Rlgl.Vertex2f(c.C.X, c.C.Y);
        Rlgl.TexCoord2f(c.Uv.Z, c.Uv.Y);
        Rlgl.Vertex2f(c.D.X, c.D.Y);
        Rlgl.End();
        Rlgl.SetTexture(0);
    }

    // The shoelace formula over the four corners, which holds for rotated and mirrored quads alike.
    private static double Area(Vector2 a, Vector2 b, Vector2 c, Vector2 d) =>
        Math.Abs((a.X * b.Y - b.X * a.Y) + (b.X * c.Y - c.X * b.Y) + (c.X * d.Y - d.X * c.Y) + (d.X * a.Y - a.X * d.Y)) / 2.0;
}

/// <summary>What one frame drew: quads, draw calls and area filled (in window areas).</summary>
internal struct FrameFigures
{
    public int Quads;
    public int DrawCalls;
    public double FilledArea;
    public double WindowArea;

    public readonly double FilledScreens => FilledArea / WindowArea;
}
