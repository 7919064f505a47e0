/*
 * Keeps a tether between two characters alive and announces how it ends. Init loads the row,
 * starts the tick and watches the caster's death; AddExeTarget then sets the other end and watches
 * that one too. Tick measures time first and distance second, and syncs both positions while the
 * tether holds. Time, distance and death lead to End, which switches the tether off and raises the
 * matching event for listeners such as CharConnectionCtrl. Release stops watching both ends and
 * needs the handles that Reset clears, so it has to run first.
 */
using TetherEvent = Kelm.Battle.BTEvent<int, Kelm.Common.ObjHandle, Kelm.Battle.CastSkillEffectParam>;

namespace Kelm.Battle;

/// <summary>A tether between a caster and one other character. It ends once: by time, distance or a death.</summary>
public sealed class ConnectionMagicCtrl : EntityComponent
{
    private const int StateBroken = 0;
    private const int StateEnded = 1;

    /// <summary>
    /// One instance per component: Init copies the cast into it, and End passes this same object to
    /// the listeners.
    /// </summary>
    private readonly CastSkillEffectParam mCastSkillEffectParam = new();
    /// <summary>
    /// True from Init until End; Tick and the death handler do nothing once it is false.
    /// </summary>
    private bool mEnable;
    private int mEffectId;
    private int mElapse;
    private int mlife;
    private FP mValidDisSqr;
    private ObjHandle mTrigger;
    private ObjHandle mTarget;

    // Bound once: the pool hands this object to one owner after another, and each subscribes it anew.
    private Action? mTick;
    private Action<Entity, Entity?>? mOnParterDeadEvent;

    // Each carries the row's id, the caster and the cast.
    public TetherEvent OnEffectEnd { get; } = new();
    public TetherEvent OnEffectBreak { get; } = new();
    public TetherEvent OnEffectCasterDead { get; } = new();
    public TetherEvent OnEffectTargetDead { get; } = new();

    public void Init(int effectId, ObjHandle trigger, CastSkillEffectParam? castSkillEffectParam)
    {
        mEffectId = effectId;
        mEnable = true;
        if (Table.Instance.GetConnectionProp(effectId) is not { } prop)
        {
            SLogger.DebugFormat("EffectId {0} not exist!", effectId);
            return;
        }
        mCastSkillEffectParam.CopyCastSkillEffectParam(castSkillEffectParam);
        mTrigger = trigger;
        mlife = prop.Duration;
        // Distance is in hundredths, so its square is divided by 100 * 100: 500 becomes 25, the
        // square of 5 units.
        mValidDisSqr = prop.Distance * prop.Distance / FP._10000;
        entity.RegisterTick(mTick ??= Tick);
        trigger.Get<Entity>()?.charState?.OnDead.Add(mOnParterDeadEvent ??= OnParterDeadEvent);
    }

    public void AddExeTarget(Entity? target)
    {
        if (target is null)
        {
            return;
        }
        mTarget = target.handle;
        // Uses the same handler as the caster's death; OnParterDeadEvent tells the two apart by
        // handle.
        target.charState.OnDead.Add(mOnParterDeadEvent ??= OnParterDeadEvent);
        Sync.SyncConnectionMagicInit(entity.Eid, target.Eid);
    }

    public override void Release()
    {
        // Both ends can live on after the tether, and would otherwise call this object when it
        // already serves another one. An end that no longer resolves is skipped.
        mTrigger.Get<Entity>()?.charState?.OnDead.Remove(mOnParterDeadEvent ??= OnParterDeadEvent);
        mTarget.Get<Entity>()?.charState?.OnDead.Remove(mOnParterDeadEvent ??= OnParterDeadEvent);
    }

    public override void Reset()
    {
        mEnable = false;
        mEffectId = mElapse = mlife = 0;
        mValidDisSqr = FP._0;
        // Cleared so that a later Release cannot reach characters of an earlier tether.
        mTrigger = mTarget = default;
        mCastSkillEffectParam.Reset();
        // Drops the listeners of this use, so the next tether starts with none.
        OnEffectEnd.Clear();
        OnEffectBreak.Clear();
        OnEffectCasterDead.Clear();
        OnEffectTargetDead.Clear();
    }

    private void Tick()
    {
        if (!mEnable)
        {
            return;
        }
        mElapse += BattleTimer.DeltaTime;
        // Tested before the distance, so a tether that runs out and is overstretched in the same
        // tick counts as ended, not broken. With a life of 1000 and steps of 100 that is the tenth
        // tick.
        if (mElapse >= mlife)
        {
            End(OnEffectEnd);
            Sync.SyncConnectionMagicStateChange(entity.Eid, StateEnded);
        }
        else if (CheckValidDis(out var from, out var to))
        {
            Sync.SyncConnectionMagicPosChange(
                entity.Eid,
                from.X.AsFloat,
                from.Y.AsFloat,
                from.Z.AsFloat,
                to.X.AsFloat,
                to.Y.AsFloat,
                to.Z.AsFloat
            );
        }
        else
        {
            Sync.SyncConnectionMagicStateChange(entity.Eid, StateBroken);
        }
    }

    private bool CheckValidDis(out FPVector3 from, out FPVector3 to)
    {
        // Both points are set up front because the early return below leaves without positions.
        from = to = FPVector3.Zero;
        if (mTarget.Get<Entity>() is not { } target || mTrigger.Get<Entity>() is not { } caster)
        {
            return false;
        }
        (from, to) = (caster.transform.Position, target.transform.Position);
        // The limit itself is already too far: with a square of 25, a length of 4.9 holds and one
        // of 5 breaks.
        if ((to - from).SqrMagnitude < mValidDisSqr)
        {
            return true;
        }
        // Raises the break event here; Tick sends the broken state after the false result.
        End(OnEffectBreak);
        return false;
    }

    private void OnParterDeadEvent(Entity target, Entity? trigger)
    {
        // After End the later death of the other character is ignored, so one tether gives one
        // outcome.
        if (mEnable)
        {
            Sync.SyncConnectionMagicStateChange(entity.Eid, StateEnded);
            // The first argument is the character that died. If a caster is tethered to itself,
            // its death counts as the caster's.
            End(target.handle == mTrigger ? OnEffectCasterDead : OnEffectTargetDead);
        }
    }

    // Switched off first: a group that kills one of the ends must not end the tether a second time.
    private void End(TetherEvent outcome)
    {
        mEnable = false;
        entity.SetInvalid();
        outcome.Invoke(mEffectId, mTrigger, mCastSkillEffectParam);
    }
}
