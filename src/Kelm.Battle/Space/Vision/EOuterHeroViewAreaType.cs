namespace Kelm.Battle;

/// <summary>Why a temporary view exists, which decides whom it serves.</summary>
public enum EOuterHeroViewAreaType
{
    /// <summary>A hidden hero cast a skill that gives it away to the enemy.</summary>
    ReleaseExpose,

    /// <summary>A unit's hit gave it away to the enemy.</summary>
    HitExpose,

    /// <summary>An item lends its own team sight.</summary>
    ItemExpose,

    /// <summary>A skill lends its own team sight.</summary>
    SkillExpose,
}
