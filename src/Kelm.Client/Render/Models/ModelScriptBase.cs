namespace Kelm.Game;

/// <summary>The renderers of one model instance. It is added on the instance's first use and stays with it in the pool.</summary>
public abstract class ModelScriptBase : Behaviour
{
    private bool mIsInit;

    /// <summary>The model's own; effects that are mounted later are not among them.</summary>
    protected Renderer[] Renderers { get; private set; } = [];

    /// <summary>The instance's script of a kind, added and set up when it has none yet.</summary>
    public static T Attach<T>(SceneObject instance, IReadOnlyList<BonesMount>? bones)
        where T : ModelScriptBase, new()
    {
        var script = instance.GetOrAddComponent<T>();
        script.Init(bones);
        return script;
    }

    public void Init(IReadOnlyList<BonesMount>? bones)
    {
        if (mIsInit)
        {
            return;
        }

        if (!SceneObject.ActiveSelf)
        {
            SLogger.ErrorFormat("the model's root is inactive. Model: {0}", Transform);
        }

        Renderers = [.. GetComponentsInChildren<Renderer>(includeInactive: true)];
        Init();
        InitBoneMountList(bones ?? []);
        mIsInit = true;
    }

    /// <summary>Switches the animation and the renderers; the scene objects stay active.</summary>
    public virtual void SetActive(bool active)
    {
        SetAnimatorEnable(active);
        SetRenderEnable(active);
    }

    public void SetRenderEnable(bool enabled)
    {
        foreach (var renderer in Renderers)
        {
            renderer.Enabled = enabled;
        }
    }

    public virtual void SetLayer(int layer)
    {
        foreach (var renderer in Renderers)
        {
            renderer.SceneObject.Layer = layer;
        }
    }

    public virtual Transform? GetTransform(BonesMountType type) => null;

    public abstract void SetAnimatorEnable(bool enabled);

    public abstract void SetMaterialFloat(ShaderProperty name, float value);

    public abstract void SetMaterialColor(ShaderProperty name, Color color);

    protected abstract void Init();

    protected virtual void InitBoneMountList(IReadOnlyList<BonesMount> bones) { }
}
