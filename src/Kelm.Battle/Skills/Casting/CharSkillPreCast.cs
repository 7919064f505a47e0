/*
 * Turns an aimed request into a cast on the entity's CharSkill. CastSkill asks CharSkill whether
 * the skill may act, then reads the row of the stage to be played next, whose SelectParamType
 * decides what is aimed at: a direction, a point, a unit or the caster. Where the aim calls for a
 * turn, the caster is turned before the cast is passed on, so that the cast starts with the new
 * facing. For the unit kinds, FindTarget looks for a target if none was given, and CastOnUnit
 * casts at its place.
 */
namespace Kelm.Battle;

/// <summary>Where aimed casts enter: it turns the caster, completes the aim by the stage's kind and casts.</summary>
public sealed class CharSkillPreCast : EntityComponent
{
    /// <summary>A request that waits for the running action to let it through; empty while its id is 0.</summary>
    private CachedSkill mCachedSkill;

    // Bound once: the pool hands this object to one owner after another, and each subscribes it anew.
    private Action? mTick;
    private Action<Entity, Entity?>? mOnDead;
    private Action<int, int>? mOnReplaceSkill;

    /// <summary>
    /// Both charState and charSkill must already be on the entity, as their events are subscribed
    /// to here.
    /// </summary>
    public void Init()
    {
        entity.RegisterTick(mTick ??= Tick);
        entity.charState.OnDead.Add(mOnDead ??= OnDead);
        entity.charSkill.OnReplaceSkill.Add(mOnReplaceSkill ??= OnReplaceSkill);
    }

    /// <summary>False when refused. An accepted request that finds no target may still cast nothing.</summary>
    public bool CastSkill(int skillId, ObjHandle targetHandle, FPVector3 position, FPVector3 rotation)
    {
        var charSkill = entity.charSkill;
        if (!charSkill.CanCastSkill(skillId) || charSkill.GetSkill(skillId)?.SkillExe is not { } exe)
        {
            return false;
        }
        if (skillId != charSkill.GetCurSkillExeId() && !charSkill.CanBreakCurSkill(skillId))
        {
            mCachedSkill = new CachedSkill(skillId, position, rotation);
            return false;
        }
        // The row of the next stage counts, not that of the skill, so the stages of one skill can
        // be aimed in different ways.
        if (Table.Instance.GetSubSkillProp(exe.GetNextSubSkillId()) is not { } stage)
        {
            return false;
        }
        // A fallen hero stays in the world until it revives, but is no target.
        var target = targetHandle.Get<Entity>() is { } found && found.charState?.IsDead != true ? found : null;
        // A RangePositionTarget stage that has no living target and may not be cast empty matches
        // no case: nothing is cast, yet the result is true.
        switch (stage.SelectParamType)
        {
            case SkillCastSelectParamType.Self or SkillCastSelectParamType.SelfRange:
                charSkill.CastSkill(skillId, position, rotation, targetHandle);
                break;
            // Must stand before the next case, which takes SectorRay too; here the request is
            // refused outright.
            case SkillCastSelectParamType.SectorRay when target is null && !stage.CanEmptyTargetCast:
                return false;
            case SkillCastSelectParamType.Rect or SkillCastSelectParamType.Sector or SkillCastSelectParamType.SectorRay:
                // Face runs while the arguments are worked out, so the caster is already turned
                // when the cast begins.
                charSkill.CastSkill(skillId, position, Face(rotation), targetHandle);
                break;
            case SkillCastSelectParamType.RangePosition or SkillCastSelectParamType.UnlimitedRangePosition:
                // A point on the caster's own spot gives no direction to turn to.
                if ((position - entity.transform.Position).SqrMagnitude > FP.Epsilon)
                {
                    TurnToward(position);
                }
                charSkill.CastSkill(skillId, position, rotation, targetHandle);
                break;
            case SkillCastSelectParamType.RangePositionTarget when target is not null:
                TurnToward(position);
                charSkill.CastSkill(skillId, position, rotation, target.handle);
                break;
            case SkillCastSelectParamType.RangePositionTarget when stage.CanEmptyTargetCast:
                charSkill.CastSkill(skillId, position, rotation, default);
                break;
            // The search runs only when no living target was handed in, as ?? evaluates its right
            // side for null alone.
            case SkillCastSelectParamType.EnemyTarget
            or SkillCastSelectParamType.FriendTarget
            or SkillCastSelectParamType.SelfGroupHeroTarget:
                CastOnUnit(skillId, stage, target ?? FindTarget(exe, stage));
                break;
        }
        return true;
    }

    public override void Reset() => mCachedSkill = default;

    private Entity? FindTarget(SkillExeBase exe, SubSkillProp stage)
    {
        var mode = entity.hero?.GetSearchTargetMode(exe.IsSkillType(SkillType.Normal)) ?? 0;
        return BattleUtil.FindTargetWithinSearchRange(entity, stage, mode);
    }

    /// <summary>
    /// Casts nothing when no target with a transform is there and the stage may not be cast empty.
    /// </summary>
    private void CastOnUnit(int skillId, SubSkillProp stage, Entity? target)
    {
        var transform = entity.transform;
        // A search without type filters also finds grass, which has no position.
        if (target?.transform is { Position: var goal })
        {
            TurnToward(goal);
            // This direction keeps the difference in height, while TurnToward has turned the
            // caster on the level only.
            entity.charSkill.CastSkill(skillId, goal, (goal - transform.Position).Normalized, target.handle);
        }
        else if (stage.CanEmptyTargetCast)
        {
            entity.charSkill.CastSkill(skillId, transform.Position, transform.Rotation, default);
        }
    }

    /// <summary>
    /// The direction is a vector, not angles. A zero vector is logged and replaced by the present
    /// facing, without a turn.
    /// </summary>
    private FPVector3 Face(FPVector3 direction)
    {
        if (direction == FPVector3.Zero)
        {
            SLogger.Error("cast skill, rotation是0向量");
            return entity.transform.Rotation;
        }
        entity.transform.SetRotation(direction, immediate: true);
        return direction;
    }

    private void TurnToward(FPVector3 point)
    {
        // Height is dropped, so that the caster does not tilt: a difference of (3, 7, 4) becomes
        // (3, 0, 4) and then (0.6, 0, 0.8). A zero result leaves the facing as it is.
        var direction = (point - entity.transform.Position).XZ.XOY.Normalized;
        if (direction != FPVector3.Zero)
        {
            entity.transform.SetRotation(direction, immediate: true);
        }
    }

    private void Tick()
    {
        if (mCachedSkill.SkillId == 0 || entity.charState.IsDead)
        {
            return;
        }
        var request = mCachedSkill;
        mCachedSkill = default;
        if (
            entity.charSkill.GetSkill(request.SkillId)?.SkillExe
            is SkillExeStage { IsInCd: false }
                or SkillExeCount { CurCount: > 0 }
        )
        {
            CastSkill(request.SkillId, default, request.Position, request.Rotation);
        }
    }

    private void OnDead(Entity target, Entity? trigger) => mCachedSkill = default;

    private void OnReplaceSkill(int oldSkillId, int newSkillId)
    {
        if (mCachedSkill.SkillId == oldSkillId)
        {
            mCachedSkill = default;
        }
    }

    private readonly record struct CachedSkill(int SkillId, FPVector3 Position, FPVector3 Rotation);
}
