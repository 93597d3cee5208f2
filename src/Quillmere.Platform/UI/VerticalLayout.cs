using System.Numerics;

namespace Quillmere.Platform;

/// <summary>
/// Stacks the active children from the top down and, when asked, sizes this rectangle to hold
/// them, so a list holds any number of rows. It lays out again only after the tree changed.
/// </summary>
public sealed class VerticalLayout : Component
{
    private long _laidOutAt = -1;
    public float Spacing = 10;
    public float PaddingTop, PaddingBottom;
    public bool FitHeight = true;
    public bool CenterChildren;

    protected internal override FrameCallbacks Ticks => FrameCallbacks.Update;
    protected internal override void Update()
    {
        var engine = Engine.Current;
        if (engine is null || _laidOutAt == engine.HierarchyVersion) return;
        _laidOutAt = engine.HierarchyVersion;
        Apply();
    }

    public void Apply()
    {
        var rt = RectTransform;
        if (rt is null) return;
        float y = PaddingTop;
        int count = rt.ChildCount, placed = 0;
        for (int i = 0; i < count; i++)
        {
            if (rt.GetChild(i) is not RectTransform child || !child.GameObject.ActiveSelf) continue;
            var size = child.Size;
            child.AnchorMin = new Vector2(CenterChildren ? 0.5f : child.AnchorMin.X, 1);
            child.AnchorMax = new Vector2(CenterChildren ? 0.5f : child.AnchorMax.X, 1);
            child.AnchoredPosition = new Vector2(child.AnchoredPosition.X, -y - size.Y * (1 - child.Pivot.Y));
            y += size.Y + Spacing;
            placed++;
        }
        // Spacing lies between rows only: none after the last, none at all without rows.
        if (placed > 0) y -= Spacing;
        y += PaddingBottom;
        if (FitHeight)
        {
            rt.AnchorMin = new Vector2(rt.AnchorMin.X, 1);
            rt.AnchorMax = new Vector2(rt.AnchorMax.X, 1);
            rt.Pivot = new Vector2(rt.Pivot.X, 1);
            rt.SizeDelta = new Vector2(rt.SizeDelta.X, MathF.Max(0, y));
        }
    }
}
