namespace Kelm.Game;

/// <summary>Whose outline a unit wears; the values are the keys of the outline table.</summary>
public enum OutlineType
{
    None = 0,
    Self = 1,
    Team = 2,
    Enemy = 3,
}
