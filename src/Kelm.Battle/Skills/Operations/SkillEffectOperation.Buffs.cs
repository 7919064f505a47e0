/*
 * Applies and undoes the lasting parts of a status, with modifyStatusType choosing the direction:
 * Add installs, Sub removes, and other values change nothing. Attribute changes go through
 * AddToAttribute both ways, and the status caches the amount under the row's id in between. Ink is
 * matched by the status Guid and sight by the target's entity id, so the removal finds what the
 * installation made.
 */
namespace Kelm.Battle;

// What a status holds besides flags: attribute changes, ink on the screen and extra sight.
public static partial class SkillEffectOperation
{
    /// <summary>The status remembers the amount, so that undoing it takes back exactly what was given.</summary>
    private static bool ChangePropertyTarget(Entity target, SkillEffectParam param)
    {
        if (
            param is not { statusEffect: { } status, modifyStatusType: EModifyStatusType.Add or EModifyStatusType.Sub }
            || TargetLacks<CharProperty>(target)
        )
        {
            // A call with nothing to apply still answers true, so it does not count as a failure.
            return true;
        }
        if (param.modifyStatusType == EModifyStatusType.Sub)
        {
            ChangePropertyTargetUninstall(target, param, status);
        }
        else if (param.prop.UseFormula || param.Args[1] == 0)
        {
            ChangePropertyTargetInstall(target, param, status, param.Amount(2));
        }
        else
        {
            ChangePropertyTargetInstallWithCalValue(target, param, status);
        }
        return true;
    }

    private static void ChangePropertyTargetInstallWithCalValue(
        Entity target,
        SkillEffectParam param,
        StatusEffect status
    )
    {
        // The fourth parameter picks whose attribute is read: the status owner's if it is not 0,
        // otherwise the installer's. If that entity is gone, nothing is added or cached.
        var source = param.Args[3] != 0 ? status.Owner : status.InstallerHandle.Get<Entity>();
        if (source?.charProperty is { } attributes)
        {
            // The share is in ten-thousandths: an attribute of 800 with a sixth parameter of 2500
            // gives 800 * 0.25 = 200.
            var amount = attributes.GetProperty((AttrType)param.Args[4]) * (param.Args[5] / FP._10000);
            ChangePropertyTargetInstall(target, param, status, (int)amount);
        }
    }

    private static void ChangePropertyTargetInstall(
        Entity target,
        SkillEffectParam param,
        StatusEffect status,
        int amount
    )
    {
        AddToAttribute(target, param, amount);
        status.AddStatusEffectCacheValue(param.prop.Id, amount);
    }

    private static void ChangePropertyTargetUninstall(Entity target, SkillEffectParam param, StatusEffect status)
    {
        // Reads the cached amount before the next line drops it. It is not calculated again,
        // because the source attribute may have changed since; the 200 given is the 200 taken.
        AddToAttribute(target, param, -status.GetStatusEffectCacheValue(param.prop.Id));
        status.RemvoeStatusEffectCacheValue(param.prop.Id);
    }

    private static void AddToAttribute(Entity target, SkillEffectParam param, int amount)
    {
        var attribute = (AttrType)param.Args[0];
        // Accepts Health up to, but not including, MaxValue. Anything else is logged and leaves
        // the attributes as they are, on adding and on undoing alike.
        if (attribute is < AttrType.Health or >= AttrType.MaxValue)
        {
            SLogger.ErrorFormat("参数错误，技能效果ID:{0}", param.prop.Id);
            return;
        }
        var attributes = target.charProperty;
        // Adds to the present value instead of replacing it, so that changes from several statuses
        // add up.
        attributes.SetSkillAdditionProperty(attribute, attributes.GetSkillAdditionProperty(attribute) + amount);
    }

    private static bool ScreenInk(Entity target, SkillEffectParam param)
    {
        var width = param.Amount(0);
        if (param is { statusEffect: { } status, modifyStatusType: EModifyStatusType.Add or EModifyStatusType.Sub })
        {
            var adding = param.modifyStatusType == EModifyStatusType.Add;
            // On removal the last value is sent as 0; the Guid tells which ink is meant.
            SyncMgr.Instance.SyncScreenInkChange(target.Eid, adding, status.Guid, width, adding ? param.Args[1] : 0);
        }
        return true;
    }

    private static void FactionView(SkillEffectParam param)
    {
        var eid = param.skillTarget.handle.inner_id;
        // Removal needs only the target's id, so the sight can be closed even after the trigger is
        // gone. Opening it needs a trigger with a place.
        if (param.modifyStatusType == EModifyStatusType.Sub)
        {
            GameWorld.Instance.TeamViewMgr.RemoveFactionViewByEid(eid);
        }
        else if (param.modifyStatusType == EModifyStatusType.Add && HasPlacedTrigger(param, out var trigger))
        {
            OpenFactionView(param, trigger, eid);
        }
    }

    private static void OpenFactionView(SkillEffectParam param, Entity trigger, int eid)
    {
        var world = GameWorld.Instance;
        var faction = trigger.entityFaction.Faction;
        var request = new OuterHeroViewParam
        {
            Type = EOuterHeroViewAreaType.SkillExpose,
            Radius = param.Args[0],
            TeamFaction = faction,
            EnemyFaction = Table.Instance.GetEnemyTeamFaction(faction),
            TriggerHandle = trigger.handle,
            ExposeGrass = param.IsOn(1),
        };
        // The view is made at the trigger's position for the trigger's faction, but filed under
        // the skill target's id, which FactionView uses to remove it. If no view was made, nothing
        // is filed.
        if (world.EntityMgr.AddOuterHeroViewByTeam(request, trigger.transform.Position) is { } holder)
        {
            world.TeamViewMgr.AddFactionViewByEid(eid, holder.outerHeroView);
        }
    }
}
