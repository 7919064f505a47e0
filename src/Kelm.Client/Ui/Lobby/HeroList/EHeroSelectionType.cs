namespace Kelm.Game;

/// <summary>What the hero list says about a hero.</summary>
public enum EHeroSelectionType
{
    None = 0,

    /// <summary>The one that the player fights with.</summary>
    Choosed = 1,
    Obtain = 2,

    /// <summary>Not owned, or no hero may be chosen just now.</summary>
    Disable = 3,
}
