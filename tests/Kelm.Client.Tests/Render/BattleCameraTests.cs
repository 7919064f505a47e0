/*
 * Drives the battle camera through game events and direct calls, then compares its place, angles,
 * field of view or shake offset with what the battle should show. Each test builds a SceneStage of
 * its own, moves time on with Run, and disposes of the stage at the end. Tests that need a running
 * fight get their stage from InFight, and those about the end of a battle go through Settle. The
 * managers are shared instances, so a setting changed on them outlives the stage unless something
 * puts it back.
 */
using Kelm.Data;
using RES;
using static Kelm.Client.Tests.SceneStage;

namespace Kelm.Client.Tests;

public sealed class BattleCameraTests
{
    private const int Finger = 7;

    private static BattleCameraMgr Cameras => BattleCameraMgr.Instance;

    [Theory]
    [InlineData(FactionType.Team1, BattleLayoutType.Vertical)]
    [InlineData(FactionType.Team2, BattleLayoutType.Horizontal)]
    public void The_opening_flight_ends_on_the_view_that_the_fight_begins_with(FactionType own, BattleLayoutType layout)
    {
        using var stage = new SceneStage(own);
        var tips = stage.Watch(EEventType.CreateBattleStartTips);
        Mirror.BattleLayoutMgr?.ApplyLayoutType((int)layout);
        EventMgr.Instance.Dispatch(EEventType.SystemBattleStart);
        stage.Run(4);
        // Read before the fight begins, so that any jump made by the next event shows up as a
        // difference.
        var (place, angles, fov) = (
            stage.Camera.Transform.Position,
            stage.Camera.GetRotation(),
            stage.Camera.Camera.FieldOfView
        );

        EventMgr.Instance.Dispatch(EEventType.SystemBattleTickStart);

        Assert.Single(tips);
        AssertNear(place, stage.Camera.Transform.Position);
        AssertNear(angles, stage.Camera.GetRotation());
        Assert.Equal(fov, stage.Camera.Camera.FieldOfView, 0.01f);
        Assert.Null(Scene.Find("CameraParent"));
    }

    [Theory]
    [InlineData(FactionType.Team1)]
    [InlineData(FactionType.Team2)]
    public void A_drag_to_the_right_reaches_the_enemy_half_and_holds_until_the_finger_is_lifted(FactionType own)
    {
        using var stage = InFight(own);
        var crossings = stage.Watch(EEventType.PlayBattleChangeMapAreaEffect);

        Cameras.StartMoveCamera(Finger);
        // A second finger moves while the first holds the drag. The expected place below comes
        // from the first finger's moves alone, 0.25 and 0.75 to the right.
        Cameras.MoveCameraBySpeed(Finger + 1, new(0, 1));
        Cameras.MoveCameraBySpeed(Finger, new(0.25f, 0));
        Cameras.MoveCameraBySpeed(Finger, new(0.75f, 0));
        // The hero walks off and a cancel arrives while the finger is still down. Neither may pull
        // the camera back; only after EndMoveCamera does the same cancel return it to the hero's
        // new place.
        Drawn(Self).SetPosition(stage.Home + new Vector3(5, 0, 5), immediate: true);
        Cameras.CancelMoveCamera();

        AssertNear(stage.Abroad + new Vector3(18, 0, 10.5f), stage.Camera.GetLogicPosition());
        // Two moves give a single crossing, and it is Right for either team, since the drag is
        // measured on the player's own screen.
        Assert.Equal([(int)EMapAreaType.Right], crossings);

        Cameras.EndMoveCamera(Finger);
        Cameras.CancelMoveCamera();
        AssertNear(stage.Home + new Vector3(5, 0, 5), stage.Camera.GetLogicPosition());
    }

