namespace Kelm.Game;

/// <summary>Whether a screen is on its way in or out.</summary>
public enum EViewTransitionState
{
    None = 0,
    Creating = 1,
    Closing = 2,
    Static = 3,
}
