/*
 * Queues the entity ids of arrivals on the player's side and shows them in turn. PlayNext fills
 * the banner and shows it for mDuration; OnBannerEnd hides it and, if more are waiting, calls
 * PlayNext again after a second. A non-null mRefreshSequence means that a banner is up.
 */
namespace Kelm.Game;

/// <summary>Announces the bosses and trains that appear on the player's side, one at a time.</summary>
public sealed class ViewBossBroadcast : BroadcastView<ScriptBossBroadcast>
{
    private const float GapSeconds = 1;

    private readonly Queue<int> mBroadcastQueue = new();
    private Sequence? mRefreshSequence;
    private Sequence? mBroadcastInterval;
    /// <summary>
    /// In seconds; the table holds milliseconds, so 3000 becomes 3.
    /// </summary>
    private float mDuration;

    public override void OnInstall()
    {
        InstallBroadcast(EEventType.CreateBossBroadcast, EEventType.CloseBossBroadcast);
        mUpdateEnable = true;
        Shows(EEventType.BattleBossRefresh, CatchUp.Live(OnBossRefresh));
    }

    public override void Update()
    {
        if (IsResLoadFinish() && mScript.rectBossRefresh is { ChildCount: > 0 } banner)
        {
            NoticeCover.Apply(GetRect(), banner.GetChild(0));
        }
    }

    protected override void OnCreateData(CoreEvent e)
    {
        UIUtils.SetActive(mScript.rectBossRefresh, false);
        mDuration = GlobalSeconds(GlobalType.BossBroadcastDuration);
    }

    protected override void OnCloseData()
    {
        mBroadcastInterval?.Kill();
        mRefreshSequence?.Kill();
        // A killed sequence does not reach OnBannerEnd, so the field is cleared here, or PlayNext
        // would go on taking the banner as shown.
        mRefreshSequence = null;
        mBroadcastQueue.Clear();
    }

    private void OnBossRefresh(CoreEvent e)
    {
        if (!Mirror.IsSameFaction(e.int2))
        {
            return;
        }

        mBroadcastQueue.Enqueue(e.int1);
        PlayNext();
    }

    private void PlayNext()
    {
        if (mRefreshSequence is not null || !mBroadcastQueue.TryDequeue(out var eid))
        {
            return;
        }

        // The entity is looked up when its turn comes, not when it was reported; one that is gone
        // by then, or is neither boss nor train, is dropped.
        if (
            Mirror.GetEntityInfo(eid)?.NpcInfo is not { } info
            || Table.Instance.GetNpcProp(info.NpcId) is not { NpcType: NpcType.Boss or NpcType.Train } npc
        )
        {
            return;
        }

        SetSprite(mScript.imgRefreshBossIcon, UIUtils.GetNpcCircleIcon(npc.IconCircle));
        mScript.textRefreshBossDesc.Value = LanMgr.Instance.GetText(
            npc.NpcType == NpcType.Boss ? "broadcast_boss_refresh_desc" : "broadcast_train_refresh_desc"
        );
        PlayCue(npc.RefreshAudioId);
        UIUtils.SetActive(mScript.rectBossRefresh, true);
        mRefreshSequence = Tweens.DelayedCall(mDuration, OnBannerEnd);
    }

    private void OnBannerEnd()
    {
        UIUtils.SetActive(mScript.rectBossRefresh, false);
        mRefreshSequence = null;
        mBroadcastInterval?.Kill();
        if (mBroadcastQueue.Count > 0)
        {
            mBroadcastInterval = Tweens.DelayedCall(GapSeconds, PlayNext);
        }
    }
}
