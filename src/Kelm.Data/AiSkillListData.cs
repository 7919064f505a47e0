using RES;

namespace Kelm.Data;

/// <summary>What a character's AI may cast.</summary>
/// <param name="NormalAttack">The skill to fall back on.</param>
/// <param name="Skills">Groups by ascending priority, each by ascending weight; null for an unknown list.</param>
public readonly record struct AiSkillListData(int NormalAttack, IReadOnlyList<IReadOnlyList<SkillListArray>>? Skills);
