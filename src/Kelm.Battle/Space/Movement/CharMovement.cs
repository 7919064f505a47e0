/*
 * Turns run requests into a move kind and a character state. Each start method checks EnableRun,
 * drops the old path, sets up the new one if there is any, and lets DoRun set the kind and,
 * outside a skill, the Run state. TickLogic steps only runs by direction, while charPathfinding is
 * given the positions and targets to follow. Leaving Run, for whatever reason, comes back through
 * OnStateChange, which clears the kind. Speed follows the character's move-speed property through
 * an event.
 */
namespace Kelm.Battle;

/// <summary>Starts and stops a character's running. It steps a run by direction itself and hands paths to the follower.</summary>
public sealed class CharMovement : EntityComponent
{
    private FPVector3 mMoveForward;
    private ECharMoveType mCharMoveType;

    // Bound once: the pool hands this object to one owner after another, and each subscribes it anew.
    private Action? mTick;
    private Action<ObjHandle, int>? mOnChangeMoveSpeed;
    private Action<CharStateType, CharStateType>? mOnStateChange;
    private Action<ObjHandle, bool, CharStatusType>? mOnStatusChange;

    /// <summary>In world units a second.</summary>
    public FP Speed { get; set; }

    /// <summary>Whether every step adds to the character's moved distance.</summary>
    public bool RecordMoveDist { get; set; }

    public ECharMoveType CharMoveType
    {
        get => mCharMoveType;
        set
        {
            // Setting the same kind again is silent. The field is written before the event goes
            // out, so a listener that reads the property sees the new kind.
            if (mCharMoveType == value)
            {
                return;
            }

            mCharMoveType = value;
            OnCharMoveChange.Invoke(value);
        }
    }

    public bool EnableRun => !entity.charState.IsDead && entity.charStatus.CanMove;

    public bool EnableTurn => !entity.charState.IsDead && entity.charStatus.CanTurn;

    public BTEvent<ECharMoveType> OnCharMoveChange { get; } = new();

    public BTEvent OnStartMove { get; } = new();

    public BTEvent OnStopMove { get; } = new();

    public void Init()
    {
        // The event reports only later changes, and Reset has left Speed at zero, so the current
        // value is fetched here.
        RefreshSpeed();
        entity.RegisterTick(mTick ??= TickLogic);
        entity.charProperty.OnMoveSpeedChange.Add(mOnChangeMoveSpeed ??= OnChangeMoveSpeed);
        entity.charState.OnStateChange.Add(mOnStateChange ??= OnStateChange);
        entity.charStatus.OnStatusChange.Add(mOnStatusChange ??= OnStatusChange);
    }

    public void RefreshSpeed() => OnChangeMoveSpeed(entity.handle, entity.charProperty.MoveSpeed);

    /// <summary>
    /// Runs along the direction last given to ChangeForward; after a Reset that is zero, and the
    /// steps go nowhere until it is set.
    /// </summary>
    public void StartRun()
    {
        if (!EnableRun)
        {
            return;
        }

        StopPathfinding();
        DoRun(ECharMoveType.TowardDirection);
    }

    public void StartRunTo(FPVector3 destPosition)
    {
        if (!EnableRun)
        {
            return;
        }

        // Has to come before the new path is set, or it would stop that one instead of the old
        // one.
        StopPathfinding();
        entity.charPathfinding.FollowPosition(destPosition);
        DoRun(ECharMoveType.DestPosition);
    }

    public void StartRunTo(Entity target)
    {
        if (!EnableRun)
        {
            return;
        }

        StopPathfinding();
        entity.charPathfinding.FollowTarget(target.handle);
        DoRun(ECharMoveType.TargetPosition);
    }

    public void StartIdle()
    {
        // Does nothing for a character that is already idle, dead, barred from idling or in a
        // skill, so its move kind also stays as it was.
        var state = entity.charState;
        if (
            state.IsState(CharStateType.Idle)
            || state.IsDead
            || !entity.charStatus.CanIdle
            || entity.charSkill.InSkill()
        )
        {
            return;
        }

        state.ChangeState(CharStateType.Idle);
        CharMoveType = ECharMoveType.None;
    }

