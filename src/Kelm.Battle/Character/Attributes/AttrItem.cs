namespace Kelm.Battle;

/// <summary>One attribute of a character: its value at level 1, its growth per level and what status effects add.</summary>
public record struct AttrItem(AttrType AttrType, int BaseAttr = 0, int GrowAttr = 0, int SkillAdditionAttr = 0);
