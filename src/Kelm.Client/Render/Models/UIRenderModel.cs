namespace Kelm.Game;

/// <summary>An animated model inside a screen, under a holder that the player may turn. It has no effects or sounds.</summary>
public sealed class UIRenderModel : AnimatedModel
{
    private Light? mLight;
    private Quaternion mLightRotation;

    /// <summary>After a failure, <see cref="Release"/> still has to take down what was built.</summary>
    public bool Init(int modelId, int skinId, Transform? holder) =>
        InitRows(modelId, skinId, out var model, out var skin)
        && InitModel(
            skin.ResourceHigh.Length > 0 ? skin.ResourceHigh : skin.Resource,
            model,
            skin,
            isGpuInstance: false,
            holder
        );

    public void Release()
    {
        var root = GetTransform();
        root?.Parent?.LocalRotation = Quaternion.Identity;
        if (root is not null && mLight.OrNull() is { } light)
        {
            light.Transform.SetParent(root, keepWorld: false);
            light.Transform.LocalRotation = mLightRotation;
        }
        mLight = null;
        ReleaseAnimation();
        ReleaseModel();
    }

    public override void Reset()
    {
        base.Reset();
        mLight = null;
    }

    public override void SetLayer(int layer)
    {
        base.SetLayer(layer);
        mLight?.CullingMask = 1 << layer;
    }

    /// <summary>Lifts the model's own light out of the holder, so that it stays put while the holder turns.</summary>
    public void SetLight()
    {
        if (GetTransform() is not { } root || root.GetComponentInChildren<Light>() is not { } light)
        {
            return;
        }

        (mLight, mLightRotation) = (light, root.Rotation.Inverse * light.Transform.Rotation);
        light.Transform.SetParent(root.Parent?.Parent);
    }
}
