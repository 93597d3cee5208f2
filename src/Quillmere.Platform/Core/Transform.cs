using System.Numerics;

namespace Quillmere.Platform;

/// <summary>
/// Position, scale and rotation about the view axis, relative to the parent. World objects use
/// world units; interface objects (see <see cref="RectTransform"/>) use virtual-screen units.
/// </summary>
public class Transform
{
    internal readonly List<Transform> children = new();
    private Vector3 _localPosition;

    public GameObject GameObject { get; internal set; } = null!;
    public Transform? Parent { get; private set; }
    public Vector3 LocalScale = Vector3.One;

    /// <summary>Rotation about z in degrees, counter-clockwise. Not wrapped, so full turns accumulate.</summary>
    public float LocalRotation;

    public virtual Vector3 LocalPosition
    {
        get => _localPosition;
        set => _localPosition = value;
    }

    public int ChildCount => children.Count;
    public Transform GetChild(int index) => children[index];
    public string Name => GameObject.Name;

    /// <summary>The transform that maps this object's local space to world (or screen) space.</summary>
    public Matrix3x2 LocalToWorld
    {
        get
        {
            var m = LocalMatrix;
            return Parent is null ? m : m * Parent.LocalToWorld;
        }
    }

    internal Matrix3x2 LocalMatrix
    {
        get
        {
            var p = LocalPosition;
            return Matrix3x2.CreateScale(LocalScale.X, LocalScale.Y)
                   * Matrix3x2.CreateRotation(LocalRotation * (MathF.PI / 180f))
                   * Matrix3x2.CreateTranslation(p.X, p.Y);
        }
    }

    /// <summary>World position (for interface objects: the pivot, in screen units).</summary>
    public Vector3 Position
    {
        get
        {
            var m = LocalToWorld;
            return new Vector3(m.M31, m.M32, LocalPosition.Z);
        }
        set
        {
            if (Parent is null)
            {
                LocalPosition = value;
                return;
            }
            Matrix3x2.Invert(Parent.LocalToWorld, out var inv);
            var local = Vector2.Transform(new Vector2(value.X, value.Y), inv);
            LocalPosition = new Vector3(local.X, local.Y, value.Z);
        }
    }

    /// <summary>Product of the scales from the root down to this object.</summary>
    public Vector2 LossyScale
    {
        get
        {
            var s = new Vector2(LocalScale.X, LocalScale.Y);
            for (var p = Parent; p is not null; p = p.Parent) s *= new Vector2(p.LocalScale.X, p.LocalScale.Y);
            return s;
        }
    }

    public float WorldRotation
    {
        get
        {
            float r = LocalRotation;
            for (var p = Parent; p is not null; p = p.Parent) r += p.LocalRotation;
            return r;
        }
    }

    /// <summary>Finds a descendant by a slash-separated path of child names, such as "wood/Text1/NumText".</summary>
    public Transform? Find(string path)
    {
        var current = this;
        int start = 0;
        while (start <= path.Length)
        {
            int slash = path.IndexOf('/', start);
            int end = slash < 0 ? path.Length : slash;
            var segment = path.AsSpan(start, end - start);
            Transform? next = null;
            for (int i = 0; i < current.children.Count; i++)
            {
                var c = current.children[i];
                if (!c.GameObject.IsDestroyed && segment.SequenceEqual(c.GameObject.Name)) { next = c; break; }
            }
            if (next is null) return null;
            current = next;
            if (slash < 0) return current;
            start = slash + 1;
        }
        return current;
    }

    public void SetParent(Transform? parent, bool worldPositionStays = false)
    {
        if (parent == Parent) return;
        for (var p = parent; p is not null; p = p.Parent)
            if (p == this) throw new InvalidOperationException($"cannot parent '{Name}' under its own descendant");
        var world = Position;
        Parent?.children.Remove(this);
        Parent = parent;
        parent?.children.Add(this);
        GameObject.OnReparented(parent?.GameObject);
        if (worldPositionStays) Position = world;
    }

    public int GetSiblingIndex() => Parent is null ? 0 : Parent.children.IndexOf(this);

    public void SetAsLastSibling()
    {
        if (Parent is null) return;
        Parent.children.Remove(this);
        Parent.children.Add(this);
        GameObject.Engine?.MarkHierarchyChanged();
    }

    public void SetSiblingIndex(int index)
    {
        if (Parent is null) return;
        Parent.children.Remove(this);
        Parent.children.Insert(Math.Clamp(index, 0, Parent.children.Count), this);
        GameObject.Engine?.MarkHierarchyChanged();
    }

    /// <summary>Full path from the root, for error messages and tests.</summary>
    public string Path => Parent is null ? Name : Parent.Path + "/" + Name;
}
