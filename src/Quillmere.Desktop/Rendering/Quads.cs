using System.Numerics;
using Raylib_cs;

namespace Quillmere.Desktop.Rendering;

/// <summary>
/// Textured quads with arbitrary corners, through raylib's batch. Every drawing of the renderer
/// ends here (quads, the clear, scissor rectangles, the final flush), so rotation, mirroring,
/// non-uniform scale and nine-slice cells all take one path, and one place can count a frame
/// or tell whether it differs from the last one drawn.
/// </summary>
internal static class Quads
{
    private static bool dry;
    private static uint boundTexture;
    private static FrameFigures figures;

    /// <summary>The figures of the frame under way (or of the last one, after <see cref="EndFrame"/>).</summary>
    public static FrameFigures Figures => figures;

    /// <summary>
    /// Starts counting a frame. A dry frame goes through the renderer without drawing: it only
    /// adds up what would be drawn, so its fingerprint can be compared with the last drawn frame's.
    /// </summary>
    public static void BeginFrame(bool dryRun, int windowWidth, int windowHeight)
    {
        dry = dryRun;
        boundTexture = uint.MaxValue;
        figures = default;
        figures.WindowArea = Math.Max(1, (double)windowWidth * windowHeight);
        figures.Fingerprint = HashCode.Combine(windowWidth, windowHeight, Window.GpuTexture.Uploads);
    }

    public static FrameFigures EndFrame()
    {
        dry = false;
        return figures;
    }

    public static void Clear(Color color)
    {
        Mix(color.R, color.G, color.B, color.A);
        figures.FilledArea += figures.WindowArea;
        if (!dry) Raylib.ClearBackground(color);
    }

    public static void BeginScissor(int x, int y, int w, int h)
    {
        Mix(x, y, w, h);
        // raylib draws what it batched before the rectangle changes.
        if (boundTexture != uint.MaxValue) figures.DrawCalls++;
        boundTexture = uint.MaxValue;
        if (!dry) Raylib.BeginScissorMode(x, y, w, h);
    }

    public static void EndScissor()
    {
        Mix(-1, -1, -1, -1);
        if (boundTexture != uint.MaxValue) figures.DrawCalls++;
        boundTexture = uint.MaxValue;
        if (!dry) Raylib.EndScissorMode();
    }

    /// <summary>A plain rectangle in window pixels (through raylib's white texture).</summary>
    public static void Rectangle(int x, int y, int w, int h, Color color)
    {
        Mix(x, y, w, h);
        Mix(color.R, color.G, color.B, color.A);
        Quad();
        figures.FilledArea += Math.Max(0, w) * (double)Math.Max(0, h);
        if (!dry) Raylib.DrawRectangle(x, y, w, h, color);
    }

    /// <summary>A rectangle shading from one colour to another, left to right or top to bottom.</summary>
    public static void Gradient(int x, int y, int w, int h, Color from, Color to, bool horizontal)
    {
        Mix(x, y, w, h);
        Mix(from.R | from.G << 8 | from.B << 16 | from.A << 24, to.R | to.G << 8 | to.B << 16 | to.A << 24, horizontal ? 1 : 0, 0);
        Quad();
        figures.FilledArea += Math.Max(0, w) * (double)Math.Max(0, h);
        if (dry) return;
        if (horizontal) Raylib.DrawRectangleGradientH(x, y, w, h, from, to);
        else Raylib.DrawRectangleGradientV(x, y, w, h, from, to);
    }

    /// <summary>A rounded rectangle's outline of the given thickness (the keyboard focus ring).</summary>
    public static void RoundedOutline(Rectangle r, float roundness, float thickness, Color color)
    {
        Mix(HashCode.Combine(r.X, r.Y, r.Width, r.Height), HashCode.Combine(roundness, thickness), color.R | color.G << 8 | color.B << 16 | color.A << 24, 2);
        Quad();
        figures.FilledArea += 2 * (r.Width + r.Height) * (double)thickness;
        if (!dry) Raylib.DrawRectangleRoundedLinesEx(r, roundness, 12, thickness, color);
    }

    // raylib draws shapes with its default white texture.
    private static void Quad()
    {
        figures.Quads++;
        var white = Rlgl.GetTextureIdDefault();
        if (white != boundTexture)
        {
            if (boundTexture != uint.MaxValue) figures.DrawCalls++;
            boundTexture = white;
        }
    }

    /// <summary>Draws what is batched.</summary>
    public static void Flush()
    {
        if (boundTexture != uint.MaxValue) figures.DrawCalls++;
        boundTexture = uint.MaxValue;
        if (!dry) Rlgl.DrawRenderBatchActive();
    }

    /// <summary>Corners in window pixels: top-left, bottom-left, bottom-right, top-right of the picture.</summary>
    public static void Draw(uint textureId, Vector2 tl, Vector2 bl, Vector2 br, Vector2 tr,
        float u0, float v0, float u1, float v1, Color tint)
    {
        if (tint.A == 0) return;
        figures.Quads++;
        // Consecutive quads of one texture share a draw call; each change of texture starts another.
        if (textureId != boundTexture)
        {
            if (boundTexture != uint.MaxValue) figures.DrawCalls++;
            boundTexture = textureId;
        }
        figures.FilledArea += Area(tl, bl, br, tr);
        Mix(HashCode.Combine(textureId, tl, bl, br, tr), HashCode.Combine(u0, v0, u1, v1), tint.R | tint.G << 8 | tint.B << 16 | tint.A << 24, 0);
        if (dry) return;
        Rlgl.SetTexture(textureId);
        Rlgl.Begin(DrawMode.Quads);
        Rlgl.Color4ub(tint.R, tint.G, tint.B, tint.A);
        Rlgl.Normal3f(0, 0, 1);
        Rlgl.TexCoord2f(u0, v0);
        Rlgl.Vertex2f(tl.X, tl.Y);
        Rlgl.TexCoord2f(u0, v1);
        Rlgl.Vertex2f(bl.X, bl.Y);
        Rlgl.TexCoord2f(u1, v1);
        Rlgl.Vertex2f(br.X, br.Y);
        Rlgl.TexCoord2f(u1, v0);
        Rlgl.Vertex2f(tr.X, tr.Y);
        Rlgl.End();
        Rlgl.SetTexture(0);
    }

    // The shoelace formula over the four corners, which holds for rotated and mirrored quads alike.
    private static double Area(Vector2 a, Vector2 b, Vector2 c, Vector2 d) =>
        Math.Abs((a.X * b.Y - b.X * a.Y) + (b.X * c.Y - c.X * b.Y) + (c.X * d.Y - d.X * c.Y) + (d.X * a.Y - a.X * d.Y)) / 2.0;

    private static void Mix(int a, int b, int c, int d) => figures.Fingerprint = HashCode.Combine(figures.Fingerprint, a, b, c, d);
}

/// <summary>What one frame drew: quads, draw calls, area filled (in window areas) and a fingerprint of all of it.</summary>
internal struct FrameFigures
{
    public int Quads;
    public int DrawCalls;
    public double FilledArea;
    public double WindowArea;
    public int Fingerprint;

    public readonly double FilledScreens => FilledArea / WindowArea;
}
