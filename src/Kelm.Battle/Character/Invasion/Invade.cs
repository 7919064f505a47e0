/*
 * Drives one hero's invasion as a state machine over InvadeStage, advanced by Tick and by events
 * from movement, skills, control effects and death. StartInvading opens the channel, InvadeSuccess
 * moves the hero across and starts the stay, and the return ends in NotInvade with a cooldown.
 * Each transition sets the stage before it raises its event, then tells the clients. Init must run
 * before use, because it loads the durations and subscribes the handlers. Auto attack is off
 * during both channels and is turned on again however they end.
 */
namespace Kelm.Battle;

/// <summary>A hero's trip to the enemy half: the channel, the limited stay, the return and the cooldown.</summary>
public sealed partial class Invade : EntityComponent
{
    /// <summary>The tutorial switches this off; an invader then stays until it dies.</summary>
    public bool enableInvadeBack;

    private int mInvadingNeedFrame;
    private int mInvadingCurFrame;
    /// <summary>
    /// Frames left of the stay. It also runs down during a return, so asking to go home does not
    /// prolong the stay.
    /// </summary>
    private int mInvadedLeftFrame;
    private int mInvadedWarningFrame;
    private int mInvadeBackWarningId;
    private int mInvadeStartTime;
    private int mHeroKillCount;
    private int mHeroDeadCount;

    public EInvadeStage InvadeStage { get; private set; }

    /// <summary>Whether the hero is on the enemy half.</summary>
    public bool IsInvaded => InvadeStage is EInvadeStage.InvadeSuccess or EInvadeStage.InvadeBacking;

    public BTEvent OnStartInvading { get; } = new();
    public BTEvent OnBreakInvading { get; } = new();
    public BTEvent OnInvadeSuccess { get; } = new();
    public BTEvent<EInvadeBackType> OnStartInvadeBack { get; } = new();
    public BTEvent OnBreakInvadeBack { get; } = new();
    public BTEvent OnInvadeBackSuccess { get; } = new();

    private FactionType OwnFaction => World.TeamMgr.GetFactionType(entity.hero.TeamIndex);
    private FactionType EnemyFaction => World.TeamMgr.GetOppositeFactionType(entity.hero.TeamIndex);

    public void Init()
    {
        // These durations are fixed at Init, whereas the stay, the kill limit, the return times
        // and the cooldowns are looked up when needed.
        mInvadingNeedFrame = OptionFrames(InvadeOptionType.InvadeNeedTime);
        mInvadedWarningFrame = OptionFrames(InvadeOptionType.BackWarningTime);
        mInvadeBackWarningId = Option(InvadeOptionType.BackWarningId);
        enableInvadeBack = true;
        entity.RegisterTick(Tick);
        entity.charState.OnDead.Add(OnDead);
        entity.charMovement.OnStartMove.Add(Interrupt);
        entity.charSkill.OnCastSkill.Add(OnCastSkill);
        entity.charData.OnControlStatusEffect.Add(Interrupt);
    }

    public bool IsInInvade() => InvadeStage != EInvadeStage.NotInvade;

    public bool IsInInvadingOrBacking() => InvadeStage is EInvadeStage.Invading or EInvadeStage.InvadeBacking;

    /// <summary>
    /// Checks in a fixed order and reports only the first obstacle, so the cooldown hides all
    /// others. It does not look at the stage or at death; StartInvading does that itself.
    /// </summary>
    public InvadeObstacle CheckCanInvade()
    {
        if (IsInInvadeCD())
        {
            return InvadeObstacle.Cooldown;
        }

        if (!entity.heroData.IsCrystalFull)
        {
            return InvadeObstacle.CrystalsNotFull;
        }

        if (entity.charData.IsControlled)
        {
            return InvadeObstacle.Controlled;
        }

        // Recovery blocks the start only when the current skill is of the Common type.
        if (entity.charStatus.IsCastRecover && entity.charSkill.IsCurSkillType(SkillType.Common))
        {
            return InvadeObstacle.CastRecover;
        }

        // The comparison with true lets a missing team pass as not over the limit.
        if (World.TeamMgr.GetTeam(entity.hero.TeamIndex)?.IsInInvadeCountOverMax() == true)
        {
            return InvadeObstacle.TooManyInvaders;
        }

        return InvadeObstacle.None;
    }

