namespace Kelm.Engine;

/// <summary>A named node of the scene: a transform and any number of other components.</summary>
public sealed partial class SceneObject : EngineObject
{
    private bool mDestroying;

    public SceneObject(string name = "", Transform? parent = null)
        : this(name, typeof(Transform), parent) { }

    /// <summary>Makes an object whose transform is of the given kind.</summary>
    public SceneObject(string name, Type transformType, Transform? parent = null)
    {
        Name = name;
        IsTemplate = Lifecycle.IsBuildingTemplate || parent is { SceneObject.IsTemplate: true };
        ActiveInHierarchy = !IsTemplate;
        Transform = (Transform)Construct(transformType);
        mComponents = [Transform];
        if (parent != null)
        {
            Transform.SetParent(parent, keepWorld: false);
        }
        else
        {
            Scene.AddRoot(this);
        }
    }

    public Transform Transform { get; private set; }
    public int Layer { get; set; }
    public string Tag { get; set; } = "";
    public bool ActiveSelf { get; private set; } = true;
    public bool ActiveInHierarchy { get; private set; }

    /// <summary>True for an object that only serves to be instantiated.</summary>
    public bool IsTemplate { get; }

    /// <summary>Whether this object, while it is a root, stays when another scene is loaded.</summary>
    public bool SurvivesSceneLoad { get; set; }

    /// <summary>The names from the root down to this object, joined by "/".</summary>
    public string Path => Transform.Parent is { } parent ? $"{parent.SceneObject.Path}/{Name}" : Name;

    /// <summary>Makes a deep copy under <paramref name="parent"/>, with the same name and local placement.</summary>
    public SceneObject Instantiate(Transform? parent = null)
    {
        using var hold = Lifecycle.Hold();
        var copy = Cloner.Clone(this);
        copy.Transform.SetParent(parent, keepWorld: false);
        return copy;
    }

    public void SetActive(bool active)
    {
        if (active == ActiveSelf || IsDestroyed)
        {
            return;
        }
        ActiveSelf = active;
        RefreshActive();
    }

    public void SetLayerRecursively(int layer)
    {
        Layer = layer;
        foreach (var child in Transform.Children)
        {
            child.SceneObject.SetLayerRecursively(layer);
        }
    }

    public override void Destroy()
    {
        if (mDestroying)
        {
            return;
        }
        End();
        Transform.Detach();
        MarkDestroyed();
    }

    public override string ToString() => Path;

    internal void RefreshActive()
    {
        if (SpreadActive())
        {
            Visit(static behaviour => behaviour.Refresh());
        }
    }

    /// <summary>Calls every behaviour of the subtree; the callback may change the subtree.</summary>
    internal void Visit(Action<Behaviour> callback)
    {
        foreach (var component in mComponents)
        {
            if (component is Behaviour behaviour)
            {
                callback(behaviour);
            }
        }
        foreach (var child in Transform.Children)
        {
            child.SceneObject.Visit(callback);
        }
    }

    // The flags of the whole subtree are right before the first callback runs.
    private bool SpreadActive()
    {
        var active =
            ActiveSelf && !IsTemplate && !IsDestroyed && (Transform.Parent?.SceneObject.ActiveInHierarchy ?? true);
        if (active == ActiveInHierarchy)
        {
            return false;
        }
        ActiveInHierarchy = active;
        foreach (var child in Transform.Children)
        {
            child.SceneObject.SpreadActive();
        }
        return true;
    }

    private void End()
    {
        mDestroying = true;
        Visit(static behaviour => behaviour.End());
    }

    private void MarkDestroyed()
    {
        mDestroying = IsDestroyed = true;
        ActiveInHierarchy = false;
        foreach (var component in mComponents)
        {
            (component as Behaviour)?.End();
            component.MarkDestroyed();
        }
        foreach (var child in Transform.Children)
        {
            child.SceneObject.MarkDestroyed();
        }
    }
}
