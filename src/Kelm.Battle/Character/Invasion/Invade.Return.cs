/*
 * Handles the way home: the channelled return, its interruption, its completion and the cooldown
 * that follows. StartInvadeBack moves the stage from InvadeSuccess to InvadeBacking,
 * BreakInvadeBack moves it back, and InvadeBackSuccess ends the invasion from any active stage.
 * The class's Tick advances the frame count kept here and completes the return. ForceBack is the
 * entry for an expired stay or enough kills.
 */
namespace Kelm.Battle;

public sealed partial class Invade
{
    private EInvadeBackType mInvadeBackType;
    private int mInvadeBackingNeedFrame;
    private int mInvadeBackingCurFrame;
    private int mInvadeCDFrame;
    private int mInvadeCDStartFrame;

    public bool IsInPassiveBack() =>
        InvadeStage == EInvadeStage.InvadeBacking && mInvadeBackType == EInvadeBackType.Passive;

    /// <summary>
    /// With a start at frame 1000 and a length of 300, this is true up to frame 1299 and false from
    /// 1300. After Reset both are 0, which means no cooldown.
    /// </summary>
    public bool IsInInvadeCD() => BattleTimer.BattleFrame - mInvadeCDStartFrame < mInvadeCDFrame;

    /// <summary>The cooldown after a return of this type, in frames and in milliseconds.</summary>
    public static int GetInvadeCD(EInvadeBackType backType, out int ms)
    {
        var crazy = World.BattleStateMgr.IsCrazyMode;
        ms = backType switch
        {
            EInvadeBackType.Active => Option(
                crazy ? InvadeOptionType.CrazyActiveBackCd : InvadeOptionType.ActiveBackCd
            ),
            EInvadeBackType.Passive => Option(
                crazy ? InvadeOptionType.CrazyPassiveBackCd : InvadeOptionType.PassiveBackCd
            ),
            EInvadeBackType.Killed => Option(crazy ? InvadeOptionType.CrazyDeadBackCd : InvadeOptionType.DeadBackCd),
            _ => 0,
        };
        return ToFrames(ms);
    }

    public void StartInvadeBackWarning() =>
        entity.charNormalStatusEffect.AddStatusEffect(mInvadeBackWarningId, entity.handle);

    /// <summary>
    /// With resetTimer false, both the needed and the elapsed frames of the interrupted return stay
    /// in force.
    /// </summary>
    public void StartInvadeBack(EInvadeBackType backType, bool resetTimer = true)
    {
        if (!enableInvadeBack || InvadeStage != EInvadeStage.InvadeSuccess)
        {
            return;
        }

        var passive = backType == EInvadeBackType.Passive;
        mInvadeBackType = backType;
        if (resetTimer)
        {
            mInvadeBackingNeedFrame = OptionFrames(
                passive ? InvadeOptionType.PassiveBackTime : InvadeOptionType.ActiveBackTime
            );
            mInvadeBackingCurFrame = 0;
        }
        // The stage changes before the event fires, so listeners already see the new one.
        InvadeStage = EInvadeStage.InvadeBacking;
        OnStartInvadeBack.Invoke(backType);
        StandStill();
        Sync.SyncStartInvadeBack(
            entity.Eid,
            mInvadeBackingNeedFrame * BattleTimer.DeltaTime,
            mInvadeBackingCurFrame * BattleTimer.DeltaTime,
            passive
        );
    }

    public void BreakInvadeBack()
    {
        if (InvadeStage != EInvadeStage.InvadeBacking)
        {
            return;
        }

        // The hero is still on the enemy half, so the stage falls back to InvadeSuccess, not
        // NotInvade. The countdown of the stay has kept running meanwhile.
        InvadeStage = EInvadeStage.InvadeSuccess;
        OnBreakInvadeBack.Invoke();
        ResumeAttacking();
        Sync.SyncBreakInvadeBack(entity.Eid);
    }

    public void InvadeBackSuccess(EInvadeBackType backType)
    {
        if (!IsInInvade())
        {
            return;
        }

        mInvadeBackType = backType;
        InvadeStage = EInvadeStage.NotInvade;
        var totalTime = BattleTimer.CombatTime - mInvadeStartTime;
        // The duration and both counts must be final here; OnDead therefore adds the death before
        // it calls this method.
        entity.heroStatistics.RecordInvadeStatisticsData(mInvadeStartTime, totalTime, mHeroKillCount, mHeroDeadCount);
        OnInvadeBackSuccess.Invoke();

        TellMatchRules(started: false);
        entity.heroData.SetCurMapFaction(OwnFaction);
        // A killed hero is not moved to its birth position here.
        if (backType != EInvadeBackType.Killed)
        {
            entity.hero.ResetToBornPos();
        }

        RunOptionalGroup(InvadeOptionType.BackSkillEffect);

        mInvadeCDFrame = GetInvadeCD(backType, out var cooldown);
        mInvadeCDStartFrame = BattleTimer.BattleFrame;
        ResumeAttacking();
        entity.charNormalStatusEffect.RemoveStatusEffect(mInvadeBackWarningId);
        Sync.SyncInvadeBackSuccess(entity.Eid, cooldown, mHeroKillCount);
    }

    /// <summary>Starts the forced return. One that the hero had asked for becomes forced and keeps its progress.</summary>
    private void ForceBack()
    {
        // Tick calls this each frame once the stay has run out, so a forced return under way must
        // not be restarted.
        if (IsInPassiveBack())
        {
            return;
        }

        // Read before the break, which changes the stage. StartInvadeBack accepts only
        // InvadeSuccess, so the break has to come first. A requested return at frame 60 of 100
        // thus goes on from 60, but can no longer be interrupted by moving.
        var wasReturning = InvadeStage == EInvadeStage.InvadeBacking;
        BreakInvadeBack();
        StartInvadeBack(EInvadeBackType.Passive, resetTimer: !wasReturning);
    }
}
