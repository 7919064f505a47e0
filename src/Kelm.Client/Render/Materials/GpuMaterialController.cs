/*
 * Shows a look by loading a sibling prefab, whose path is built from the model's own, and setting
 * it on the model script as a replacement. The base class decides which look is due and calls
 * SetLook, or SetInitMaterial when there is none. The callbacks placed in Init repeat the model's
 * animation calls on the replacement. The path of the current replacement is kept because the
 * resource pool needs it on return.
 */
namespace Kelm.Game;

/// <summary>Gives a baked model its looks by showing a sibling template in its place, animated in step with it.</summary>
public sealed class GpuMaterialController : MaterialControllerBase
{
    private static readonly ShaderProperty OutlineColor = "_OutlineColor";

    private string mResPath = "";
    private string mReplaceResPath = "";
    private GpuModelScript? mGpuModelScript;

    protected override ModelScriptBase? Script => mGpuModelScript;

    /// <summary>
    /// Looked up on each use, because the replacement changes with the look. It is null while there
    /// is none, and the forwarded calls then do nothing.
    /// </summary>
    private GpuAnimationRender? ReplacePlayer => mGpuModelScript?.Replacement.OrNull()?.GetGpuAnimationRender();

    public bool Init(string resPath, GpuModelScript? modelScript, GpuAnimationController animation)
    {
        (mResPath, mGpuModelScript) = (resPath, modelScript);
        animation.OnPlay = (state, time) => ReplacePlayer?.Play(state, time);
        animation.OnCrossFade = (state, duration, offset) => ReplacePlayer?.CrossFade(state, duration, offset);
        animation.OnSetSpeed = speed => ReplacePlayer?.Speed = speed;
        animation.OnSetEnable = enabled => ReplacePlayer?.Enabled = enabled;
        return modelScript is not null;
    }

    public override void Reset()
    {
        (mResPath, mReplaceResPath, mGpuModelScript) = ("", "", null);
        base.Reset();
    }

    public override void ReturnToPool() => RenderPool<GpuMaterialController>.Instance.Return(this);

    /// <summary>Baked models march in crowds on both halves, so their outline takes their side's colour.</summary>
    public override void SetSide(bool isSelfFaction)
    {
        var side = isSelfFaction ? OutlineType.Team : OutlineType.Enemy;
        if (!RenderMgr.Instance.CanOutline(side) || Table.Instance.GetOutlineProp((int)side) is not { } prop)
        {
            return;
        }

        mGpuModelScript?.SetMaterialColor(
            OutlineColor,
            new(prop.OutlineR, prop.OutlineG, prop.OutlineB, prop.OutlineA)
        );
    }

    /// <summary>
    /// False only without a model script. A failed load is logged but still counts as handled, so
    /// the base does not go on to a weaker look.
    /// </summary>
    protected override bool SetLook(ShaderStatus status)
    {
        if (mGpuModelScript is null)
        {
            return false;
        }

        var ending = status switch
        {
            ShaderStatus.Golden => "_golden.prefab",
            ShaderStatus.Frozen => "_frozen.prefab",
            ShaderStatus.Red => "_red.prefab",
            _ => "_alpha.prefab",
        };
        // For example, "hero.prefab" becomes "hero_frozen.prefab" for the frozen look.
        var path = mResPath.Replace(".prefab", ending);
        // The base asks again whenever a count changes the look, so a replacement already in place
        // is kept rather than reloaded.
        if (path == mReplaceResPath)
        {
            return true;
        }

        // Must run before the new path is stored, because it returns the old replacement under the
        // old path.
        SetInitMaterial();
        mReplaceResPath = path;
        if (RenderResPoolMgr.Instance.GetResource(path) is { } instance)
        {
            mGpuModelScript.SetReplacement(ModelScriptBase.Attach<GpuModelScript>(instance, null));
        }
        else
        {
            SLogger.ErrorFormat("LoadResource Failed, resPath:{0}", path);
        }

        return true;
    }

    protected override void SetInitMaterial()
    {
        if (mGpuModelScript?.Replacement is { } replacement)
        {
            RenderResPoolMgr.Instance.Return(mReplaceResPath, replacement.SceneObject);
            mGpuModelScript.SetReplacement(null);
        }
        mReplaceResPath = "";
    }
}
