/*
 * Runs the camera of a battle as a state machine. Init installs the camera, registers the states
 * and subscribes to the battle's events; these events and outside callers then switch states
 * through ChangeState. Input, hero deaths and the result go to the current state, which acts on
 * the shared controls, while shakes go straight to their controller. Release undoes Init, and
 * without a current state the forwarded calls do nothing.
 */
namespace Kelm.Game;

/// <summary>Decides what the camera does in a battle: the opening flight, following and dragging, the settlement.</summary>
public sealed class BattleCameraMgr : Singleton<BattleCameraMgr>
{
    private readonly Dictionary<EBattleCameraState, BattleCameraState> mStateDic = [];
    private readonly EventScope mEvents = new();
    private BattleCameraState? mCurState;

    /// <summary>Null outside a battle.</summary>
    public BattleCameraControls? Controls { get; private set; }

    /// <summary>Whether the end of the opening shows the start banner; the tutorial does without it.</summary>
    public bool BattleStartEnable { get; set; }

    public EBattleCameraState State => mCurState?.State ?? EBattleCameraState.None;

    public void Init()
    {
        // Install comes first, since the controllers need a camera; it throws when the rig cannot
        // be loaded.
        var controls = Controls = new BattleCameraControls(CameraBehaviour.Install());
        Add(new BattleCameraStateBattle(controls));
        Add(new BattleCameraStateOpening(controls));
        Add(new BattleCameraStateSettlement(controls));
        // Set again on each Init, so a value switched off in an earlier battle does not carry
        // over.
        BattleStartEnable = true;

        mEvents.On(EEventType.SystemBattleStart, _ => ChangeState(EBattleCameraState.Opening));
        mEvents.On(EEventType.BattleCharDead, e => StateForOwnHero(e)?.OnHeroDead());
        mEvents.On(EEventType.BattleCharRevive, e => StateForOwnHero(e)?.OnHeroRevive());
        mEvents.On(EEventType.BattleCameraCreateShockScreen, CreateShockScreen);
        mEvents.On(EEventType.SystemBattleTickStart, _ => ChangeState(EBattleCameraState.Battle));
        mEvents.On(EEventType.SystemOnPauseGame, OnPauseGame);
        mEvents.On(EEventType.UpdateScreenOrientation, OnUpdateScreenOrientation);
    }

    public void Release()
    {
        // The current state must exit while the states, the event subscriptions and the controls
        // still exist.
        ChangeState(EBattleCameraState.None);
        foreach (var state in mStateDic.Values)
        {
            state.Release();
        }

        mStateDic.Clear();
        mEvents.Clear();
        Controls?.Release();
        Controls = null;
    }

    public void Update() => Controls?.Update();

    public void ChangeState(EBattleCameraState state)
    {
        // Asking for the current state again runs neither Exit nor Enter.
        if (State == state)
        {
            return;
        }

        mCurState?.Exit();
        // None has no entry and gives null. The field changes between the two calls, so State
        // still names the old state during Exit and already the new one during Enter.
        mCurState = mStateDic.GetValueOrDefault(state);
        mCurState?.Enter();
    }

    public void StartMoveCamera(int pointerId) => mCurState?.StartMoveCamera(pointerId);

    /// <param name="rat">The point, as fractions of that half's movement rectangle.</param>
    public void MoveCameraByRat(int pointerId, EMapAreaType areaType, Vector2 rat) =>
        mCurState?.MoveCameraByRat(pointerId, areaType, rat);

    /// <param name="speed">What to add to those fractions.</param>
    public void MoveCameraBySpeed(int pointerId, Vector2 speed) => mCurState?.MoveCameraBySpeed(pointerId, speed);

    public void EndMoveCamera(int pointerId) => mCurState?.EndMoveCamera(pointerId);

    public void CancelMoveCamera() => mCurState?.CancelMoveCamera();

    public void ForceCancelMoveCamera(bool resetFollowTarget) => mCurState?.ForceCancelMoveCamera(resetFollowTarget);

    public void OnBattleResult(
        bool isVictory,
        int selfTeamFlag,
        IReadOnlyList<(int TeamFlag, int Health)> teamBaseHealth
    )
    {
        // Both are closed whatever the state, even when no state takes the result.
        EventMgr.Instance.Dispatch(EEventType.CloseAIControlTips);
        EventMgr.Instance.Dispatch(EEventType.CloseBattleTV);
        mCurState?.OnBattleResult(isVictory, selfTeamFlag, teamBaseHealth);
    }

    private void Add(BattleCameraState state) => mStateDic[state.State] = state;

    /// <summary>
    /// Gives null for another hero's event, so the caller's conditional call is skipped.
    /// </summary>
    private BattleCameraState? StateForOwnHero(CoreEvent e) =>
        BattleSystem.Instance.IsSelfHero(e.int1) ? mCurState : null;

    private void CreateShockScreen(CoreEvent e) =>
        Controls?.CameraShockScreen.CreateScreenShock(e.int1, e.int2, e.int3, e.int4, e.int5, e.int6);

    private void OnPauseGame(CoreEvent e)
    {
        // A pause during the guide leaves the drag alone.
        if (!GuideSystem.Instance.IsInGuide())
        {
            CancelMoveCamera();
        }
    }

    private void OnUpdateScreenOrientation(CoreEvent e)
    {
        // Without a state the controls are not told here, but the bend of the world is still
        // updated.
        mCurState?.OnUpdateScreenOrientation(OrientationAdaptMgr.Instance.OrientationType);
        BattleCameraCurved.OnUpdateOrientation();
    }
}
