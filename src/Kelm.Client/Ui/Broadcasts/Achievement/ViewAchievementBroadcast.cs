/*
 * Turns battle events into BroadcastInfo records and plays them from a queue. A handler calls
 * Enqueue, UpdateShow takes the next record if the stage is free and starts its sequence, and
 * EndBanner clears the stage and schedules UpdateShow again. mCurBroadcastInfo marks the stage as
 * taken, while mSequence holds the running tween, be it a banner step or the gap.
 */
namespace Kelm.Game;

/// <summary>Announces kills, streaks, aces and slain bosses, one banner at a time and in the order reported.</summary>
public sealed partial class ViewAchievementBroadcast : BroadcastView<ScriptAchievementBroadcast>
{
    private readonly Queue<BroadcastInfo> mBroadcastList = new();
    /// <summary>
    /// Set while a banner plays and null during the gap after it.
    /// </summary>
    private BroadcastInfo? mCurBroadcastInfo;

    /// <summary>The banner on screen, or the gap after it.</summary>
    private Sequence? mSequence;

    public override void OnInstall()
    {
        InstallBroadcast(EEventType.CreateAchievementBroadcast, EEventType.CloseAchievementBroadcast);
        mUpdateEnable = true;
        Shows(EEventType.AddHeroKillTips, CatchUp.Live(e => OnKill(e, AchievementBroadcastType.HeroKill)));
        Shows(EEventType.AddFirstBloodTips, CatchUp.Live(e => OnKill(e, AchievementBroadcastType.FirstBlood)));
        // Only the series kill passes a streak, from int3; the other kinds look up their row with
        // 0.
        Shows(EEventType.AddSeriesKillTips, CatchUp.Live(e => OnKill(e, AchievementBroadcastType.SeriesKill, e.int3)));
        Shows(
            EEventType.AddTerminationKillTips,
            CatchUp.Live(e => OnKill(e, AchievementBroadcastType.TerminationKill))
        );
        Shows(EEventType.AddAceTips, CatchUp.Live(OnAceTips));
        Shows(EEventType.BattleKillBossNtf, CatchUp.Live(OnKillBossNtf));
    }

    public override void Update()
    {
        if (IsResLoadFinish())
        {
            NoticeCover.Apply(GetRect(), Shown(mScript.rectKillHeroNode), Shown(mScript.rectKillBossNode));
        }
    }

    private static RectTransform? Shown(RectTransform node) => node.SceneObject.ActiveSelf ? node : null;

    /// <summary>
    /// Has to run before the first ClearStage, which writes mStartPos back to the node.
    /// </summary>
    protected override void InitScript() => mStartPos = mScript.rectKillHeroNode.AnchoredPosition;

    protected override void OnCreateData(CoreEvent e) => ClearStage();

    /// <summary>
    /// The tween is killed before the stage is cleared, so no callback can start another banner on
    /// a closed view.
    /// </summary>
    protected override void OnCloseData()
    {
        mSequence?.Kill();
        mBroadcastList.Clear();
        mBattleFlyIconItem?.Release();
        ClearStage();
    }

    /// <summary>
    /// Kills by NPCs other than bosses, or by an unknown entity, get no banner.
    /// </summary>
    private static bool IsKillerIsHeroOrBoss(int eid) =>
        Mirror.GetEntityInfo(eid) switch
        {
            { HeroInfo: not null } => true,
            { NpcInfo: { } npc } => Table.Instance.GetNpcProp(npc.NpcId)?.NpcType == NpcType.Boss,
            _ => false,
        };

    /// <summary>
    /// Only counted types compare Condition: a series kill with streak 3 needs a row whose
    /// Condition is 3, while a first blood takes the first row of its type. Null means that nothing
    /// is announced.
    /// </summary>
    private static AchievementBroadcastProp? GetAchievementBroadcastProp(AchievementBroadcastType type, int param)
    {
        var isCounted = type is AchievementBroadcastType.SeriesKill or AchievementBroadcastType.MonsterKill;
        return Table.Instance.m_AchievementBroadcastProp.Values.FirstOrDefault(row =>
            row.Type == type && (!isCounted || row.Condition == param)
        );
    }

    private static void ShowOnly(List<Image> images, int index)
    {
        for (var i = 0; i < images.Count; i++)
        {
            UIUtils.SetActive(images[i], i == index);
        }
    }

    private static void ShowSide(List<Image> images, bool isOwn) => ShowOnly(images, isOwn ? 0 : 1);

    /// <summary>
    /// An entity that is null or has no faction counts as the enemy's.
    /// </summary>
    private static bool IsOnOwnSide(EntityInfo? entity) =>
        (entity?.HeroInfo?.FactionType ?? entity?.NpcInfo?.FactionType) is { } faction && Mirror.IsSameFaction(faction);

    private void OnKill(CoreEvent e, AchievementBroadcastType type, int streak = 0)
    {
        if (IsKillerIsHeroOrBoss(e.int1) && GetAchievementBroadcastProp(type, streak) is { } prop)
        {
            Enqueue(new(EAchievenmentBroadcastType.KillHero, prop, e.int1, e.int2, streak));
        }
    }

    private void OnAceTips(CoreEvent e)
    {
        if (GetAchievementBroadcastProp(AchievementBroadcastType.Ace, 0) is { } prop)
        {
            Enqueue(new(EAchievenmentBroadcastType.Ace, prop, param: e.int1));
        }
    }

    private void OnKillBossNtf(CoreEvent e)
    {
        // The NPC and ghost ids are copied at the time of the event, so the banner does not need
        // the boss's entity later.
        if (Mirror.GetEntityInfo(e.int2)?.NpcInfo is { } boss)
        {
            Enqueue(
                new(EAchievenmentBroadcastType.KillBoss, null, e.int1, boss.NpcId, boss.BossGhostId, e.int3, e.int4)
            );
        }
    }

    private void Enqueue(BroadcastInfo info)
    {
        mBroadcastList.Enqueue(info);
        UpdateShow();
    }

    private void UpdateShow()
    {
        if (mCurBroadcastInfo is not null || !mBroadcastList.TryDequeue(out var info))
        {
            return;
        }

        mCurBroadcastInfo = info;
        // In a gap, mSequence is the pending UpdateShow. A record that arrives then starts its
        // banner at once, and this cancels the leftover call.
        mSequence?.Kill();
        mSequence = info.bgType == EAchievenmentBroadcastType.KillBoss ? PlayKillBoss(info) : PlayKillHero(info);
        PlayGlobalSound(GlobalType.KillAchievementBroadcastSoundId);
    }

    private void EndBanner(float gapSeconds)
    {
        // Clearing comes first: while mCurBroadcastInfo is set, UpdateShow returns without taking
        // the next record.
        ClearStage();
        mSequence = Tweens.DelayedCall(gapSeconds, UpdateShow);
    }

    private void ClearStage()
    {
        mCurBroadcastInfo = null;
        ResetKillHero();
        ResetKillBoss();
    }
}
