namespace Kelm.Game;

/// <summary>The shapes that show a skill's reach while it is aimed.</summary>
public enum ESkillIndicatorType
{
    SelfRange = 0,
    RangePosition = 1,
    Rect = 2,
    Sector = 3,
    SectorRay = 4,
    UnlimitedRangePosition = 5,
    Building = 6,
    RangePositionTarget = 7,

    /// <summary>No indicator.</summary>
    Max = 8,
}
