namespace Kelm.Game;

/// <summary>Whether the source of a hit has the advantage over its target.</summary>
public enum ERestraintType
{
    None = 0,
    Restraint = 1,
    BeRestrained = 2,
}
