/*
 * Runs a skill that spends stored charges and regains them over time. Two timers run side by side:
 * CdLeft counts down to the next charge while CurCount is below MaxCount, and CastIntervalCdLeft
 * holds a short pause between casts. CanCastSkill tests both the count and the pause, but
 * CastSkill checks the count alone, so callers ask first. A cast plays the stage at index 0, then
 * starts the pause and takes a charge, and SetCanCastCount starts or ends the recharge to suit the
 * new count.
 */
namespace Kelm.Battle;

/// <summary>Executes a skill with charges: a cast spends one, and one comes back with every cooldown.</summary>
public sealed class SkillExeCount : SkillExeBase
{
    private bool mIsInCastIntervalCd;

    /// <summary>The skill, whether the pause between casts starts or ends, and its length.</summary>
    public BTEvent<Skill, bool, int> OnCastIntervalUpdate { get; } = new();
    public BTEvent<Skill, int> OnCanCastCountChange { get; } = new();

    /// <summary>The skill, the time to the next charge and the total.</summary>
    public BTEvent<Skill, int, int> OnCountCdUpdate { get; } = new();
    public BTEvent<Skill> OnCastSkill { get; } = new();

    public int CurCount { get; private set; }
    public int CastIntervalCdLeft { get; private set; }
    public int MaxCount => Prop.CountCdTypeMaxCount;
    public int CastIntervalCd => Prop.CountCdTypeCastInterval;

    public override bool Init(SkillProp prop, Skill skill, int exeLevel)
    {
        base.Init(prop, skill, exeLevel);
        CurIndex = 0;
        // The count begins at 0, so the first charge has to be earned unless
        // SetDefaultCanCastCount follows. If that fills the count, CdLeft stands still at the full
        // Cd until a cast.
        StartCd();
        return true;
    }

    /// <summary>
    /// Raises no event and leaves the recharge as it is, unlike SetCanCastCount.
    /// </summary>
    public void SetDefaultCanCastCount(int count) => CurCount = Utils.Clamp(0, MaxCount, count);

    public override int GetNextSubSkillId() => SubSkillIdOf(CurIndex);

    public override bool CanCastSkill()
    {
        if (IsSkillType(SkillType.Normal))
        {
            SLogger.Error("计数技能不支持作为普攻使用");
            return false;
        }
        if (Owner is not { } owner || owner.charStatus.IsDisableSkill)
        {
            return false;
        }
        if (mIsInCastIntervalCd)
        {
            SLogger.Debug("计数：等待间隔不能释放");
            return false;
        }
        if (CurCount < 1)
        {
            SLogger.Debug("计数：次数不够！");
            return false;
        }
        return true;
    }

    public override void CastSkill(FPVector3 position, FPVector3 forward, ObjHandle targetHandle)
    {
        if (CurCount < 1)
        {
            SLogger.Error("没有可释放次数");
            return;
        }
        var (skill, executed, generation) = (Skill, Prop, Generation);
        SetCastSkillEffectParam();
        BreakCurSubSkill();
        if (generation != Generation)
        {
            return;
        }
        CastCurStage(position, forward, targetHandle);
        // Pause and charge belong to this executor, so they are skipped once it is recycled; the
        // cast is announced in both cases.
        if (generation == Generation)
        {
            StartCastIntervalCd();
            ChangeCanCastCount(-1);
            StartCd();
            OnCastSkill.Invoke(skill);
        }
        AnnounceCast(skill, executed);
    }

    public override void Tick()
    {
        TickCastIntervalCd();
        TickCastCount();
        // Comes last because the action's effects may recycle this executor.
        base.Tick();
    }

    public void ChangeCanCastCount(int delta) => SetCanCastCount(CurCount + delta);

    public void SetCanCastCount(int count)
    {
        // With a MaxCount of 3, adding 5 to 2 gives 3. Taking 1 from 0 gives 0, which counts as no
        // change and raises no event.
        count = Utils.Clamp(0, MaxCount, count);
        if (count == CurCount)
        {
            return;
        }
        CurCount = count;
        OnCanCastCountChange.Invoke(Skill, count);
        SLogger.DebugFormat("CastCountChange count:{0}", count);
        if (count < MaxCount)
        {
            StartCd();
        }
        else
        {
            FinishCd();
        }
    }

    public override void Reset()
    {
        base.Reset();
        mIsInCastIntervalCd = false;
        CurCount = CastIntervalCdLeft = 0;
        OnCastIntervalUpdate.Clear();
        OnCanCastCountChange.Clear();
        OnCountCdUpdate.Clear();
        OnCastSkill.Clear();
    }

    /// <summary>
    /// The cast has already started the pause, and while that runs this does nothing. If a 500 ms
    /// pause is over when a longer action is broken, a new one starts.
    /// </summary>
    protected override void OnBroken() => StartCastIntervalCd();

    private void StartCd()
    {
        // Leaves a running recharge alone, so spending another charge with 800 ms to go does not
        // push the next one back.
        if (CdLeft == 0)
        {
            UseCd = CdLeft = Cd;
            OnCountCdUpdate.Invoke(Skill, Cd, Cd);
        }
    }

    private void FinishCd()
    {
        if (CdLeft != 0)
        {
            CdLeft = 0;
            OnCountCdUpdate.Invoke(Skill, 0, UseCd);
        }
    }

    private void TickCastCount()
    {
        if (CurCount >= MaxCount)
        {
            return;
        }
        CdLeft -= BattleTimer.DeltaTime;
        if (CdLeft > 0)
        {
            return;
        }
        ChangeCanCastCount(1);
        // StartCd acts only at exactly 0. If the tick overshot to -20, this clears it and the next
        // charge takes a full Cd; the 20 ms are not credited.
        FinishCd();
        if (CurCount < MaxCount)
        {
            StartCd();
        }
    }

    private void StartCastIntervalCd()
    {
        if (mIsInCastIntervalCd)
        {
            return;
        }
        CastIntervalCdLeft = CastIntervalCd;
        // An interval below 1 means no pause and no event.
        if (CastIntervalCdLeft >= 1)
        {
            mIsInCastIntervalCd = true;
            OnCastIntervalUpdate.Invoke(Skill, true, CastIntervalCdLeft);
        }
    }

    private void TickCastIntervalCd()
    {
        if (!mIsInCastIntervalCd)
        {
            return;
        }
        CastIntervalCdLeft -= BattleTimer.DeltaTime;
        if (CastIntervalCdLeft < 1)
        {
            FinishCastIntervalCd();
        }
    }

    private void FinishCastIntervalCd()
    {
        mIsInCastIntervalCd = false;
        CastIntervalCdLeft = 0;
        OnCastIntervalUpdate.Invoke(Skill, false, 0);
    }
}
