using System.Numerics;

namespace Quillmere.Platform;

/// <summary>
/// A list that scrolls its content vertically (or horizontally) inside a masked viewport, by drag
/// or wheel, clamped so the content never leaves the viewport's edges.
/// </summary>
public sealed class ScrollRect : Component, IDragTarget, IScrollTarget
{
    public RectTransform? Content;
    public RectTransform? Viewport;
    public bool Vertical = true;
    public bool Horizontal;
    public float WheelStep = 120f;

    public bool AcceptsPointer => IsActiveAndEnabled && Content is not null;

    /// <summary>How far the content can move: zero when it fits inside the viewport.</summary>
    public Vector2 MaxOffset
    {
        get
        {
            if (Content is null) return Vector2.Zero;
            var view = (Viewport ?? RectTransform)!.rect;
            var content = Content.rect;
            return new Vector2(MathF.Max(0, content.Width - view.Width), MathF.Max(0, content.Height - view.Height));
        }
    }

    /// <summary>Scroll position: 0 at the top (or left), MaxOffset at the bottom (or right).</summary>
    public Vector2 Offset
    {
        get => Content is null ? Vector2.Zero : new Vector2(-Content.AnchoredPosition.X, Content.AnchoredPosition.Y);
        set
        {
            if (Content is null) return;
            var max = MaxOffset;
            float x = Horizontal ? Math.Clamp(value.X, 0, max.X) : 0;
            float y = Vertical ? Math.Clamp(value.Y, 0, max.Y) : 0;
            Content.AnchoredPosition = new Vector2(-x, y);
        }
    }

    public void OnDrag(in PointerEvent e) => Offset = Offset + new Vector2(-e.Delta.X, e.Delta.Y);

    public void OnScroll(float wheel) => Offset = Offset + new Vector2(0, -wheel * WheelStep);

    /// <summary>
    /// Scrolls the least distance that brings a rectangle of the content (in screen units) inside
    /// the viewport with a margin, so a row reached by the keyboard is fully in view.
    /// </summary>
    public void ScrollIntoView(Rect target, float margin)
    {
        if (Content is null) return;
        var view = (Viewport ?? RectTransform)!.ScreenRect;
        var scale = Content.LossyScale;
        float sx = MathF.Abs(scale.X) > 1e-4f ? MathF.Abs(scale.X) : 1, sy = MathF.Abs(scale.Y) > 1e-4f ? MathF.Abs(scale.Y) : 1;
        var offset = Offset;
        if (Vertical)
        {
            // Screen y grows upwards; a larger offset lifts the content.
            if (target.Height + 2 * margin > view.Height || target.YMax + margin > view.YMax)
                offset.Y -= (target.YMax + margin - view.YMax) / sy;
            else if (target.Y - margin < view.Y)
                offset.Y += (view.Y - (target.Y - margin)) / sy;
        }
        if (Horizontal)
        {
            if (target.X - margin < view.X) offset.X -= (view.X - (target.X - margin)) / sx;
            else if (target.XMax + margin > view.XMax) offset.X += (target.XMax + margin - view.XMax) / sx;
        }
        Offset = offset;
    }

    protected internal override FrameCallbacks Ticks => FrameCallbacks.Update;
    protected internal override void Update() => KeepInsideLimits();

    /// <summary>
    /// Keeps the content inside the limits after rows were added or removed: the offset is set
    /// again, and its setter clamps it to the content's new size.
    /// </summary>
    public void KeepInsideLimits()
    {
        var offset = Offset;
        Offset = offset;
    }
}
