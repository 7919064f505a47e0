/*
 * Runs the camera and the hand-over to the score screen once a battle has ended. Enter hides the
 * fight's interface and stops the other camera drivers; OnBattleResult picks a path by the health
 * of the bases. For a fallen base the chain is FindCameraPoints, FlyToTeamBase, RiseOverTeamBase
 * and OpenScoreAfterPause, where each flight starts the next step by callback and a step that
 * cannot go on jumps to the pause. Otherwise OnTimeFinish changes the zoom and dispatches an event
 * of its own.
 */
using static RES.BattleCameraOptionType;

namespace Kelm.Game;

/// <summary>The end of a battle: the camera flies to the fallen base, or draws back when time ran out.</summary>
public sealed class BattleCameraStateSettlement(BattleCameraControls controls)
    : BattleCameraState(EBattleCameraState.Settlement)
{
    private readonly BattleCameraMovementAnimation mFlight = controls.CameraMovementAnimation;
    private Sequence? mSequence;

    public override void Enter()
    {
        UIMgr.Instance.SetUILayerActive(EViewLayerType.Low, false);
        EventMgr.Instance.Dispatch(EEventType.CloseTips);
        EventMgr.Instance.Dispatch(EEventType.CloseBattleLayout);
        EventMgr.Instance.Dispatch(EEventType.CloseBattleSetting);
        // Following, dragging, an earlier flight and the shake could each work against the
        // settlement's camera moves, so they are stopped here.
        controls.CameraFollowTarget.SetEnable(false);
        controls.CameraMovement.CancelMoveCamera();
        mFlight.Stop();
        controls.CameraShockScreen.StopShock();
    }

    public override void Exit()
    {
        UIMgr.Instance.SetUILayerActive(EViewLayerType.Low, true);
        mFlight.Stop();
        // Without this, the delayed call could still turn the screen and open the score after the
        // state has been left.
        mSequence?.Kill();
        mSequence = null;
    }

    public override void OnBattleResult(
        bool isVictory,
        int selfTeamFlag,
        IReadOnlyList<(int TeamFlag, int Health)> teamBaseHealth
    )
    {
        // One base at 0 health is enough to count as fallen. An empty list also satisfies All, and
        // is taken as time running out.
        if (teamBaseHealth.All(teamBase => teamBase.Health != 0))
        {
            OnTimeFinish();
        }
        // The score screen is the only way out of the battle, so it opens even when there is nowhere to fly to.
        else if (FindCameraPoints(isVictory) is not var (map, stops) || !FlyToTeamBase(map, stops))
        {
            OpenScoreAfterPause();
        }
    }

    private void OnTimeFinish()
    {
        controls.CameraDynamicPara.SetParaWithInterpolate(
            CameraData.Hundredths(SettlementTimeFinishDynamicUpdatePara),
            CameraData.Hundredths(SettlementTimeFinishDynamicUpdateInterpolateSpeed)
        );
        EventMgr.Instance.Dispatch(EEventType.CreateBattleTimeFinish);
        CloseOverlays();
    }

    private static (MapInfo Map, SettlementCameraPoint Stops)? FindCameraPoints(bool isVictory)
    {
        var (mirror, table) = (BattleSystem.Instance, Table.Instance);
        if (
            CameraData.Need(mirror.GetBattleData(), "battleData is null.") is not { LevelId: var levelId }
            || CameraData.Need(table.GetLevelProp(levelId), "levelProp is null.id:{0}", levelId) is not { } level
            || CameraData.Map(level.Map) is not { } map
        )
        {
            return null;
        }

        var rowId = level.SettlementCameraPointId;
        if (
            CameraData.Need(
                table.GetLevelSettlementCameraPointProp(rowId),
                "settlementCameraPointProp is null.id:{0}",
                rowId
            )
            is not { } row
        )
        {
            return null;
        }

        var own = mirror.GetSelfFactionType();
        // The camera goes to the loser's base: the opposite side's after a victory, the player's
        // own after a defeat.
        var fallen = isVictory ? BattleSystem.GetOppositeFactionType(own) : own;
        var found = row.SettlementCameraPoints.FirstOrDefault(point => point.Faction == fallen);
        return CameraData.Need(found, "找不到结算镜头点数据") is { } stops ? (map, stops) : null;
    }

    /// <summary>
    /// Takes the ground place of the map's point and replaces its Y with the given height. The
    /// result is null, after a log entry, when the map has no such point.
    /// </summary>
    private static Vector3? FindPoint(MapInfo map, int id, int height) =>
        CameraData.Need(map.PointInfo?.PointMap.GetValueOrDefault(id), "找不到位置点:{0}", id) is { } point
            ? EntityPlacement.OnGround(point.X, point.Y) with
            {
                Y = height,
            }
            : null;

    private bool FlyToTeamBase(MapInfo map, SettlementCameraPoint stops)
    {
        // Set before the first leg, as both legs share one budget: with 3 s in all and 2 s spent
        // on the way, the rise gets 1 s.
        var endTime = Time.SinceStart + CameraData.Seconds(SettlementTeamBaseDeadTotalTime);
        return FindPoint(map, stops.MapPointId1, stops.MapPointPosY1) is { } target
            && mFlight.SetMoveToTargetBySpeed(
                target,
                CameraData.Option(SettlementTeamBaseDeadCameraMoveSpeed),
                OnArrived
            );

        void OnArrived()
        {
            if (!RiseOverTeamBase(map, stops, endTime - Time.SinceStart))
            {
                OpenScoreAfterPause();
            }
        }
    }

    private bool RiseOverTeamBase(MapInfo map, SettlementCameraPoint stops, float seconds)
    {
        // A first leg that used up the budget is logged, yet the rise is still asked for, with a
        // time of 0 instead of a negative one.
        if (seconds <= 0)
        {
            SLogger.Error("结算镜头移动至基地点已花费了所有结算时间，检查配置的镜头移动速度是否合理");
        }

        return FindPoint(map, stops.MapPointId2, stops.MapPointPosY2) is { } target
            && mFlight.SetMoveAndRotateToTargetByTime(
                target,
                new(stops.MapPointRotation2, 0, 0),
                MathF.Max(seconds, 0),
                OpenScoreAfterPause
            );
    }

    private void OpenScoreAfterPause()
    {
        // Keeps at most one pause pending, so that a second call replaces the first instead of
        // opening the score twice.
        mSequence?.Kill();
        mSequence = Tweens.DelayedCall(CameraData.Seconds(ViewSettlementDelayTime), static () =>
        {
            BattleSystem.Instance.BattleLayoutMgr?.PlaceForPortrait();
            // The score screen is created by the callback of the turn, not directly, and the
            // layout has been placed for portrait before it.
            OrientationAdaptMgr.Instance.SetOrientation(EScreenOrientationType.Portrait, CreateSettlement);
        });
    }

    private static void CreateSettlement()
    {
        if (BattleSystem.Instance.SettlementDataSystem is not { } settlement)
        {
            return;
        }

        settlement.GetBattleSettlementData(out var isVictory, out var ownScore, out var enemyScore);
        EventMgr.Instance.Dispatch(EEventType.CreateScoreSettlement, ownScore, enemyScore, isVictory);
        CloseOverlays();
    }

    private static void CloseOverlays()
    {
        EventMgr.Instance.Dispatch(EEventType.CloseBattleLoading);
        EventMgr.Instance.Dispatch(EEventType.CloseAIControlTips);
        EventMgr.Instance.Dispatch(EEventType.CloseBattleTV);
    }
}
