namespace Kelm.Game;

/// <summary>One row of a <see cref="SkillCardGrid"/>.</summary>
public sealed class SkillCardGroup : ItemBase<ScriptSkillCardGroup>;
