namespace Quillmere.UI;

/// <summary>
/// Right-to-left interfaces read from the right: in Arabic a panel row puts its picture on the
/// right and its button on the left, and a row of tabs starts at the right. The world is not
/// mirrored, only the places of interface parts within their parents.
/// </summary>
public static class RowMirror
{
    /// <summary>Whether the interface language reads from right to left.</summary>
    public static bool RightToLeft => PUB.Lan == "ara";

    /// <summary>Mirrors the places of the parent's children, and those of their children, across the parent's middle.</summary>
    public static void Mirror(Transform parent, int depth = 2)
    {
        for (int i = 0; i < parent.ChildCount; i++)
        {
            var child = parent.GetChild(i);
            if (child is not RectTransform rt) continue;
            MirrorOne(rt);
            if (depth > 1) Mirror(child, depth - 1);
        }
    }

    /// <summary>Puts one rectangle where it would sit if its parent were drawn mirrored.</summary>
    public static void MirrorOne(RectTransform rt)
    {
        float min = rt.AnchorMin.X, max = rt.AnchorMax.X;
        rt.AnchorMin = new Vector2(1 - max, rt.AnchorMin.Y);
        rt.AnchorMax = new Vector2(1 - min, rt.AnchorMax.Y);
        rt.Pivot = new Vector2(1 - rt.Pivot.X, rt.Pivot.Y);
        rt.AnchoredPosition = new Vector2(-rt.AnchoredPosition.X, rt.AnchoredPosition.Y);
        // A text that hugs its start edge hugs the other one, so a number beside a picture stays beside it.
        if (rt.GameObject.GetComponent<Text>() is { } text)
        {
            int h = text.Alignment.Horizontal();
            if (h != 0) text.Alignment = (TextAlign)((int)text.Alignment - 2 * h);
        }
    }

    /// <summary>
    /// Mirrors a freshly built row when the language reads from right to left. Only the row's own
    /// parts move: a button keeps its inside, whose picture (a play mark, a coin) is not mirrored.
    /// </summary>
    public static void ForLanguage(GameObject row)
    {
        if (RightToLeft) Mirror(row.Transform, 1);
    }
}
