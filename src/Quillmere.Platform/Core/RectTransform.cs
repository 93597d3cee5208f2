using System.Numerics;

namespace Quillmere.Platform;

/// <summary>
/// An interface rectangle placed by anchors inside its parent's rectangle. The local position is
/// derived from the anchored position, so layouts stick to the edges at any window shape.
/// </summary>
public sealed class RectTransform : Transform
{
    public Vector2 AnchorMin = new(0.5f, 0.5f);
    public Vector2 AnchorMax = new(0.5f, 0.5f);
    public Vector2 Pivot = new(0.5f, 0.5f);
    public Vector2 AnchoredPosition;
    public Vector2 SizeDelta = new(100, 100);

    /// <summary>Set for the root of a canvas: its rectangle is the whole virtual screen.</summary>
    public bool DrivenByScreen;

    internal Vector2 ParentSize
    {
        get
        {
            if (DrivenByScreen || Parent is not RectTransform prt)
            {
                var e = GameObject.Engine;
                return e is null ? new Vector2(1080, 1920) : new Vector2(e.ScreenWidth, e.ScreenHeight);
            }
            return prt.Size;
        }
    }

    /// <summary>The rectangle's size in its own (unscaled) units.</summary>
    public Vector2 Size
    {
        get
        {
            if (DrivenByScreen)
            {
                var e = GameObject.Engine;
                return e is null ? new Vector2(1080, 1920) : new Vector2(e.ScreenWidth, e.ScreenHeight);
            }
            return (AnchorMax - AnchorMin) * ParentSize + SizeDelta;
        }
    }

    /// <summary>The rectangle in local coordinates, relative to the pivot.</summary>
    public Rect rect
    {
        get
        {
            var s = Size;
            return new Rect(-Pivot.X * s.X, -Pivot.Y * s.Y, s.X, s.Y);
        }
    }

    public override Vector3 LocalPosition
    {
        get
        {
            if (DrivenByScreen || Parent is not RectTransform prt)
            {
                if (DrivenByScreen)
                {
                    var s = Size;
                    return new Vector3(s.X * Pivot.X, s.Y * Pivot.Y, 0);
                }
                return new Vector3(AnchoredPosition, 0);
            }
            return new Vector3(AnchorReference(prt) + AnchoredPosition, 0);
        }
        set
        {
            if (Parent is RectTransform prt && !DrivenByScreen)
                AnchoredPosition = new Vector2(value.X, value.Y) - AnchorReference(prt);
            else
                AnchoredPosition = new Vector2(value.X, value.Y);
        }
    }

    // Where the anchored position is measured from, in the parent's local space (pivot-relative).
    private Vector2 AnchorReference(RectTransform parent)
    {
        var pr = parent.rect;
        var ps = new Vector2(pr.Width, pr.Height);
        var min = new Vector2(pr.X, pr.Y) + AnchorMin * ps;
        var max = new Vector2(pr.X, pr.Y) + AnchorMax * ps;
        return min + (max - min) * Pivot;
    }

    /// <summary>The axis-aligned bounds of this rectangle on the virtual screen.</summary>
    public Rect ScreenRect
    {
        get
        {
            var r = rect;
            var m = LocalToWorld;
            var a = Vector2.Transform(new Vector2(r.X, r.Y), m);
            var b = Vector2.Transform(new Vector2(r.XMax, r.YMax), m);
            var c = Vector2.Transform(new Vector2(r.X, r.YMax), m);
            var d = Vector2.Transform(new Vector2(r.XMax, r.Y), m);
            float x0 = MathF.Min(MathF.Min(a.X, b.X), MathF.Min(c.X, d.X));
            float x1 = MathF.Max(MathF.Max(a.X, b.X), MathF.Max(c.X, d.X));
            float y0 = MathF.Min(MathF.Min(a.Y, b.Y), MathF.Min(c.Y, d.Y));
            float y1 = MathF.Max(MathF.Max(a.Y, b.Y), MathF.Max(c.Y, d.Y));
            return new Rect(x0, y0, x1 - x0, y1 - y0);
        }
    }

    /// <summary>Stretches to fill the parent exactly.</summary>
    public void Stretch()
    {
        AnchorMin = Vector2.Zero;
        AnchorMax = Vector2.One;
        SizeDelta = Vector2.Zero;
        AnchoredPosition = Vector2.Zero;
    }
}
