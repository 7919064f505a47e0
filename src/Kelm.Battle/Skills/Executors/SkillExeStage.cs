/*
 * Runs a skill as a series of stages that share one cooldown. CurIndex climbs from NoStage with
 * each CastSkill; a cast with stages left opens a waiting window, while the last stage, a break or
 * a window that runs out leads to StartCd. FinishCd, or StartCd itself when the cooldown is
 * delayed, puts CurIndex back to NoStage, which makes the first stage castable again. Tick
 * advances the cooldown, then the window, then the action.
 */
namespace Kelm.Battle;

/// <summary>Executes a skill of one or more stages, with a window between stages and one cooldown at the end.</summary>
public sealed class SkillExeStage : SkillExeBase
{
    private int mWaitCdLeft;

    /// <summary>The skill, the kind of change, the time left, the total, and whether the button shows a reduction.</summary>
    public BTEvent<Skill, SkillCdUpdateType, int, int, bool> OnCdUpdate { get; } = new();

    /// <summary>The skill, whether the window opens or closes, and its length.</summary>
    public BTEvent<Skill, bool, int> OnWaitCdUpdate { get; } = new();

    /// <summary>The skill, and whether this was its first stage.</summary>
    public BTEvent<Skill, bool> OnCastSkill { get; } = new();

    public bool IsInCd { get; private set; }

    /// <summary>The window for the next stage is open.</summary>
    public bool IsInWaitCd { get; private set; }

    /// <summary>The cooldown that a successor inherits: in the middle of a cast, all of it is still to come.</summary>
    public int CdOwed => (IsRunning() || IsInWaitCd) && !IsInCd ? Cd : CdLeft;

    public int GetWaitCd() => mWaitCdLeft;

    public bool HasNextSubSkill() => CurIndex + 1 < Prop.MultiStageSkillArray.Count;

    /// <summary>
    /// After the last stage this stays on that stage's id.
    /// </summary>
    public override int GetNextSubSkillId() => SubSkillIdOf(HasNextSubSkill() ? CurIndex + 1 : CurIndex);

    public override bool CanCastSkill()
    {
        if (IsInCd || !HasNextSubSkill() || Owner is not { } owner)
        {
            return false;
        }
        if (!IsSkillType(SkillType.Normal))
        {
            return !owner.charStatus.IsDisableSkill;
        }
        // LastCastTime is written at the first stage only, so the interval counts from the start
        // of the series, for later stages too.
        return !owner.charStatus.IsDisableNormalSkill
            && BattleTimer.CombatTime - Skill.LastCastTime >= owner.charSkill.NormalSkillInterval;
    }

    public override void CastSkill(FPVector3 position, FPVector3 forward, ObjHandle targetHandle)
    {
        var (skill, executed, generation) = (Skill, Prop, Generation);
        var isFirstSubSKill = CurIndex == NoStage;
        if (isFirstSubSKill)
        {
            skill.LastCastTime = BattleTimer.CombatTime;
            SetCastSkillEffectParam();
        }
        // BreakCurSkill would not do here: its OnBroken starts the cooldown and so ends the
        // series.
        BreakCurSubSkill();
        if (generation != Generation)
        {
            return;
        }
        SetCurIndex(CurIndex + 1);
        CastCurStage(position, forward, targetHandle);
        if (generation == Generation)
        {
            // With three stages, indexes 0 and 1 open a window and index 2 starts the cooldown.
            // Both count from the cast, not from the end of the action.
            if (HasNextSubSkill())
            {
                StartWaitCd();
            }
            else
            {
                StartCd();
            }
            OnCastSkill.Invoke(skill, isFirstSubSKill);
        }
        AnnounceCast(skill, executed);
    }

    public override void Tick()
    {
        var generation = Generation;
        TickCd();
        // What a finished cooldown sets off may recycle this executor, and its timers must then be
        // left alone.
        if (generation == Generation)
        {
            TickWaitCd();
            base.Tick();
        }
    }

    /// <summary>Ends the series. A skill with a delayed cooldown is ready again until an effect starts it.</summary>
    public void StartCd()
    {
        // Has to come before the cooldown starts: FinishWaitCd does nothing once IsInCd is true,
        // and the window would stay open.
        FinishWaitCd();
        if (Prop.IsDelayCooldown)
        {
            ForceFinishCd();
        }
        else if (!IsInCd)
        {
            // Skipped while a cooldown runs, so breaking the last stage's action does not start it
            // over.
            StartCdWithPara(Cd, Cd);
        }
    }

