/*
 * Turns a warning's row or type into a pooled instance. Both GetSkillWarning overloads meet in the
 * one that takes a type, which maps it to a prefab path, borrows an instance from
 * RenderResPoolMgr, shows it and sizes it. ReleaseSkillWarning hides the instance and returns it
 * under the path of the same mapping, so a release must use the row or type that the warning was
 * got with. The class keeps no record of what it lent.
 */
namespace Kelm.Game;

/// <summary>Hands out ground warnings, sized from their rows, and takes them back.</summary>
public sealed class SkillWarningMgr
{
    public const string PathSkillWarningRectAabb = "/res/ui/prefab/skill_warning/skill_warning_rect_aabb.prefab";
    public const string PathSkillWarningCircle = "/res/ui/prefab/skill_warning/skill_warning_circle.prefab";
    public const string PathSkillWarningSector = "/res/ui/prefab/skill_warning/skill_warning_sector.prefab";
    public const string PathSkillWarningRing = "/res/ui/prefab/skill_warning/skill_warning_ring.prefab";
    public const string PathSkillWarningRectObb = "/res/ui/prefab/skill_warning/skill_warning_rect_obb.prefab";

    /// <summary>
    /// The effect id serves only the error message.
    /// </summary>
    public ISkillWarningEffect? GetSkillWarning(int skillWarningId, int effectId)
    {
        if (Table.Instance.GetSkillWarningProp(skillWarningId) is { } prop)
        {
            return GetSkillWarning(prop.Type, prop.Param1, prop.Param2);
        }

        SLogger.ErrorFormat("SkillWarningProp not exist, skillWarningId:{0}, effectId:{1}", skillWarningId, effectId);
        return null;
    }

    public ISkillWarningEffect? GetSkillWarning(SkillWarningType type, int param1, int param2)
    {
        if (PathOf(type) is not { } path || RenderResPoolMgr.Instance.GetResource(path) is not { } instance)
        {
            return null;
        }

        if (instance.GetComponent<ScriptSkillWarning>() is not { } warning)
        {
            // An instance without the script cannot be sized, so it goes straight back to the pool
            // instead of staying lent.
            SLogger.ErrorFormat("the warning template carries no warning script. path:{0}", path);
            RenderResPoolMgr.Instance.Return(path, instance);
            return null;
        }
        // Shown before it is sized: the sector's SetSize silently drops the angle while OnCreated
        // has not yet fetched its materials.
        warning.SetActive(true);
        warning.SetSize(param1, param2);
        return warning;
    }

    public void ReleaseSkillWarning(int skillWarningId, SceneObject? instance)
    {
        if (Table.Instance.GetSkillWarningProp(skillWarningId) is { } prop)
        {
            ReleaseSkillWarning(prop.Type, instance);
        }
        else
        {
            SLogger.ErrorFormat("SkillWarningProp not exist, skillWarningId:{0}", skillWarningId);
        }
    }

    public void ReleaseSkillWarning(SkillWarningType type, SceneObject? instance)
    {
        // Hidden before the type is looked up, so an unsupported type still clears the mark,
        // though nothing then goes back to the pool.
        instance.OrNull()?.SetActive(false);
        if (PathOf(type) is { } path)
        {
            RenderResPoolMgr.Instance.Return(path, instance);
        }
    }

    private static string? PathOf(SkillWarningType type)
    {
        var path = type switch
        {
            SkillWarningType.RectAabb => PathSkillWarningRectAabb,
            SkillWarningType.Circle => PathSkillWarningCircle,
            SkillWarningType.Sector => PathSkillWarningSector,
            SkillWarningType.Ring => PathSkillWarningRing,
            SkillWarningType.RectObb => PathSkillWarningRectObb,
            _ => null,
        };
        if (path is null)
        {
            EngineLog.Warning($"not support SkillWarningType, type:{type}");
        }

        return path;
    }
}
