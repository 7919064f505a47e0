/*
 * Swaps the materials on a model script: one shared material for a status, or the model's own set,
 * outlined or plain, when no status applies. InitOutline records the outline type and the folder
 * of the outlined materials, and the base class then calls SetLook or SetInitMaterial. Outlined
 * sets are built on first need and handed to the script, where later swaps find them.
 */
namespace Kelm.Game;

/// <summary>Gives a boned model its looks and its outline by swapping its materials.</summary>
public sealed class MaterialController : MaterialControllerBase
{
    private static readonly ShaderProperty FadeTex = "_FadeTex";
    private static readonly ShaderProperty FadeTexScale = "_FadeTex_ST";

    private ModelScript? mModelScript;
    private string mOutlineMatFolder = "";

    protected override ModelScriptBase? Script => mModelScript;

    public bool Init(ModelScript? modelScript)
    {
        mModelScript = modelScript;
        return modelScript is not null;
    }

    /// <summary>
    /// The base's Release calls this last, since restoring the initial materials still needs the
    /// script.
    /// </summary>
    public override void Reset()
    {
        (mModelScript, mOutlineMatFolder) = (null, "");
        base.Reset();
    }

    public override void ReturnToPool() => RenderPool<MaterialController>.Instance.Return(this);

    /// <summary>
    /// The base calls this after every swap of materials, so the newly worn ones get the fade
    /// texture and its scale as well.
    /// </summary>
    public override void SetFade(float fade)
    {
        base.SetFade(fade);
        mModelScript?.SetMaterialTexture(FadeTex, RenderMgr.Instance.FadeTex);
        mModelScript?.SetMaterialTextureScale(FadeTexScale, RenderMgr.Instance.FadeScale);
    }

    /// <summary>The outlined twins of a model's materials lie in "material/", beside its template's "prefab/".</summary>
    public override void InitOutline(OutlineType outline, string resPath)
    {
        if (!RenderMgr.Instance.CanOutline(outline))
        {
            return;
        }

        // The last match counts: "a/prefab/hero.prefab" gives the folder "a/material/".
        var folderEnd = resPath.LastIndexOf("prefab/", StringComparison.Ordinal);
        if (folderEnd < 0)
        {
            SLogger.Error("InitOutline() - failed");
            return;
        }
        (Outline, mOutlineMatFolder) = (outline, $"{resPath[..folderEnd]}material/");
        // Puts the outline on at once, unless a status look is showing; then it appears when that
        // status is withdrawn.
        SetShaderStatus();
    }

    protected override bool SetLook(ShaderStatus status)
    {
        var material = status switch
        {
            ShaderStatus.Golden => RenderMgr.Instance.MaterialGolden,
            ShaderStatus.Frozen => RenderMgr.Instance.MaterialFrozen,
            ShaderStatus.Red => RenderMgr.Instance.MaterialRed,
            _ => RenderMgr.Instance.MaterialAlpha,
        };
        mModelScript?.SetMaterial(material, setMainTex: status != ShaderStatus.Alpha);
        // Without a material the answer is false, and the base tries the next weaker status.
        return material is not null;
    }

    protected override void SetInitMaterial()
    {
        if (mModelScript is not { } script)
        {
            return;
        }

        if (Outline == OutlineType.None)
        {
            script.ResetInitMaterials();
        }
        else if (script.GetOutlineMat(Outline) is { } outlined)
        {
            script.SetMaterials(outlined);
        }
        else
        {
            script.SetOutlineMat(Outline, Array.ConvertAll(script.GetInitMaterials(), OutlinedTwin));
        }
    }

    private Material? OutlinedTwin(Material? material)
    {
        if (material is null)
        {
            return null;
        }

        // The instance suffix is cut off first, so an instance of "body" leads to
        // "body_outline.mat" in the outline folder.
        var path = $"{mOutlineMatFolder}{material.Name.Replace(ModelScript.InstanceSuffix, "")}_outline.mat";
        if (MaterialMgr.Instance.Get(path) is { } twin)
        {
            return twin;
        }

        SLogger.ErrorFormat("{0} non-existent", path);
        // A missing twin leaves that slot with its plain material, so the array keeps its length
        // and order.
        return material;
    }
}
