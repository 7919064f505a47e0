namespace Kelm.Game;

/// <summary>Keeps the client in at most one game state. A change takes effect inside the call.</summary>
public sealed class GameStateMgr : GlobalSingleton<GameStateMgr>
{
    private GameState[] mStates = [];
    private GameState? mCurState;

    /// <summary>Whether the states are being let go as the game ends, so that no scene follows the one left.</summary>
    public bool IsReleasing { get; private set; }

    /// <summary>The state that the current one was entered from; none at first.</summary>
    public EGameState LeftState { get; private set; }

    public void Init()
    {
        mStates = [new GameStateLogin(), new GameStateMain(), new GameStateBattle()];
        Game.Instance.SetUpdate(UpdateOrder.GameStateMgr, Update);
    }

    public void Release()
    {
        Game.Instance.SetUpdate(UpdateOrder.GameStateMgr, null);
        IsReleasing = true;
        try
        {
            ChangeState(EGameState.None);
        }
        finally
        {
            IsReleasing = false;
        }
        mStates = [];
    }

    public void ChangeState(EGameState state)
    {
        if (IsInState(state))
        {
            return;
        }

        LeftState = mCurState?.State ?? EGameState.None;
        try
        {
            mCurState?.Exit();
        }
        finally
        {
            mCurState = null;
        }
        mCurState = Array.Find(mStates, candidate => candidate.State == state);
        mCurState?.Enter();
    }

    public bool IsInState(EGameState state) => mCurState?.State == state;

    public GameState? GetCurState() => mCurState;

    private void Update() => mCurState?.Update();
}