    public void StartInvading()
    {
        // A full bag alone does not stop a dead hero, whose channel would carry the body to the enemy half.
        if (IsInInvade() || entity.charState.IsDead || CheckCanInvade() != InvadeObstacle.None)
        {
            return;
        }

        InvadeStage = EInvadeStage.Invading;
        mInvadingCurFrame = 0;
        OnStartInvading.Invoke();
        StandStill();
        Sync.SyncStartInvade(entity.Eid);
    }

    /// <summary>
    /// Does nothing outside the channel, so OnDead can call it without checking the stage.
    /// </summary>
    public void BreakInvading()
    {
        if (InvadeStage != EInvadeStage.Invading)
        {
            return;
        }

        InvadeStage = EInvadeStage.NotInvade;
        OnBreakInvading.Invoke();
        ResumeAttacking();
        Sync.SyncBreakInvade(entity.Eid);
    }

    /// <summary>
    /// Tick calls this when the channel is complete, but only the InvadeSuccess stage is refused,
    /// so a call without a channel also works.
    /// </summary>
    public void InvadeSuccess()
    {
        if (InvadeStage == EInvadeStage.InvadeSuccess)
        {
            return;
        }

        InvadeStage = EInvadeStage.InvadeSuccess;
        mInvadedLeftFrame = OptionFrames(InvadeOptionType.MaxTime);
        // Must precede the next line, because it zeroes the start time as well as the counts.
        ResetStatistics();
        mInvadeStartTime = BattleTimer.CombatTime;
        OnInvadeSuccess.Invoke();

        TellMatchRules(started: true);
        // Spends the entire crystal stock, whatever its size; an invasion broken off during the
        // channel costs none.
        entity.heroData.ModifyCrystal(-entity.heroData.Crystal);
        entity.heroData.SetCurMapFaction(EnemyFaction);
        entity.hero.SetToInvadePos(EnemyFaction);
        RunOptionalGroup(InvadeOptionType.InvadeSkillEffect);

        ResumeAttacking();
        entity.heroDecisionAI.EventTrigger(AiTriggerType.Invading);
        entity.heroStatistics.ChangeStatisticsData(BattleStatisticsType.Invade);
        Sync.SyncInvadeSuccess(entity.Eid);
    }

    /// <summary>This hero has killed another. The victim's own invasion has not yet heard of its death.</summary>
    public void KillHero(Entity target)
    {
        // Killing an invader counts wherever this hero stands; the rest of the method applies only
        // while it is itself invading.
        if (target.invade is { IsInvaded: true })
        {
            entity.heroStatistics.ChangeStatisticsData(BattleStatisticsType.KillInvadeHero);
        }

        if (!IsInvaded)
        {
            return;
        }

        mHeroKillCount++;
        entity.heroStatistics.ChangeStatisticsData(BattleStatisticsType.InvadeKillHero);
        Sync.SyncInvadeKillCountChange(entity.Eid, mHeroKillCount);
        // With a limit of 3, the third kill forces the return. Later kills still count, but
        // ForceBack ignores them once that return is running.
        if (mHeroKillCount >= Option(InvadeOptionType.MaxKill))
        {
            ForceBack();
        }
    }

    public void ResetStatistics() => mInvadeStartTime = mHeroKillCount = mHeroDeadCount = 0;

    /// <summary>
    /// Leaves the return switch off and the durations at zero, so Init must run again before the
    /// next use. The cooldown is cleared too.
    /// </summary>
    public override void Reset()
    {
        enableInvadeBack = false;
        InvadeStage = EInvadeStage.NotInvade;
        mInvadeBackType = EInvadeBackType.Active;
        mInvadingNeedFrame = mInvadingCurFrame = mInvadedLeftFrame = mInvadedWarningFrame = mInvadeBackWarningId = 0;
        mInvadeBackingNeedFrame = mInvadeBackingCurFrame = mInvadeCDFrame = mInvadeCDStartFrame = 0;
        ResetStatistics();
        OnStartInvading.Clear();
        OnBreakInvading.Clear();
        OnInvadeSuccess.Clear();
        OnStartInvadeBack.Clear();
        OnBreakInvadeBack.Clear();
        OnInvadeBackSuccess.Clear();
    }

