namespace Kelm.Game;

/// <summary>Whether a screen is open.</summary>
public enum EViewState
{
    None = 0,

    /// <summary>Open, but covered by a full screen.</summary>
    Hiding = 1,

    /// <summary>Open, also while its template loads.</summary>
    Showing = 2,

    /// <summary>Closing or closed.</summary>
    Recovered = 3,
    Released = 4,
}
