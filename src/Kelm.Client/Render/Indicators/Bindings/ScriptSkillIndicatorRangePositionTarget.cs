namespace Kelm.Game;

/// <summary>The circles of a skill that picks a unit.</summary>
public sealed class ScriptSkillIndicatorRangePositionTarget : ScriptSkillIndicatorRangePosition;