    /// <summary>
    /// A missing table row reads as 0, which for a duration means no wait.
    /// </summary>
    private static int Option(InvadeOptionType key) => Table.Instance.GetInvadeOption(key)?.Value ?? 0;

    private static int OptionFrames(InvadeOptionType key) => ToFrames(Option(key));

    /// <summary>
    /// Rounds up so that a wait is never shorter than the table says: 1000 ms at 66 ms per frame is
    /// 15.15 and becomes 16. The cast to FP prevents integer division, which would cut the fraction
    /// off first.
    /// </summary>
    private static int ToFrames(int milliseconds) => (int)FPMath.Ceiling((FP)milliseconds / BattleTimer.DeltaTime);

    /// <summary>
    /// The order matters. A return forced by the first block counts its first frame in the same
    /// tick, while a channel that completes in the last block starts using up its stay only in the
    /// next one.
    /// </summary>
    private void Tick()
    {
        if (IsInvaded && enableInvadeBack)
        {
            // Testing for equality gives the warning once. With a stay of 100 frames and a warning
            // at 20, it comes on the 80th tick and the forced return on the 100th.
            if (--mInvadedLeftFrame == mInvadedWarningFrame)
            {
                StartInvadeBackWarning();
            }

            if (mInvadedLeftFrame < 1)
            {
                ForceBack();
            }
        }
        if (InvadeStage == EInvadeStage.InvadeBacking && ++mInvadeBackingCurFrame >= mInvadeBackingNeedFrame)
        {
            InvadeBackSuccess(mInvadeBackType);
        }

        if (InvadeStage == EInvadeStage.Invading && ++mInvadingCurFrame >= mInvadingNeedFrame)
        {
            InvadeSuccess();
        }
    }

    /// <summary>
    /// Moving and control effects end up here, as do Common casts. A forced return is left alone,
    /// and in the other stages BreakInvadeBack does nothing.
    /// </summary>
    private void Interrupt()
    {
        if (InvadeStage == EInvadeStage.Invading)
        {
            BreakInvading();
        }
        else if (!IsInPassiveBack())
        {
            BreakInvadeBack();
        }
    }

    private void OnCastSkill(int originSkillId, int exeSkillId, SkillProp exeSkillProp)
    {
        if (exeSkillProp.SkillType == SkillType.Common)
        {
            Interrupt();
        }
    }

    private void OnDead(Entity dead, Entity? killer)
    {
        // Dying in the channel only cancels it: the stage becomes NotInvade, the check below
        // returns, and no cooldown starts.
        BreakInvading();
        if (!IsInvaded)
        {
            return;
        }

        // Ends a running return first, so its listeners and the clients hear of the break before
        // the invasion closes.
        BreakInvadeBack();
        mHeroDeadCount++;
        InvadeBackSuccess(EInvadeBackType.Killed);
    }

    /// <summary>
    /// Each use is matched by ResumeAttacking when the channel or the return breaks or completes.
    /// </summary>
    private void StandStill()
    {
        entity.heroMovement.StopMove();
        entity.heroAutoAttack.SetAutoAttack(false);
    }

    private void ResumeAttacking() => entity.heroAutoAttack.SetAutoAttack(true);

    private void TellMatchRules(bool started) =>
        World.BattleEventMgr.Dispatch(
            BattleEventType.Invade,
            (int)OwnFaction,
            (int)EnemyFaction,
            started ? 1 : 0,
            entity.handle
        );

    private void RunOptionalGroup(InvadeOptionType key)
    {
        // Zero, a negative value or a missing row means that no effect group is configured.
        if (Option(key) is > 0 and var groupId)
        {
            entity.hero.ExeSkillEffectToHero(groupId);
        }
    }
}
