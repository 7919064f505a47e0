/*
 * Passes the looks of a battle model on to one material controller. Init calls InitMaterials once
 * the animation exists, because the kind of animation controller decides the kind of material
 * controller. While the field is null, the look calls do nothing and are not kept for later.
 */
namespace Kelm.Game;

// The four status looks and transparency are counted: each set needs one reset.
public sealed partial class BattleRenderModel
{
    private MaterialControllerBase? mMaterialController;

    public void SetGolden() => mMaterialController?.AddShaderStatus(ShaderStatus.Golden);

    public void ResetGolden() => mMaterialController?.SubShaderStatus(ShaderStatus.Golden);

    public void SetRed() => mMaterialController?.AddShaderStatus(ShaderStatus.Red);

    public void ResetRed() => mMaterialController?.SubShaderStatus(ShaderStatus.Red);

    public void SetAlpha() => mMaterialController?.AddShaderStatus(ShaderStatus.Alpha);

    public void ResetAlpha() => mMaterialController?.SubShaderStatus(ShaderStatus.Alpha);

    public void SetFrozen() => mMaterialController?.AddShaderStatus(ShaderStatus.Frozen);

    public void ReSetFrozen() => mMaterialController?.SubShaderStatus(ShaderStatus.Frozen);

    public void SetTransparant() => mMaterialController?.SetTransparant();

    public void ReSetTransparant() => mMaterialController?.ResetTransparant();

    public void SetDamagedRed() => mMaterialController?.SetDamagedRed();

    public void ResetDamagedRed() => mMaterialController?.ResetDamagedRed();

    public void SetFlashWhite() => mMaterialController?.SetFlashWhite();

    public void SetFlashBlack() => mMaterialController?.SetFlashBlack();

    public void ResetFlash() => mMaterialController?.ResetFlash();

    /// <summary>
    /// The outline type goes along with the path the model was loaded from, or with an empty path
    /// when there is no model.
    /// </summary>
    public void InitOutline(OutlineType outline) =>
        mMaterialController?.InitOutline(outline, Model?.GetResPath() ?? "");

    /// <summary>From 0, fully faded, to 1, not faded.</summary>
    public void SetFade(float fade) => mMaterialController?.SetFade(fade);

    private bool InitMaterials(string path)
    {
        if (Animation is GpuAnimationController animation)
        {
            var baked = RenderPool<GpuMaterialController>.Instance.Get();
            // The field is assigned only after a successful Init, so after a failure the look
            // calls stay without effect and the false result ends the building of the model.
            mMaterialController = baked.Init(path, Model?.GetModelScript() as GpuModelScript, animation) ? baked : null;
            return mMaterialController is not null || Fail("Init GpuMaterialController failed. id : {0}");
        }
        var swapped = RenderPool<MaterialController>.Instance.Get();
        // InitModel pairs an AnimationController with a ModelScript, so the cast gives the script
        // whenever building has come this far.
        mMaterialController = swapped.Init(Model?.GetModelScript() as ModelScript) ? swapped : null;
        return mMaterialController is not null || Fail("Init MaterialController failed. id : {0}");
    }
}