    [Fact]
    public void The_camera_stays_where_its_hero_fell_and_follows_again_after_the_revival()
    {
        using var stage = InFight();
        var (fell, revived) = (new Vector3(9, 0, 20), new Vector3(18, 0, 9));
        // The enemy's death must not stop the camera: it still has to follow the player's hero to
        // the place of the fall. The hero is 2 above the ground there, but the camera's logic
        // position is expected at height 0.
        EventMgr.Instance.Dispatch(EEventType.BattleCharDead, Enemy);
        Drawn(Self).SetPosition(fell with { Y = 2 }, immediate: false);
        stage.Run(0.2f);

        EventMgr.Instance.Dispatch(EEventType.BattleCharDead, Self);
        // Moving the hero at once while it is dead shows that the camera is held: it stays at the
        // fall until the revival event, then takes up the new place.
        Drawn(Self).SetPosition(revived, immediate: true);
        AssertNear(fell, stage.Camera.GetLogicPosition());

        EventMgr.Instance.Dispatch(EEventType.BattleCharRevive, Self);
        AssertNear(revived, stage.Camera.GetLogicPosition());
    }

    [Fact]
    public void A_shake_decays_as_often_as_asked_and_leaves_the_camera_where_it_was()
    {
        using var stage = InFight();
        var rest = stage.Camera.GetOffset();
        Cameras.Controls?.CameraShockScreen.CreateScreenShock(
            3,
            2000,
            0,
            shockRange: 100,
            decayRate: 50,
            totalDecayCount: 1
        );

        // Each pass lasts 2 s, the 2000 ms of one shake, and reads the offset at 1.5, 3.5 and 5.5
        // s. A range of 100 gives 1, and a decay of 50 halves it once. A second decay would give
        // 0.25 in the last pass, which the tolerance of 0.2 still tells from 0.5.
        foreach (var range in new[] { 1, 0.5f, 0.5f })
        {
            stage.Run(1.5f);
            Assert.Equal(range, stage.Camera.GetOffset().X, 0.2f);
            stage.Run(0.5f);
        }
        stage.Run(1);
        AssertNear(rest, stage.Camera.GetOffset());
    }

    [Theory]
    [InlineData(FactionType.Team1, true)]
    [InlineData(FactionType.Team2, true)]
    [InlineData(FactionType.Team2, false)]
    public void The_settlement_flies_to_the_fallen_base_and_then_opens_the_score(FactionType own, bool isVictory)
    {
        using var stage = InFight(own);

        Assert.Single(Settle(stage, isVictory));
        // The loser's base is the target: the enemy's after a victory, the player's own after a
        // defeat. Abroad and Home depend on the player's team, so one formula serves both sides.
        Assert.Equal((isVictory ? stage.Abroad : stage.Home).X + 18, stage.Camera.Transform.Position.X, 0.01f);
    }

