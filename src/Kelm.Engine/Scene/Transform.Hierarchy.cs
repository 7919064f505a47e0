/*
 * Keeps the scene tree in two places that must agree: a transform's Parent and that parent's child
 * array, while Scene lists the live parentless objects that are not templates. SetParent relinks
 * both sides, restores the placement, and only then refreshes the active flags and notifies
 * behaviours. SceneObject.Destroy leaves the tree through Detach, and AddComponent swaps one kind
 * of transform for another through TakeOver.
 */
namespace Kelm.Engine;

public partial class Transform
{
    // Replaced, never changed, so that callbacks may re-parent and destroy during a walk.
    private Transform[] mChildren = [];

    public Transform? Parent { get; private set; }
    public Transform Root => Parent?.Root ?? this;

    /// <summary>A snapshot: later changes of the hierarchy do not show in it.</summary>
    public ReadOnlySpan<Transform> Children => mChildren;
    public int ChildCount => mChildren.Length;

    [Transient]
    public int SiblingIndex
    {
        get => Parent is null ? 0 : Array.IndexOf(Parent.mChildren, this);
        set
        {
            if (Parent is null || IsDestroyed)
            {
                return;
            }
            var index = MathEx.Clamp(value, 0, Parent.ChildCount - 1);
            if (index == SiblingIndex)
            {
                return;
            }
            // The index counts among the siblings without this one: moving a to 2 in [a, b, c]
            // leaves [b, c], and inserting there gives [b, c, a].
            var others = Parent.ChildrenWithout(this).AsSpan();
            Parent.mChildren = [.. others[..index], this, .. others[index..]];
            Parent.NotifyChildrenChanged();
        }
    }

    public Transform GetChild(int index) => mChildren[index];

    public void SetAsFirstSibling() => SiblingIndex = 0;

    public void SetAsLastSibling() => SiblingIndex = int.MaxValue;

    /// <summary>True for the transform itself too.</summary>
    public bool IsChildOf(Transform ancestor) =>
        ReferenceEquals(this, ancestor) || (Parent?.IsChildOf(ancestor) ?? false);

    /// <summary>Follows a path such as "a/b" through the children, active or not. The empty path is this transform.</summary>
    public Transform? Find(ReadOnlySpan<char> path)
    {
        if (path.IsEmpty)
        {
            return this;
        }
        var slash = path.IndexOf('/');
        var name = slash < 0 ? path : path[..slash];
        foreach (var child in mChildren)
        {
            // Siblings may share a name, so when the rest of the path fails under one match the
            // loop goes on to the next.
            if (name.SequenceEqual(child.Name) && child.Find(slash < 0 ? [] : path[(slash + 1)..]) is { } found)
            {
                return found;
            }
        }
        return null;
    }

    /// <summary>The first descendant of that name, depth first.</summary>
    public Transform? FindDescendant(string name)
    {
        foreach (var child in mChildren)
        {
            if ((child.Name == name ? child : child.FindDescendant(name)) is { } found)
            {
                return found;
            }
        }
        return null;
    }

    /// <summary>Becomes the last child of <paramref name="parent"/>, keeping either the world or the local placement.</summary>
    public void SetParent(Transform? parent, bool keepWorld = true)
    {
        // A destroyed parent counts as null, which makes this transform a root.
        parent = parent.OrNull();
        if (IsDestroyed || ReferenceEquals(parent, Parent))
        {
            return;
        }
        if (parent is not null && parent.IsChildOf(this))
        {
            EngineLog.Error($"{SceneObject.Path} cannot be moved under itself.");
            return;
        }
        // Read before unlinking, since all three are worked out through the current Parent.
        var (position, rotation, scale) = keepWorld ? (Position, Rotation, WorldScale) : default;
        var former = Parent;
        Unlink();
        Parent = parent;
        if (parent is null)
        {
            Scene.AddRoot(SceneObject);
        }
        else
        {
            parent.mChildren = [.. parent.mChildren, this];
        }
        // The cached matrices of this subtree were built on the former parent.
        MarkMoved();
        OnParentChanged();
        if (keepWorld)
        {
            Place(position, rotation, scale);
        }
        // Active flags may change with the new parent; they are settled before ParentChanged runs.
        SceneObject.RefreshActive();
        SceneObject.Visit(static behaviour => behaviour.ParentChanged());
        former?.NotifyChildrenChanged();
        parent?.NotifyChildrenChanged();
    }

    /// <summary>Called when <see cref="Parent"/> has changed, before the world placement is restored.</summary>
    protected virtual void OnParentChanged() { }

    /// <summary>
    /// Unlike SetParent(null), this does not add the object to the scene's roots, so a destroyed
    /// object ends up in neither list.
    /// </summary>
    internal void Detach()
    {
        var former = Parent;
        Unlink();
        Parent = null;
        former?.NotifyChildrenChanged();
    }

    internal void TakeOver(Transform old)
    {
        Parent = old.Parent;
        // The old transform still has its Parent and its slot here, so its index can be looked up.
        Parent?.mChildren[old.SiblingIndex] = this;
        mChildren = old.mChildren;
        OnParentChanged();
        (LocalPosition, LocalRotation, LocalScale) = (old.LocalPosition, old.LocalRotation, old.LocalScale);
        foreach (var child in mChildren)
        {
            child.Parent = this;
            child.MarkMoved();
            child.OnParentChanged();
        }
        // Flags the old transform only; its Destroy would take the whole scene object with it.
        old.MarkDestroyed();
    }

    private void Place(Vector3 position, Quaternion rotation, Vector3 scale)
    {
        Position = position;
        Rotation = rotation;
        // A world scale of 6 under a parent scale of 2 becomes a local 3. If any axis of the
        // parent is 0, the local scale stays as it was.
        var outer = Parent?.WorldScale ?? Vector3.One;
        if (outer.X != 0 && outer.Y != 0 && outer.Z != 0)
        {
            LocalScale = new(scale.X / outer.X, scale.Y / outer.Y, scale.Z / outer.Z);
        }
    }

    private void Unlink()
    {
        if (Parent is null)
        {
            // Does nothing for an object that is not listed, such as a template or one still being
            // constructed.
            Scene.RemoveRoot(SceneObject);
        }
        else
        {
            Parent.mChildren = Parent.ChildrenWithout(this);
        }
    }

    private Transform[] ChildrenWithout(Transform child)
    {
        // The child must be present: an index of -1 would make AsSpan throw.
        var index = Array.IndexOf(mChildren, child);
        return [.. mChildren.AsSpan(0, index), .. mChildren.AsSpan(index + 1)];
    }

    private void NotifyChildrenChanged()
    {
        foreach (var component in SceneObject.Components)
        {
            (component as Behaviour)?.ChildrenChanged();
        }
    }
}
