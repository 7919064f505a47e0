/*
 * Holds two independent slots, one for a straight move and one for an arc, and passes both the
 * owner's ticks, position and rotation changes and death. A create method first starts its slot,
 * which ends the move running there and hands out a fresh track, and then aims that track. The
 * other slot is left alone, which is how both kinds can run at once. A move ends when its slot's
 * clock runs out, when it is broken or replaced, or when the owner dies or is released.
 */
namespace Kelm.Battle;

/// <summary>
/// Carries out the moves that skills force on a character: dashes, knock-backs and leaps. A straight move and an arc may
/// run together, and neither turns the character.
/// </summary>
public sealed class CharMoveMagic : EntityComponent
{
    private readonly ForcedMove mLine = new();
    private readonly ForcedMove mSpline = new();

    // Bound once: the pool hands this object to one owner after another, and each subscribes it anew.
    private Action? mTick;
    /// <summary>
    /// Subscribed to position and rotation changes alike, since either one calls for the area
    /// effects' shapes to be updated.
    /// </summary>
    private Action<ObjHandle, FPVector3>? mOnPositionOrRotationChange;
    private Action<Entity, Entity?>? mOnDead;

    public void Init()
    {
        entity.RegisterTick(mTick ??= UpdateLogic);
        var onMoveOrTurn = mOnPositionOrRotationChange ??= OnPositionOrRotationChange;
        entity.transform.OnPositionChange.Add(onMoveOrTurn);
        entity.transform.OnRotationChange.Add(onMoveOrTurn);
        entity.charState.OnDead.Add(mOnDead ??= OnDead);
    }

    /// <summary>
    /// The direction is flattened to the ground, so its height has no part in the move: (1, 2, 3)
    /// is passed on as (1, 0, 3).
    /// </summary>
    public void CreateCharMoveMagicLineFixDirection(
        CharMoveMagicProp moveMagicProp,
        LineTrackProp lineTrackProp,
        FPVector3 direction,
        ObjHandle triggerHandle,
        CastSkillEffectParam? castSkillEffectParam
    ) =>
        mLine
            .StartLine(entity, moveMagicProp, triggerHandle, castSkillEffectParam)
            .InitFixDirection(
                entity,
                moveMagicProp.Life,
                lineTrackProp,
                direction.XZ.XOY,
                ignoreRotation: true,
                ignoreCollide: false
            );

    /// <summary>A character that arrives early is held there until the move's life is over.</summary>
    public void CreateCharMoveMagicLineFixPosition(
        CharMoveMagicProp moveMagicProp,
        LineTrackProp lineTrackProp,
        FPVector3 position,
        ObjHandle triggerHandle,
        CastSkillEffectParam? castSkillEffectParam
    ) =>
        mLine
            .StartLine(entity, moveMagicProp, triggerHandle, castSkillEffectParam)
            .InitFixPosition(
                entity,
                moveMagicProp.Life,
                lineTrackProp,
                position,
                ignoreRotation: true,
                ignoreCollide: false
            );

    /// <summary>
    /// Unlike the straight move, the arc gets its direction with the height left in.
    /// </summary>
    public void CreateCharMoveMagicSplineFixDirection(
        CharMoveMagicProp moveMagicProp,
        SplineTrackProp splineTrackProp,
        FPVector3 direction,
        ObjHandle triggerHandle,
        CastSkillEffectParam? castSkillEffectParam
    ) =>
        mSpline
            .StartSpline(entity, moveMagicProp, triggerHandle, castSkillEffectParam)
            .InitFixDirection(entity, moveMagicProp.Life, splineTrackProp, direction, ignoreRotation: true);

    public void CreateCharMoveMagicSplineFixPosition(
        CharMoveMagicProp moveMagicProp,
        SplineTrackProp splineTrackProp,
        FPVector3 position,
        ObjHandle triggerHandle,
        CastSkillEffectParam? castSkillEffectParam
    ) =>
        mSpline
            .StartSpline(entity, moveMagicProp, triggerHandle, castSkillEffectParam)
            .InitFixPosition(entity, moveMagicProp.Life, splineTrackProp, position, ignoreRotation: true);

    /// <summary>
    /// Ends the straight move alone; an arc that is under way carries on.
    /// </summary>
    public void BreakLineMoveMagic() => mLine.Break();

    public void BreakSplineMoveMagic() => mSpline.Break();

    public void FinishMoveMagic()
    {
        mLine.Break();
        mSpline.Break();
    }

    /// <summary>
    /// True while either slot has a track. When both have one, GetMoveDirection answers with the
    /// straight move's direction.
    /// </summary>
    public bool IsInMoveMagic() => mLine.IsRunning || mSpline.IsRunning;

    /// <summary>The facing when no move runs.</summary>
    public FPVector3 GetMoveDirection() =>
        mLine.Line?.MoveDirection ?? mSpline.Spline?.MoveDirection ?? entity.transform.Rotation;

    /// <summary>
    /// Ends both moves, so that their tracks and area effects go back to the pool and do not stay
    /// with a component that is itself pooled.
    /// </summary>
    public override void Release() => FinishMoveMagic();

    private void UpdateLogic()
    {
        mLine.Tick();
        mSpline.Tick();
    }

    /// <summary>
    /// Runs for changes from any source, not just forced moves. Both slots are told, and one
    /// without an area effect does nothing.
    /// </summary>
    private void OnPositionOrRotationChange(ObjHandle handle, FPVector3 value)
    {
        mLine.UpdateShapeGroup();
        mSpline.UpdateShapeGroup();
    }

    private void OnDead(Entity target, Entity? trigger) => FinishMoveMagic();
}
