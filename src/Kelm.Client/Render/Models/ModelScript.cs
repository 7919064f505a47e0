/*
 * Manages the materials and bones of one model instance. Init swaps the materials that the
 * renderers came with for copies, so that later value changes stay on this instance. SetMaterial
 * and SetOutlineMat make further sets of copies, kept by material name and by outline type; a set
 * is matched to the renderers by index. The value setters write to whatever is worn at the moment,
 * so a value doesn't carry over to another set. OnDestroyed destroys the sets that are still held.
 */
namespace Kelm.Game;

/// <summary>A model that is posed by an animator: its bones, and its own copies of every material it has worn.</summary>
public sealed class ModelScript : ModelScriptBase
{
    public const string InstanceSuffix = " (Instance)";

    private readonly Dictionary<string, Material?[]> mDicMaterials = [];
    private readonly Dictionary<OutlineType, Material?[]> mOutlineMatArr = [];
    private readonly Dictionary<BonesMountType, Transform> mBonesMountDic = [];
    private Material?[] mInitMaterials = [];
    private Animator? mAnimator;

    public Animator? GetAnimator() => mAnimator;

    public override void SetAnimatorEnable(bool enabled) => mAnimator?.Enabled = enabled;

    public override Transform? GetTransform(BonesMountType type) => mBonesMountDic.GetValueOrDefault(type);

    /// <summary>
    /// Hands out the array itself, so a change to its entries also shows in the next
    /// ResetInitMaterials.
    /// </summary>
    public Material?[] GetInitMaterials() => mInitMaterials;

    public void ResetInitMaterials() => SetMaterials(mInitMaterials);

    public void SetInitMaterialShader(Shader shader)
    {
        // Changes the starting copies whether or not they are worn now; other sets keep their
        // shaders.
        foreach (var material in mInitMaterials)
        {
            material?.Shader = shader;
        }
    }

    /// <param name="materials">One for each renderer, and this model's own: their values are changed in place.</param>
    public void SetMaterials(Material?[] materials)
    {
        // Entry i belongs to renderer i, so a set of another length is refused whole and the model
        // keeps what it wears.
        if (materials.Length != Renderers.Length)
        {
            EngineLog.Error(
                $"Renderers.Count not equal Materials.Count, lenRenderer:{Renderers.Length}, lenMaterial:{materials.Length}"
            );
            return;
        }
        for (var i = 0; i < materials.Length; i++)
        {
            Renderers[i].SharedMaterial = materials[i];
        }
    }

    /// <summary>Dresses every renderer in a copy of one material; the copies are kept under its name.</summary>
    public void SetMaterial(Material? material, bool setMainTex)
    {
        if (material is null)
        {
            return;
        }

        // The name alone is the key, so later calls with that name wear the copies made first, and
        // setMainTex counts only while they are made.
        if (!mDicMaterials.TryGetValue(material.Name, out var copies))
        {
            mDicMaterials[material.Name] = copies = new Material?[Renderers.Length];
            for (var i = 0; i < copies.Length; i++)
            {
                copies[i] = Copy(material);
                if (setMainTex)
                {
                    // The copy takes the texture its renderer started with, so the new material
                    // keeps the model's own picture. Both arrays have one entry for each renderer,
                    // so the index fits.
                    copies[i]?.MainTexture = mInitMaterials[i]?.MainTexture;
                }
            }
        }
        SetMaterials(copies);
    }

    /// <summary>
    /// Null until SetOutlineMat has run for the type, which tells a caller whether the copies still
    /// have to be made.
    /// </summary>
    public Material?[]? GetOutlineMat(OutlineType type) => mOutlineMatArr.GetValueOrDefault(type);