    public void StopPathfinding() => entity.charPathfinding.StopFollowTarget();

    /// <summary>
    /// Sets the run direction and the facing together. The vector is used as it comes, so its
    /// length scales the step in TickLogic.
    /// </summary>
    public void ChangeForward(FPVector3 forward)
    {
        mMoveForward = forward;
        entity.transform.SetRotation(forward);
    }

    /// <summary>Takes one step, sliding along whatever wall is in the way.</summary>
    public void Move(FPVector3 deltaMove)
    {
        var start = entity.transform.Position;
        PathfinderUtil.InternalMove(start, start + deltaMove, out var reached);
        if (RecordMoveDist)
        {
            // Counts the ground really covered: a step of 0.3 that a wall stops after 0.1 adds
            // 0.1.
            entity.charData.AddTotalMoveDist((reached - start).Magnitude);
        }

        entity.transform.SetPosition(reached);
    }

    /// <summary>
    /// Without a move of its own the character reports its forced move, which in turn falls back to
    /// the facing.
    /// </summary>
    public FPVector3 GetMoveDirection() =>
        mCharMoveType switch
        {
            ECharMoveType.TowardDirection => mMoveForward,
            ECharMoveType.None => entity.charMoveMagic.GetMoveDirection(),
            _ => entity.charPathfinding.GetMoveForward(),
        };

    public override void Reset()
    {
        Speed = 0;
        RecordMoveDist = false;
        mMoveForward = FPVector3.Zero;
        // Written to the field, so no change event is raised. The listeners are cleared as well,
        // so that the next owner does not inherit them.
        mCharMoveType = ECharMoveType.None;
        OnCharMoveChange.Clear();
        OnStartMove.Clear();
        OnStopMove.Clear();
    }

    private void TickLogic()
    {
        // The kind alone is not enough, since DoRun sets it during a cast too; the Run state keeps
        // the character from walking then.
        if (mCharMoveType == ECharMoveType.TowardDirection && EnableRun && entity.charState.IsState(CharStateType.Run))
        {
            // At a speed of 3.5 and a frame of 0.05 seconds, a forward of length one gives a step
            // of 0.175 units.
            Move(mMoveForward * Speed * BattleTimer.DeltaTimeSec);
        }
    }

    // A cast that moving cannot break keeps the character in its state, with the move kind already set.
    private void DoRun(ECharMoveType moveType)
    {
        // Broken before InSkill is asked below, so that a skill which ends here no longer holds
        // back the Run state.
        if (entity.charSkill.GetCurSkill() is { } skill && skill.IsRunning() && skill.CanBreakByMove())
        {
            skill.BreakCurSubSkill();
        }

        CharMoveType = moveType;
        if (!entity.charSkill.InSkill())
        {
            entity.charState.ChangeState(CharStateType.Run);
        }
    }

    /// <summary>
    /// The property is in hundredths of a unit: 350 becomes 3.5.
    /// </summary>
    private void OnChangeMoveSpeed(ObjHandle handle, int moveSpeed) => Speed = MapPlacement.Units(moveSpeed);

    private void OnStateChange(CharStateType from, CharStateType to)
    {
        // A change from Run to Run matches neither branch, so the start and stop events are raised
        // only when running really begins or ends.
        if (from != CharStateType.Run && to == CharStateType.Run)
        {
            OnStartMove.Invoke();
        }
        else if (from == CharStateType.Run && to != CharStateType.Run)
        {
            // Bypasses the property, so OnCharMoveChange stays silent here and listeners learn of
            // the end through OnStopMove. The kind is cleared first, so they already read None.
            mCharMoveType = ECharMoveType.None;
            OnStopMove.Invoke();
        }
    }

    private void OnStatusChange(ObjHandle handle, bool isAdd, CharStatusType status)
    {
        // The other statuses need no handling here, because CanMove and CanTurn are read afresh
        // whenever EnableRun and EnableTurn are asked.
        if (status == CharStatusType.NegativeDirectionTag)
        {
            entity.charPathfinding.SetNegativeDirection(isAdd);
        }
    }
}
