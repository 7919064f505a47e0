namespace Kelm.Game;

/// <summary>The coarse phases of the client.</summary>
public enum EGameState
{
    None = 0,
    Login = 1,
    Main = 2,

    /// <summary>Has no state object: changing to it leaves the client in no state.</summary>
    Guide = 3,
    Battle = 4,
}
