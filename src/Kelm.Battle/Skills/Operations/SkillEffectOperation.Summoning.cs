/*
 * Creates the entities that a row asks for: area magic, a connection between two characters, or a
 * summoned NPC. The three operations run once per row and return nothing, so when they give up
 * they log or stop quietly, and the row is not marked as failed. CastAreaMagic and
 * ConnectionSkillEffect go over their targets themselves, without the checks that
 * DoOperationWithTarget makes. OffsetPosition places both areas and NPCs relative to a facing.
 */
namespace Kelm.Battle;

// Placing areas, tethers and summoned NPCs.
public static partial class SkillEffectOperation
{
    private static void CastAreaMagic(SkillEffectParam param)
    {
        // Null when there is no trigger or it has no transform; each case below then falls back in
        // its own way.
        var facing = param.trigger?.transform?.Rotation;
        switch (param.prop.SearchType)
        {
            case SkillEffectSearchType.TargetPosition:
                // One area for each target that still exists and has a transform, laid at height
                // zero under it.
                foreach (var entry in param.exeTargets)
                {
                    if (entry.handle.Get<Entity>()?.transform is { } target)
                    {
                        PlaceArea(param, target.Position.XZ.XOY, facing ?? FPVector3.Zero);
                    }
                }
                break;
            case SkillEffectSearchType.StoragePosition:
                // A stored position needs a trigger with a transform, as there is no fallback
                // facing here. The position is used with its height, unlike in the other two
                // cases.
                if (HasPlacedTrigger(param, out var trigger))
                {
                    PlaceArea(param, param.position, trigger.transform.Rotation);
                }
                break;
            default:
                // Exactly three arguments mean an offset by angle and distance; any other count
                // uses the row's position as it is. Without a facing, the offset is measured from
                // Forward while the area itself faces Right.
                var position =
                    param.Args.Count == 3 ? OffsetPosition(param, facing ?? FPVector3.Forward) : param.position;
                PlaceArea(param, position.XZ.XOY, facing ?? FPVector3.Right);
                break;
        }
    }

    private static void PlaceArea(SkillEffectParam param, FPVector3 position, FPVector3 facing) =>
        Entities.CreateAreaMagic(param.Args[0], param.TriggerHandle, position, facing, param.castSkillEffectParam);

    /// <summary>The row's position, moved by the angle and the distance in its second and third parameters.</summary>
    private static FPVector3 OffsetPosition(SkillEffectParam param, FPVector3 facing) =>
        param.position + FPQuaternion.AngleAxis(param.Args[1], FPVector3.Up) * facing * (FP)param.Args[2] / FP._100;

    private static void ConnectionSkillEffect(SkillEffectParam param)
    {
        var (trigger, connectionId) = (param.trigger, param.Args[0]);
        if (Utils.CheckNull(trigger, "连线触发者为空"))
        {
            return;
        }
        // Goes over searchTargets, not exeTargets as CastAreaMagic does.
        foreach (var entry in param.searchTargets)
        {
            // Skips targets that are gone, have no charState or are dead, and goes on with the
            // rest.
            if (entry.handle.Get<Entity>() is not { charState: { } state } target || state.IsDead)
            {
                continue;
            }
            // Every target gets a connection of its own, so three living targets make three.
            var created = Entities.CreateConnectionMagic(connectionId, trigger, param.castSkillEffectParam);
            if (created.Get<Entity>()?.connectionMagicCtrl is not { } tether)
            {
                continue;
            }
            // Both ends are bound under the same id, so either character can find the connection
            // from its own controller.
            ConnectionEnd(trigger).BindMagicCtrl(connectionId, tether);
            ConnectionEnd(target).BindMagicCtrl(connectionId, tether);
            tether.AddExeTarget(target);
        }
    }

    /// <summary>
    /// Adds the controller on first use. Init runs only then, so later connections join the
    /// existing controller without resetting it.
    /// </summary>
    private static CharConnectionCtrl ConnectionEnd(Entity character)
    {
        if (!character.HasComponent<CharConnectionCtrl>())
        {
            character.AddComponent<CharConnectionCtrl>().Init();
        }
        return character.charConnectionCtrl;
    }

    private static void CreateNPC(SkillEffectParam param)
    {
        // A missing trigger ends the row quietly, while a trigger without a faction is logged.
        if (param.trigger is not { } owner || TriggerLacks<EntityFaction>(owner))
        {
            return;
        }
        var (npcId, isInherit) = (param.Args[0], param.IsOn(5));
        var (facesLikeOwner, extraTurn) = (param.Args[3] == 0, param.Args[4]);
        // The level is read only when nothing is inherited, so an inheriting summon works for an
        // owner without charData and passes 0 instead.
        if (!isInherit && owner.charData is null)
        {
            SLogger.ErrorFormat("触发者没有CharData组件. id:{0}", param.prop.Id);
            return;
        }
        var intensity = isInherit ? 0 : owner.charData.Level;
        var ownerFacing = owner.transform?.Rotation ?? FPVector3.Right;
        // An angle of 90 and a distance of 250 turn the owner's facing by 90 about the up axis and
        // go 2.5 units that way; the pathfinder then supplies the nearest point to it.
        var position = PathfinderUtil.GetNearest(OffsetPosition(param, ownerFacing));
        // The extra turn is added to the owner's facing when the fourth argument is 0, and
        // otherwise to the fixed Right.
        var facing = FPQuaternion.AngleAxis(extraTurn, FPVector3.Up) * (facesLikeOwner ? ownerFacing : FPVector3.Right);
        var faction = owner.entityFaction.Faction;

        // A summon's summon belongs to the first summoner.
        var sourceOwner = owner.npcProperty?.SourceOwnerHandle.Get<Entity>() ?? owner;
        // Both calls take the same arguments. An owner without npcProperty does not equal
        // SoldierMonster and so takes the second.
        _ =
            owner.npcProperty?.NpcType == NpcType.SoldierMonster
                ? Entities.CreateSoldierSummonNpc(
                    npcId,
                    intensity,
                    position,
                    facing,
                    FP._1,
                    faction,
                    isInherit,
                    owner,
                    sourceOwner
                )
                : Entities.CreateSummonNpc(
                    npcId,
                    intensity,
                    position,
                    facing,
                    FP._1,
                    faction,
                    isInherit,
                    owner,
                    sourceOwner
                );
    }
}
