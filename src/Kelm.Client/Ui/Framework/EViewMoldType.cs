namespace Kelm.Game;

/// <summary>The kinds of screen.</summary>
public enum EViewMoldType
{
    /// <summary>Fills the screen and hides the main screens below it.</summary>
    First = 0,

    /// <summary>A pop-up.</summary>
    Second = 1,

    /// <summary>A page of another screen.</summary>
    Dependented = 2,
    Debug = 3,
}
