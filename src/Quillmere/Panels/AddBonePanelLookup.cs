namespace Quillmere.Panels;

/// <summary>Tree helpers of the bone and can offers panels.</summary>
internal static class PanelLookup
{
    /// <summary>The first active object of that name below the root, depth first, else the first inactive one.</summary>
    public static GameObject? FindActiveByName(Transform root, string name)
    {
        GameObject? inactive = null;
        var found = Search(root, name, ref inactive);
        return found ?? inactive;
    }

    private static GameObject? Search(Transform t, string name, ref GameObject? inactive)
    {
        for (int i = 0; i < t.ChildCount; i++)
        {
            var c = t.GetChild(i);
            if (c.GameObject.IsDestroyed) continue;
            if (c.Name == name)
            {
                if (c.GameObject.ActiveInHierarchy) return c.GameObject;
                inactive ??= c.GameObject;
            }
            var deeper = Search(c, name, ref inactive);
            if (deeper is not null) return deeper;
        }
        return null;
    }

    public static void DestroyChildren(Transform parent)
    {
        for (int i = parent.ChildCount - 1; i >= 0; i--) GameObject.Destroy(parent.GetChild(i).GameObject);
    }
}
