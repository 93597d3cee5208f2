using System.Numerics;
using Raylib_cs;

namespace Quillmere.Desktop.Rendering;

/// <summary>
/// Textured quads with arbitrary corners, through raylib's batch. Every drawing of the renderer
/// ends here, so rotation, mirroring, non-uniform scale and nine-slice cells all take one path.
/// </summary>
internal static class Quads
{
    /// <summary>Corners in window pixels: top-left, bottom-left, bottom-right, top-right of the picture.</summary>
    public static void Draw(uint textureId, Vector2 tl, Vector2 bl, Vector2 br, Vector2 tr,
        float u0, float v0, float u1, float v1, Color tint)
    {
        if (tint.A == 0) return;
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
}
