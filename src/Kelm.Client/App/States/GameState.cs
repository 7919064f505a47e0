namespace Kelm.Game;

/// <summary>A phase of the client, which opens and closes that phase's screens and resources.</summary>
public abstract class GameState(EGameState state)
{
    public EGameState State => state;

    public abstract void Enter();

    public virtual void Update() { }

    public abstract void Exit();
}
