namespace Kelm.Game;

/// <summary>A row of cards, which has no controls.</summary>
public sealed class ScriptSkillCardGroup : ScriptBase;
