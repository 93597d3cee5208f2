namespace Quillmere.World;

/// <summary>
/// Whether a drop, falling or resting, lies over a text or a control of the interfaces under it
/// (the HUD, a panel, a popup). Drops sort above them all so they stay collectable, so such a drop is drawn
/// faint and the words and buttons under it stay readable. Walks the trees without allocating.
/// </summary>
public static class DropOverText
{
    /// <summary>How opaque a drop over a text or a control is drawn.</summary>
    public const float FaintAlpha = 0.3f;

    private static readonly List<Canvas> Canvases = new();

    /// <summary>True when the screen rectangle overlaps a shown text or control of a canvas sorted below <paramref name="layer"/>.</summary>
    public static bool Covers(Rect drop, Canvas layer)
    {
        var engine = Engine.Current;
        if (engine is null || drop.Width <= 0 || drop.Height <= 0) return false;
        engine.CollectCanvases(Canvases);
        for (int i = 0; i < Canvases.Count; i++)
        {
            var canvas = Canvases[i];
            if (canvas == layer || !canvas.TakesFocus || canvas.SortOrder >= layer.SortOrder) continue;
            if (Under(canvas.Transform, drop, hasClip: false, clip: default, engine.ScreenWidth)) return true;
        }
        return false;
    }

    private static bool Under(Transform t, Rect drop, bool hasClip, Rect clip, float screenWidth)
    {
        var go = t.GameObject;
        if (!go.ActiveSelf || go.IsDestroyed) return false;
        if (t is RectTransform rt)
        {
            var r = rt.ScreenRect;
            if (hasClip) r = r.Intersect(clip);
            // A screen-wide catcher (a popup's) holds nothing to read.
            if (Overlaps(r, drop) && Shows(go, r.Width < screenWidth - 1)) return true;
            // A list's rows scrolled out of its view are not seen, so they are not covered either.
            if (go.GetComponent<Mask>() is { Enabled: true })
            {
                clip = hasClip ? clip.Intersect(rt.ScreenRect) : rt.ScreenRect;
                hasClip = true;
                if (clip.Width <= 0 || clip.Height <= 0) return false;
            }
        }
        for (int i = 0; i < t.ChildCount; i++)
            if (Under(t.GetChild(i), drop, hasClip, clip, screenWidth)) return true;
        return false;
    }

    // A text with words in it, or a control the player may press.
    private static bool Shows(GameObject go, bool controlSized)
    {
        var comps = go.Components;
        for (int i = 0; i < comps.Count; i++)
        {
            switch (comps[i])
            {
                case Text text when text.Enabled && text.Color.A > 0.05f && !string.IsNullOrEmpty(text.text):
                    return true;
                case Selectable control when controlSized && control.Enabled && control.Focusable:
                    return true;
            }
        }
        return false;
    }

    private static bool Overlaps(Rect a, Rect b) =>
        a.Width > 0 && a.Height > 0 && a.X < b.XMax && b.X < a.XMax && a.Y < b.YMax && b.Y < a.YMax;
}