    [Theory]
    [InlineData(true, "missing")]
    [InlineData(false, "missing")]
    [InlineData(true, "out of range")]
    [InlineData(false, "out of range")]
    public void A_bad_settlement_point_still_opens_the_score(bool isFirstStop, string fault)
    {
        using var stage = new SceneStage();
        var stops = Table.Instance.GetLevelSettlementCameraPointProp(1)?.SettlementCameraPoints[0];
        var points = Table.Instance.GetMapInfo("meadow")?.PointInfo.PointMap;
        Assert.True(stops is not null && points is not null);
        // With the left limit raised to 1000, a map point with a smaller X lies out of range. The
        // cameras are released and set up again after the change, so that they work with the new
        // limit.
        Table.Instance.GetBattleCameraOptionProp(BattleCameraOptionType.MovementLeftAreaLimitLeft)?.Value = 1000;
        Cameras.Release();
        Cameras.Init();
        // No map point has the id -1, which makes the stop missing; the other fault uses a real
        // point left of the raised limit.
        var id = fault == "missing" ? -1 : points.First(point => point.Value.X < 1000).Key;
        if (isFirstStop)
        {
            stops.MapPointId1 = id;
        }
        else
        {
            stops.MapPointId2 = id;
        }

        // The inner check wants the score opened exactly once despite the bad stop, and the outer
        // one wants exactly one error reported for it.
        Assert.Single(ErrorsOf(() => Assert.Single(Settle(stage, isVictory: false))));
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_tutorial_move_ends_at_the_battles_tilt_with_or_without_a_birds_eye_view_before(bool fromAbove)
    {
        using var stage = new SceneStage();
        if (fromAbove)
        {
            EventMgr.Instance.Dispatch(EEventType.GuideCamInit);
        }

        EventMgr.Instance.Dispatch(EEventType.SystemBattleTickStart);
        // The bird's eye view shows the world flat, with a blend of 0; without it the fight starts
        // fully curved. After the move both cases must end at 1.
        Assert.Equal(fromAbove ? 0 : 1, Shader.Globals.GetFloat(CurvedWorld.Blend));
        var fightFov = Cameras.Controls!.CameraDynamicPara.StandardCameraFov;
        // From above, a tall window widens the view to show the map's sides.
        Assert.Equal(fromAbove, stage.Camera.Camera.FieldOfView > fightFov);

        // The target is given in hundredths of a world unit, so 1250 and 300 mean the ground point
        // (12.5, 0, 3). The run of 1.2 s outlasts the move of 1 s.
        GuideCamMgr.Instance.StartMovement(1250, 300, 1);
        stage.Run(1.2f);

        // Following the view down to the ground checks place and tilt together, as a wrong value
        // in either would shift the point seen.
        var view = new Ray(stage.Camera.Transform.Position, stage.Camera.Transform.Forward);
        Assert.True(view.TryHitPlane(Vector3.Zero, Vector3.Up, out var seen));
        AssertNear(new(12.5f, 0, 3), seen);
        Assert.Equal(1, Shader.Globals.GetFloat(CurvedWorld.Blend));
        Assert.Equal(fightFov, stage.Camera.Camera.FieldOfView, 0.01f);
    }

    [Fact]
    public void A_screen_turned_during_the_tutorials_sweep_down_leaves_the_new_shapes_field_of_view()
    {
        using var stage = new SceneStage();
        var turns = OrientationAdaptMgr.Instance;
        EventMgr.Instance.Dispatch(EEventType.GuideCamInit);
        EventMgr.Instance.Dispatch(EEventType.SystemBattleTickStart);
        GuideCamMgr.Instance.StartMovement(1250, 300, 1);
        // The screen turns 0.2 s into a sweep of 1 s. A sweep that kept the target chosen at its
        // start would end on the portrait field of view.
        stage.Run(0.2f);
        try
        {
            turns.SetOrientation(EScreenOrientationType.Landscape);
            EventMgr.Instance.Dispatch(EEventType.UpdateScreenOrientation);
            stage.Run(1.2f);

            // Read after the turn, so this is the landscape value.
            var wideFov = Cameras.Controls!.CameraDynamicPara.StandardCameraFov;
            Assert.Equal(wideFov, stage.Camera.Camera.FieldOfView, 0.01f);
        }
        finally
        {
            // The orientation belongs to a shared manager, so it goes back to portrait even when a
            // check fails; otherwise later tests would start in landscape.
            turns.SetOrientation(EScreenOrientationType.Portrait);
        }
    }

    /// <summary>
    /// The caller owns the stage and must dispose of it.
    /// </summary>
    private static SceneStage InFight(FactionType own = FactionType.Team1)
    {
        var stage = new SceneStage(own);
        EventMgr.Instance.Dispatch(EEventType.SystemBattleTickStart);
        return stage;
    }

    /// <summary>
    /// Watches for the score before the state changes, so that an early event is counted too, and
    /// runs 5 s to let the flight finish. The list returned has one entry for each time the score
    /// was opened.
    /// </summary>
    private static List<int> Settle(SceneStage stage, bool isVictory)
    {
        var scores = stage.Watch(EEventType.CreateScoreSettlement);
        Cameras.ChangeState(EBattleCameraState.Settlement);
        Cameras.OnBattleResult(isVictory, 1, [(1, 5), (2, 0)]);
        stage.Run(5);
        return scores;
    }
}
