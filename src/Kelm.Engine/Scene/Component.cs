/*
 * Ties a component to the scene object that owns it and forwards its name, transform and lookups
 * there. SceneObject.Construct sets the owner only after the constructor has returned, so using
 * these members inside a component's own constructor throws.
 */
namespace Kelm.Engine;

/// <summary>A piece of data or conduct attached to one scene object.</summary>
public abstract class Component : EngineObject
{
    private SceneObject? mOwner;

    public SceneObject SceneObject
    {
        get => mOwner ?? throw new InvalidOperationException($"{GetType().Name} was not made by AddComponent.");
        internal set => mOwner = value;
    }
    public Transform Transform => SceneObject.Transform;

    [Transient]
    public override string Name
    {
        get => SceneObject.Name;
        set => SceneObject.Name = value;
    }

    public T? GetComponent<T>()
        where T : class => SceneObject.GetComponent<T>();

    public List<T> GetComponents<T>()
        where T : class => SceneObject.GetComponents<T>();

    public T? GetComponentInParent<T>()
        where T : class => SceneObject.GetComponentInParent<T>();

    public T? GetComponentInChildren<T>(bool includeInactive = false)
        where T : class => SceneObject.GetComponentInChildren<T>(includeInactive);

    public List<T> GetComponentsInChildren<T>(bool includeInactive = false)
        where T : class => SceneObject.GetComponentsInChildren<T>(includeInactive);

    /// <summary>Removes this component alone; its scene object stays.</summary>
    public override void Destroy()
    {
        base.Destroy();
        SceneObject.Remove(this);
    }

    /// <summary>
    /// Sets the flag alone and leaves the owner's component array as it is, for a caller that ends
    /// the whole object or has already put another transform in this one's place.
    /// </summary>
    internal void MarkDestroyed() => IsDestroyed = true;
}
