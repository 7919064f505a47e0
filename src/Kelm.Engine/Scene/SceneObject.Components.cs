namespace Kelm.Engine;

public sealed partial class SceneObject
{
    // Replaced, never changed, so that callbacks may add and remove components during a walk.
    private Component[] mComponents;

    public ReadOnlySpan<Component> Components => mComponents;

    /// <summary>The components as they stand: a new array whenever one is added or removed.</summary>
    internal Component[] ComponentArray => mComponents;

    /// <summary>What the UI found among <see cref="ComponentArray"/> when it last looked.</summary>
    internal UiParts? UiParts { get; set; }

    public T AddComponent<T>()
        where T : Component => (T)AddComponent(typeof(T));

    /// <summary>Adds a component. A kind of transform takes the place of the present one, with its placement and children.</summary>
    public Component AddComponent(Type type)
    {
        if (type.IsInstanceOfType(Transform))
        {
            return Transform;
        }
        var component = Construct(type);
        if (component is Transform replacement)
        {
            var old = Transform;
            mComponents = [replacement, .. mComponents.AsSpan(1)];
            Transform = replacement;
            replacement.TakeOver(old);
            return replacement;
        }
        if (IsDestroyed)
        {
            component.MarkDestroyed();
            return component;
        }
        mComponents = [.. mComponents, component];
        if (component is Behaviour behaviour)
        {
            Lifecycle.Added(behaviour);
        }
        return component;
    }

    public T GetOrAddComponent<T>()
        where T : Component => GetComponent<T>() ?? AddComponent<T>();

    public T? GetComponent<T>()
        where T : class
    {
        foreach (var component in mComponents)
        {
            if (component is T match && !component.IsDestroyed)
            {
                return match;
            }
        }
        return null;
    }

    public Component? GetComponent(Type type) =>
        Array.Find(mComponents, c => !c.IsDestroyed && type.IsInstanceOfType(c));

    public List<T> GetComponents<T>()
        where T : class
    {
        var found = new List<T>();
        GetComponents(found);
        return found;
    }

    /// <summary>Appends to <paramref name="found"/>.</summary>
    public void GetComponents<T>(List<T> found)
        where T : class
    {
        foreach (var component in mComponents)
        {
            if (component is T match && !component.IsDestroyed)
            {
                found.Add(match);
            }
        }
    }

    /// <summary>Looks on this object and then upwards, active or not.</summary>
    public T? GetComponentInParent<T>()
        where T : class => GetComponent<T>() ?? Transform.Parent?.GetComponentInParent<T>();

    /// <summary>Looks on this object and then depth first. Only a child's own active flag makes it skipped.</summary>
    public T? GetComponentInChildren<T>(bool includeInactive = false)
        where T : class
    {
        if (GetComponent<T>() is { } own)
        {
            return own;
        }
        foreach (var child in Transform.Children)
        {
            if (
                (includeInactive || child.SceneObject.ActiveSelf)
                && child.GetComponentInChildren<T>(includeInactive) is { } found
            )
            {
                return found;
            }
        }
        return null;
    }

    public List<T> GetComponentsInChildren<T>(bool includeInactive = false)
        where T : class
    {
        var found = new List<T>();
        GetComponentsInChildren(found, includeInactive);
        return found;
    }

    /// <summary>Appends to <paramref name="found"/>, in hierarchy order.</summary>
    public void GetComponentsInChildren<T>(List<T> found, bool includeInactive = false)
        where T : class
    {
        GetComponents(found);
        foreach (var child in Transform.Children)
        {
            if (includeInactive || child.SceneObject.ActiveSelf)
            {
                child.SceneObject.GetComponentsInChildren(found, includeInactive);
            }
        }
    }

    internal void Remove(Component component) =>
        mComponents = Array.FindAll(mComponents, c => !ReferenceEquals(c, component));

    private Component Construct(Type type)
    {
        var component =
            Activator.CreateInstance(type, nonPublic: true) as Component
            ?? throw new ArgumentException($"{type.Name} is not a component.", nameof(type));
        component.SceneObject = this;
        return component;
    }
}