    /// <summary>Dresses the renderers in copies of these materials, outlined as the type's row says.</summary>
    public void SetOutlineMat(OutlineType type, Material?[] materials)
    {
        // The shorter length counts: three materials for two renderers make two copies, and one
        // material for two renderers leaves the second renderer as it is.
        var copies = mOutlineMatArr[type] = new Material?[Math.Min(materials.Length, Renderers.Length)];
        var prop = Table.Instance.GetOutlineProp((int)type);
        for (var i = 0; i < copies.Length; i++)
        {
            Renderers[i].SharedMaterial = copies[i] = Copy(materials[i]);
            // Without a row the copy is still worn and kept, with the outline values of its
            // source.
            if (prop is null)
            {
                continue;
            }

            copies[i]?.SetColor("_OutlineColor", new(prop.OutlineR, prop.OutlineG, prop.OutlineB, prop.OutlineA));
            copies[i]?.SetFloat("_OutlineWidth", prop.Width);
        }
    }

    /// <summary>
    /// The number travels as the X of a vector: 0.5 is set as (0.5, 0, 0, 0).
    /// </summary>
    public override void SetMaterialFloat(ShaderProperty name, float value) =>
        SetMaterialVector(name, new(value, 0, 0, 0));

    public override void SetMaterialColor(ShaderProperty name, Color color) => SetMaterialVector(name, color);

    /// <param name="name">The texture's scale and offset: its name with "_ST".</param>
    public void SetMaterialTextureScale(ShaderProperty name, Vector2 scale) =>
        SetMaterialVector(name, new(scale.X, scale.Y, 0, 0));

    public void SetMaterialTexture(ShaderProperty name, Texture? texture)
    {
        foreach (var renderer in Renderers)
        {
            renderer.SharedMaterial?.SetTexture(name, texture);
        }
    }

    public void SetMaterialKeyword(string keyword, bool enable)
    {
        foreach (var renderer in Renderers)
        {
            if (enable)
            {
                renderer.SharedMaterial?.EnableKeyword(keyword);
            }
            else
            {
                renderer.SharedMaterial?.DisableKeyword(keyword);
            }
        }
    }

    /// <summary>
    /// Runs once, from the base class, after Renderers is filled and before the bones are looked
    /// up.
    /// </summary>
    protected override void Init()
    {
        mAnimator = GetComponent<Animator>();
        if (mAnimator is null)
        {
            SLogger.ErrorFormat("Animator is null. Model: {0}", Transform);
        }

        // The copies are put on at once, because the setters write to SharedMaterial and would
        // otherwise change a material that other models may use. A renderer without a material
        // gets a null entry, which keeps the indexes in step.
        mInitMaterials = Array.ConvertAll(Renderers, renderer => Copy(renderer.SharedMaterial));
        ResetInitMaterials();
    }

    /// <summary>
    /// An empty path is logged and a path that finds no bone is skipped; GetTransform then gives
    /// null for that type. If a type occurs twice, the last bone found wins.
    /// </summary>
    protected override void InitBoneMountList(IReadOnlyList<BonesMount> bones)
    {
        foreach (var mount in bones)
        {
            if (mount.BonesPath.Length == 0)
            {
                SLogger.ErrorFormat("MountPath is null. Model: {0}, BonesType: {1}", Transform, mount.BonesType);
            }
            else if (Transform.Find(mount.BonesPath) is { } bone)
            {
                mBonesMountDic[mount.BonesType] = bone;
            }
        }
    }

    /// <summary>
    /// The copies were created by this script, so it has to destroy them itself: those kept by
    /// name, those kept by outline type and the starting ones.
    /// </summary>
    protected override void OnDestroyed()
    {
        foreach (
            var material in mDicMaterials
                .Values.Concat(mOutlineMatArr.Values)
                .Append(mInitMaterials)
                .SelectMany(set => set)
        )
        {
            material?.Destroy();
        }
    }

    /// <summary>
    /// A source named "Ice" gives a copy named "Ice (Instance)", while SetMaterial keeps the set
    /// under "Ice".
    /// </summary>
    private static Material? Copy(Material? source) =>
        source is null ? null : new(source) { Name = source.Name + InstanceSuffix };

    private void SetMaterialVector(ShaderProperty name, Vector4 value)
    {
        foreach (var renderer in Renderers)
        {
            renderer.SharedMaterial?.SetVector(name, value);
        }
    }
}
