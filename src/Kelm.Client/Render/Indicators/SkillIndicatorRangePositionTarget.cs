namespace Kelm.Game;

/// <summary>The landing circle of a skill that picks a unit near the point aimed at.</summary>
public sealed class SkillIndicatorRangePositionTarget()
    : SkillIndicatorRangePosition(
        ESkillIndicatorType.RangePositionTarget,
        FixedResKeyType.SkillIndicatorRangePositionTarget
    );
