using System.Numerics;
using Kelm.Common;
using RES;

namespace Kelm.Data;

// Lookups for the presentation: skins, effect templates and mount points.
public sealed partial class Table
{
    public const int DefaultSkinIndex = 1;

    private const int SkinsPerResource = 100;
    private const string TemplateExtension = ".prefab";

    // Written without a lock: only the main thread asks for effect templates.
    private readonly Dictionary<string, string> EffectLowResourcePath = new(16);

    public static int ResourceIdToSkinResourceId(int id, int skinIndex) => id * SkinsPerResource + skinIndex;

    public static int SkinResourceIdToResourceId(int id) => id / SkinsPerResource;

    public static int SkinResourceIdToSkinId(int id) => id % SkinsPerResource;

    /// <summary>The template path of an effect, or null when it is not to be shown.</summary>
    public string? GetEffectResource(int effectId, int skinIndex, bool isSelfFaction, RenderQualityType quality)
    {
        var low = quality == RenderQualityType.Low;
        if (GetEffectProp(effectId) is not { } effect || (low && effect.NotCreateLowRes))
        {
            return null;
        }

        var defaultSkinId = ResourceIdToSkinResourceId(effectId, DefaultSkinIndex);
        var skin = GetEffectSkinProp(ResourceIdToSkinResourceId(effectId, skinIndex))
            ?? (skinIndex != DefaultSkinIndex ? GetEffectSkinProp(defaultSkinId) : null);
        if (skin is null)
        {
            SLogger.ErrorFormat("effectSkinProp is null. effectSkinId:{0}", defaultSkinId);
            return null;
        }

        var path = isSelfFaction || skin.ResourceEnemy.Length == 0 ? skin.Resource : skin.ResourceEnemy;
        return low && effect.ResourceLowExist ? LowQualityPath(path) : path;
    }

    /// <summary>The template path of an effect resource at a quality; empty for an unknown id.</summary>
    public string GetEffectRes(int effectResId, RenderQualityType quality)
    {
        if (GetEffectResProp(effectResId) is not { } row)
        {
            return "";
        }

        return row.Effects.FirstOrDefault(entry => entry.Quality == quality && entry.Res.Length > 0)?.Res
            ?? row.DefaultRes;
    }

    /// <summary>Hundredths to world units. An absent vector is zero.</summary>
    public static Vector3 ToVector3(DVector3? dVector) =>
        dVector is null ? Vector3.Zero : new Vector3(dVector.X, dVector.Y, dVector.Z) * 0.01f;

    /// <summary>A mount point in the model's space. The top offset is not scaled.</summary>
    public static Vector3 GetModelMountOffset(
        ModelMountOffset modelMountOffset,
        CharMountType charMountType,
        float scale
    )
    {
        Vector3 Point(DVector3? point)
        {
            if (point is null)
            {
                SLogger.ErrorFormat("model mount point is null. mountType:{0}", charMountType);
            }

            return ToVector3(point);
        }

        return charMountType switch
        {
            CharMountType.Top => Point(modelMountOffset.TopMountPosition) * scale,
            CharMountType.Center => Point(modelMountOffset.CenterMountPosition) * scale,
            CharMountType.Bottom => Point(modelMountOffset.BottomMountPosition) * scale,
            CharMountType.TopOffset => Point(modelMountOffset.TopMountPosition) * scale
                + Point(modelMountOffset.TopMountOffset),
            _ => Vector3.Zero,
        };
    }

    /// <summary>Only the height of a mount point. Here the top offset is scaled too.</summary>
    public Vector3 GetModelMountOffset(ModelProp modelProp, CharMountType mountType, float scale)
    {
        float Height(DVector3? point) => ToVector3(point).Y * scale;

        var height = mountType switch
        {
            CharMountType.Top => Height(modelProp.TopMountPosition),
            CharMountType.Center => Height(modelProp.CenterMountPosition),
            CharMountType.Bottom => Height(modelProp.BottomMountPosition),
            CharMountType.TopOffset when modelProp is { TopMountPosition: { } top, TopMountOffset: { } offset } =>
                Height(top) + Height(offset),
            _ => 0,
        };
        return new Vector3(0, height, 0);
    }

    private string LowQualityPath(string path)
    {
        if (!EffectLowResourcePath.TryGetValue(path, out var lowPath))
        {
            EffectLowResourcePath[path] = lowPath = path.Replace(TemplateExtension, "_low" + TemplateExtension);
        }

        return lowPath;
    }
}
