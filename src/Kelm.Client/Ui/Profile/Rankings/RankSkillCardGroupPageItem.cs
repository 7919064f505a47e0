namespace Kelm.Game;

/// <summary>The dot of a page that the rankings' card strip is not showing.</summary>
public sealed class RankSkillCardGroupPageItem : ItemBase<ScriptBase>;
