namespace Kelm.Game;

/// <summary>A page of the rankings' card strip.</summary>
public sealed class RankSkillCardGroupItem : ItemBase<ScriptBase>;
