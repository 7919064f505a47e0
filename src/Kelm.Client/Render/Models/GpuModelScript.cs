namespace Kelm.Game;

/// <summary>A model that is posed from baked frames. It has no bones, and takes on a look by showing another template.</summary>
public sealed class GpuModelScript : ModelScriptBase
{
    private GpuAnimationRender? mGpuAnimationRender;
    private bool mIsActive = true;
    private int mLayer;

    /// <summary>The template that is shown in place of the first renderer.</summary>
    public GpuModelScript? Replacement { get; private set; }

    public GpuAnimationRender? GetGpuAnimationRender() => mGpuAnimationRender;

    /// <summary>Shows another template from this model's very pose, or with null its own mesh again.</summary>
    public void SetReplacement(GpuModelScript? replacement)
    {
        Replacement = replacement;
        SetFirstRenderEnable(mIsActive && replacement is null);
        if (replacement is null)
        {
            return;
        }

        replacement.SetParent(Transform);
        replacement.SetLayer(mLayer);
        replacement.SetActive(mIsActive);
        if (mGpuAnimationRender is { } player)
        {
            replacement.mGpuAnimationRender?.ContinueFrom(player);
        }
    }

    public override void SetActive(bool active)
    {
        mIsActive = active;
        base.SetActive(active);
        Replacement.OrNull()?.SetActive(active);
        SetFirstRenderEnable(active && Replacement is null);
    }

    public override void SetLayer(int layer)
    {
        base.SetLayer(mLayer = layer);
        Replacement?.SetLayer(layer);
    }

    public override void SetAnimatorEnable(bool enabled) => mGpuAnimationRender?.Enabled = enabled;

    public override void SetMaterialFloat(ShaderProperty name, float value) =>
        mGpuAnimationRender?.SetFloat(name, value);

    public override void SetMaterialColor(ShaderProperty name, Color color) =>
        mGpuAnimationRender?.SetColor(name, color);

    public void SetFirstRenderEnable(bool enabled)
    {
        if (Renderers is [var first, ..])
        {
            first.Enabled = enabled;
        }
    }

    public void SetParent(Transform? parent)
    {
        Transform.SetParent(parent, keepWorld: false);
        Transform.ResetLocal();
    }

    protected override void Init()
    {
        mGpuAnimationRender = GetComponent<GpuAnimationRender>();
        if (mGpuAnimationRender is null)
        {
            SLogger.ErrorFormat("GpuAnimationRender is null. Model: {0}", Transform);
        }
    }
}
