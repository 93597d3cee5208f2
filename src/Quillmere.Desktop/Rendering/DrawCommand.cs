using System.Numerics;
using Raylib_cs;

namespace Quillmere.Desktop.Rendering;

internal enum DrawKind : byte
{
    Clear,
    Quad,
    Rectangle,
    Gradient,
    RoundedOutline,
    RoundedRectangle,
}

/// <summary>
/// One drawing of a recorded frame, with the scissor it was drawn under and the pixels it can
/// change. Two frames that hold the same command at the same place draw the same pixels there,
/// which is what lets the window redraw only where frames differ.
/// </summary>
internal struct DrawCommand
{
    public DrawKind Kind;
    public bool Horizontal;
    public uint Texture;
    /// <summary>When the texture's pixels were last uploaded (<see cref="Window.GpuTexture.StampOf"/>): new pixels under an old id differ.</summary>
    public int TextureStamp;
    /// <summary>A quad's corners (top-left, bottom-left, bottom-right, top-right); a rectangle keeps its corner in A and its size in B.</summary>
    public Vector2 A, B, C, D;
    /// <summary>A quad's texture coordinates; an outline keeps its roundness and thickness in X and Y, a rounded rectangle its roundness in X.</summary>
    public Vector4 Uv;
    public Color Tint;
    /// <summary>The second colour of a gradient.</summary>
    public Color Tint2;
    /// <summary>
    /// How far it is moved on the window (see <see cref="Quads.BeginShift"/>): drawn under that
    /// translation, as the companion draws the dog wherever the world has it onto its anchor.
    /// </summary>
    public Vector2 Shift;
    /// <summary>The scissor rectangle it was drawn under, the whole window when none.</summary>
    public PixelRect Clip;
    /// <summary>The window pixels it can change: its own extent within <see cref="Clip"/>.</summary>
    public PixelRect Bounds;

    public readonly bool SameAs(in DrawCommand o) =>
        Kind == o.Kind && Horizontal == o.Horizontal && Texture == o.Texture && TextureStamp == o.TextureStamp
        && A == o.A && B == o.B && C == o.C && D == o.D && Uv == o.Uv && Shift == o.Shift
        && Same(Tint, o.Tint) && Same(Tint2, o.Tint2) && Clip == o.Clip;

    private static bool Same(Color a, Color b) => a.R == b.R && a.G == b.G && a.B == b.B && a.A == b.A;
}

/// <summary>The drawings of one frame in order. It grows to the largest frame seen and is then reused, so recording allocates nothing.</summary>
internal sealed class DrawList
{
    private DrawCommand[] _items = new DrawCommand[128];

    public int Count { get; private set; }

    public int WindowWidth { get; private set; }

    public int WindowHeight { get; private set; }

    public ref readonly DrawCommand this[int i] => ref _items[i];

    public void Begin(int windowWidth, int windowHeight)
    {
        Count = 0;
        WindowWidth = windowWidth;
        WindowHeight = windowHeight;
    }

    public void Add(in DrawCommand c)
    {
        if (Count == _items.Length) Array.Resize(ref _items, _items.Length * 2);
        _items[Count++] = c;
    }
}
