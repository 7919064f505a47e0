/*
 * Runs in timed steps: PlayKillBoss fills and shows the node, StepOne swaps in the ghost and
 * slides it, and BossIconFly hands it to a separate flying item before EndBanner clears the stage.
 * Each step leaves its tween in mSequence, so closing the view stops whichever one is running.
 * With a ghost found, the banner lasts 1 + 0.5 + 2 = 3.5 seconds.
 */
namespace Kelm.Game;

// The banner of a slain boss: it turns into its ghost, takes the killer's place and flies to the mini-map.
public sealed partial class ViewAchievementBroadcast
{
    private const float SlainSeconds = 1;
    private const float SlideSeconds = 0.5f;
    private const float GhostSeconds = 2;
    private static readonly Vector2 BossRestPos = new(82, 0);

    private BattleFlyIconItem? mBattleFlyIconItem;

    private Sequence PlayKillBoss(BroadcastInfo info)
    {
        InitKillBossBroadcastInfo(info);
        UIUtils.SetActive(mScript.rectKillBossNode, true);
        UIUtils.SetActive(mScript.imgKillBossSign, true);
        return Tweens.DelayedCall(SlainSeconds, () => StepOne(info));
    }

    private void InitKillBossBroadcastInfo(BroadcastInfo info)
    {
        if (
            Mirror.GetEntityInfo(info.eid) is not { } killer
            || Table.Instance.GetNpcProp(info.targetEid) is not { } boss
        )
        {
            return;
        }

        var isOwn = IsOnOwnSide(killer);
        ShowSide(mScript.killBossBgList, isOwn);
        ShowSide(mScript.killBossKillerFrameList, isOwn);
        // A killer without HeroInfo is looked up as hero 0; if that finds no row, the icon is set
        // to null.
        var hero = Table.Instance.GetHeroProp(killer.HeroInfo?.HeroId ?? 0);
        SetSprite(mScript.killBossKillerIcon, hero is null ? null : UIUtils.GetHeroCircleIcon(hero.IconCircle));
        SetSprite(mScript.killBossDeadBossIcon, UIUtils.GetNpcCircleIcon(boss.IconCircle));
        // Filled in now but hidden until ShowGhostText(true), once the ghost has reached the
        // killer's place.
        mScript.textBossDesc.Value = LanMgr.Instance.GetText(
            isOwn ? "broadcast_boss_ghost_attack" : "broadcast_boss_ghost_invade"
        );
    }

    private void StepOne(BroadcastInfo info)
    {
        if (Table.Instance.GetNpcProp(info.param) is not { } ghost)
        {
            SLogger.ErrorFormat("npcProp == null, NpcId:{0}", info.param);
            // The banner must end here too, because mCurBroadcastInfo would otherwise stay set and
            // block the queue.
            EndBanner(0);
            return;
        }
        SetSprite(mScript.killBossDeadBossIcon, UIUtils.GetNpcCircleIcon(ghost.IconCircle));
        UIUtils.SetActive(mScript.imgKillBossSign, false);
        mSequence = Tweens
            .Sequence()
            .Append(mScript.rectBossNode.TweenAnchoredX(mScript.rectKillerNode.AnchoredPosition.X, SlideSeconds))
            .AppendCallback(() => ShowGhostText(true))
            .AppendInterval(GhostSeconds)
            .OnComplete(() =>
            {
                // The flight starts first because it reads the boss node's position, which
                // EndBanner moves back to BossRestPos.
                BossIconFly(info);
                EndBanner(0);
            });
    }

    /// <summary>
    /// The text and the logo with the killer exclude each other: the boss node has slid onto the
    /// killer's place, so the killer is hidden.
    /// </summary>
    private void ShowGhostText(bool isShown)
    {
        UIUtils.SetActive(mScript.textBossDesc, isShown);
        UIUtils.SetActive(mScript.imgKillBossLogo, !isShown);
        UIUtils.SetActive(mScript.rectKillerNode, !isShown);
    }

    private void ResetKillBoss()
    {
        UIUtils.SetActive(mScript.rectKillBossNode, false);
        ShowGhostText(false);
        mScript.rectBossNode.AnchoredPosition = BossRestPos;
    }

    private void BossIconFly(BroadcastInfo info)
    {
        mBattleFlyIconItem?.Release();
        if (FindMarker(info) is not { } target)
        {
            return;
        }

        mBattleFlyIconItem = CreateItem<BattleFlyIconItem>(ESubItemType.BattleFlyIconItem, mScript.Rect);
        mBattleFlyIconItem?.SetNpcIcon(info.param);
        mBattleFlyIconItem?.Fly(mScript.rectBossNode.Position, target);
    }

    /// <summary>
    /// Null means no flight: the map view is not there, the refresh point id is below 1, or the map
    /// gives the zero vector, which counts as no marker. The banner still ends as usual.
    /// </summary>
    private static Vector3? FindMarker(BroadcastInfo info)
    {
        if (UIMgr.Instance.GetView(EViewType.ViewBattleMap) is not ViewBattleMap map)
        {
            SLogger.Error("viewBattleMap == null");
            return null;
        }
        if (info.param2 < 1)
        {
            SLogger.ErrorFormat("mCurBroadcastInfo.param2:", info.param2);
            return null;
        }
        var marker = map.GetNpcCreatorItemPos(info.param2, (FactionType)info.param3);
        if (marker != Vector3.Zero)
        {
            return marker;
        }

        SLogger.ErrorFormat(
            "miniMap pos is (0,0,0), LevelId:{0}, SoldierLineRefreshPointProp.Id:{1}, Faction:{2}",
            Mirror.GetBattleData()?.LevelId,
            info.param2,
            (FactionType)info.param3
        );
        return null;
    }
}