    /// <summary>
    /// Takes the time left apart from the total, so a cooldown can start part way, such as 3000 of
    /// 8000. It does not look at IsInCd and replaces a running one.
    /// </summary>
    public void StartCdWithPara(int leftCd, int cd)
    {
        UseCd = cd;
        CdLeft = leftCd;
        if (leftCd >= 1)
        {
            IsInCd = true;
            OnCdUpdate.Invoke(Skill, SkillCdUpdateType.Start, leftCd, cd, false);
        }
    }

    public void StartCdForDelayCooldown() => StartCdWithPara(Cd, Cd);

    public void ResetLastCastTime() => Skill.LastCastTime = 0;

    public override void ChangeLeftCd(int deltaMs, bool enablePlayEffect)
    {
        if (deltaMs == 0 || CdLeft < 1)
        {
            return;
        }
        CdLeft += deltaMs;
        // From 500, a change of -600 finishes at once, while -500 leaves 0, reports it and
        // finishes on the next tick.
        if (CdLeft < 0)
        {
            CdLeft = 0;
            FinishCd();
        }
        else
        {
            OnCdUpdate.Invoke(Skill, SkillCdUpdateType.AddOrSub, CdLeft, UseCd, enablePlayEffect);
        }
    }

    public override void ChangeTotalCd(int deltaMs)
    {
        if (deltaMs == 0)
        {
            return;
        }
        // From a Cd of 5000, -4999 is accepted and -5000 refused. A running cooldown keeps its
        // CdLeft and UseCd; the new total counts from the next start.
        if (Cd + deltaMs < 1)
        {
            SLogger.ErrorFormat("Sub Skill CD, CD is under zero, SkillId:{0}", ExeSkillId);
            return;
        }
        Cd += deltaMs;
    }

    public override void Reset()
    {
        base.Reset();
        IsInCd = IsInWaitCd = false;
        mWaitCdLeft = 0;
        OnCdUpdate.Clear();
        OnWaitCdUpdate.Clear();
        OnCastSkill.Clear();
    }

    protected override void OnBroken() => StartCd();

    /// <summary>
    /// Resets the stage only: IsInCd and CdLeft stay as they are, and OnCdUpdate is not raised.
    /// </summary>
    private void ForceFinishCd() => SetCurIndex(NoStage);

    private void TickCd()
    {
        if (!IsInCd)
        {
            return;
        }
        CdLeft -= BattleTimer.DeltaTime;
        if (CdLeft < 1)
        {
            FinishCd();
        }
    }

    private void FinishCd()
    {
        if (!IsInCd)
        {
            return;
        }
        // Cleared before the events, so their listeners find the skill out of its cooldown.
        IsInCd = false;
        CdLeft = 0;
        SetCurIndex(NoStage);
        OnCdUpdate.Invoke(Skill, SkillCdUpdateType.Finish, 0, UseCd, false);
        Owner?.charSkill?.OnSkillCdOver.Invoke(Skill);
    }

    private void StartWaitCd()
    {
        // The stage's own effects may already have started the cooldown, and then no window opens.
        if (IsInCd || CurIndex < 0)
        {
            return;
        }
        mWaitCdLeft = Prop.MultiStageSkillArray[CurIndex].WaitTime;
        // A stage without waiting time ends the series, even if more stages follow in the row.
        if (mWaitCdLeft < 1)
        {
            StartCd();
            return;
        }
        IsInWaitCd = true;
        OnWaitCdUpdate.Invoke(Skill, true, mWaitCdLeft);
    }

    private void TickWaitCd()
    {
        if (!IsInWaitCd)
        {
            return;
        }
        mWaitCdLeft -= BattleTimer.DeltaTime;
        if (mWaitCdLeft < 1)
        {
            // An unused window ends the series, so the next cast begins again at the first stage.
            StartCd();
        }
    }

    private void FinishWaitCd()
    {
        if (IsInCd || !IsInWaitCd)
        {
            return;
        }
        IsInWaitCd = false;
        mWaitCdLeft = 0;
        OnWaitCdUpdate.Invoke(Skill, false, 0);
    }
}
