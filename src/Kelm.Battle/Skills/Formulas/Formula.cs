/*
 * Computes evasion, critical hits, damage and healing in fixed point from the properties of two
 * units. Rates are integers in ten-thousandths, so 10000 stands for 1. The direct damage methods
 * draw for a critical hit and the indirect ones do not; both then use FinalDamage, which picks the
 * rates and passes them to CalculateFinalTypedDamage for the product. A missing unit gives 0 or
 * false. Random draws advance a generator that clients must keep in step, so adding, dropping or
 * reordering one changes later results.
 */
namespace Kelm.Battle;

/// <summary>The combat formulas. Every product truncates, so the order of the factors is shared state.</summary>
public static class Formula
{
    private const int Certain = 10000;
    /// <summary>
    /// Fixed point, so that dividing an integer by it keeps the fraction; dividing by Certain would
    /// be integer division.
    /// </summary>
    private static readonly FP Factor1W = FP._10000;

    /// <summary>
    /// Evasion 1500 against hit 500 succeeds on rolls 0 to 999. A difference of 0 or less cannot
    /// succeed, yet still draws; with a unit missing, the short circuit skips the draw.
    /// </summary>
    public static bool CalculateEvasion(CharProperty? caster, CharProperty? target) =>
        caster is not null && target is not null && target.Evasion - caster.Hit > Roll();

    public static bool CalculateCritical(CharProperty? caster) => caster is not null && caster.Critical > Roll();

    /// <summary>
    /// The sum is in ten-thousandths and uses the caster's own bonus; the target contributes its
    /// element type.
    /// </summary>
    public static int CalculateRestraint(CharProperty? caster, CharProperty? target) =>
        caster is null || target is null
            ? 0
            : Table.Instance.GetCharElementRestraintValue(caster.ElementType, target.ElementType)
                + caster.RestraintValue;

    public static FP AttackDamageAddtion(CharProperty? caster, CharProperty? target) =>
        caster is null || target is null ? FP._0 : Rate(caster.AttackDamageAddition, target.AttackDamageReduce);

    public static FP MagicalAttackDamageAddtion(CharProperty? caster, CharProperty? target) =>
        caster is null || target is null
            ? FP._0
            : Rate(caster.MagicalAttackDamageAddition, target.MagicalAttackDamageReduce);

    /// <summary>
    /// Each side's value is chosen by what the other side is: a hero striking a monster uses the
    /// caster's MonsterDamageAddition against the target's HeroDamageReduce.
    /// </summary>
    public static FP HeroOrMonsterDamageAddtion(
        CharProperty? caster,
        CharProperty? target,
        bool casterIsHero,
        bool targetIsHero
    ) =>
        caster is null || target is null
            ? FP._0
            : Rate(
                targetIsHero ? caster.HeroDamageAddition : caster.MonsterDamageAddition,
                casterIsHero ? target.HeroDamageReduce : target.MonsterDamageReduce
            );

    public static int CalculateBaseDamage(
        CharProperty? caster,
        int level,
        int attackFactor,
        int attackLevelDeltaFactor,
        int magicalAttackFactor,
        int magicalAttackLevelDeltaFactor,
        int constantDamage,
        int constantDamageLevelDelta
    )
    {
        if (caster is null)
        {
            return 0;
        }
        // Level 1 adds no growth. At level 3, a factor of 10000 with a delta of 1250 gives a share
        // of 1.25, so attack 200 yields 250; a constant of 30 with a delta of 10 adds 50, making
        // 300.
        var growth = level - 1;
        var attackShare = (attackFactor + attackLevelDeltaFactor * growth) / Factor1W;
        var magicalShare = (magicalAttackFactor + magicalAttackLevelDeltaFactor * growth) / Factor1W;
        var scaled = caster.Attack * attackShare + caster.MagicalAttack * magicalShare;
        return (int)(scaled + constantDamage + constantDamageLevelDelta * growth);
    }

    public static int CalculateFinalTypedDamage(
        CharProperty? caster,
        CharProperty? target,
        int baseDamage,
        bool isCritical,
        FP damageRate,
        FP heroOrMonsterDamageRate
    )
    {
        if (caster is null || target is null)
        {
            return 0;
        }
        var critical = isCritical ? (caster.CriticalDamage + BattleConst.BaseCriticalDamage) / Factor1W : FP._1;
        var armour = 1 - target.Defence / Factor1W;
        var element = 1 + CalculateRestraint(caster, target) / Factor1W;
        var bonus = 1 + caster.FinalDamageAddition / Factor1W;
        // Base 1000 with defence 2500 and restraint 5000, the other factors being 1, gives 1000 *
        // 0.75 * 1.5 = 1125. The fraction of the final product is cut off by the cast.
        return (int)(baseDamage * critical * armour * element * bonus * damageRate * heroOrMonsterDamageRate);
    }

    public static int FinalAttackDamage(
        CharProperty? caster,
        CharProperty? target,
        int baseDamage,
        bool casterIsHero,
        bool targetIsHero,
        out bool isCritical
    )
    {
        // The draw depends on the caster alone, so it also happens when the target is missing and
        // the damage will be 0.
        isCritical = CalculateCritical(caster);
        return FinalDamage(caster, target, baseDamage, casterIsHero, targetIsHero, isCritical, isMagical: false);
    }

    public static int FinalMagicalAttackDamage(
        CharProperty? caster,
        CharProperty? target,
        int baseDamage,
        bool casterIsHero,
        bool targetIsHero,
        out bool isCritical
    )
    {
        isCritical = CalculateCritical(caster);
        return FinalDamage(caster, target, baseDamage, casterIsHero, targetIsHero, isCritical, isMagical: true);
    }

    public static int FinalAttackIndirectDamage(
        CharProperty? caster,
        CharProperty? target,
        int baseDamage,
        bool casterIsHero,
        bool targetIsHero
    ) => FinalDamage(caster, target, baseDamage, casterIsHero, targetIsHero, isCritical: false, isMagical: false);

    public static int FinalMagicalAttackIndirectDamage(
        CharProperty? caster,
        CharProperty? target,
        int baseDamage,
        bool casterIsHero,
        bool targetIsHero
    ) => FinalDamage(caster, target, baseDamage, casterIsHero, targetIsHero, isCritical: false, isMagical: true);

    /// <summary>
    /// The two bonuses multiply instead of adding up: 5000 on each side turns 100 into 225.
    /// </summary>
    public static int FinalHeal(CharProperty? caster, CharProperty? target, int baseDamage) =>
        caster is null || target is null
            ? 0
            : (int)(baseDamage * (1 + caster.HealAddition / Factor1W) * (1 + target.RecevieHealAddition / Factor1W));

    private static int FinalDamage(
        CharProperty? caster,
        CharProperty? target,
        int baseDamage,
        bool casterIsHero,
        bool targetIsHero,
        bool isCritical,
        bool isMagical
    )
    {
        // A missing unit needs no check here: both rates come back as 0, and the typed calculation
        // returns 0 itself.
        var typeRate = isMagical ? MagicalAttackDamageAddtion(caster, target) : AttackDamageAddtion(caster, target);
        var kindRate = HeroOrMonsterDamageAddtion(caster, target, casterIsHero, targetIsHero);
        return CalculateFinalTypedDamage(caster, target, baseDamage, isCritical, typeRate, kindRate);
    }

    // Drawn even when the chance is 0: every client must advance the generator equally.
    private static int Roll() => FPMathUtils.Range(0, Certain);

    /// <summary>
    /// Addition 5000 against reduction 2500 gives 1.25. The floor of 0 keeps a reduction that
    /// exceeds the addition by more than 10000 from turning damage negative.
    /// </summary>
    private static FP Rate(int addition, int reduction) => FPMath.Max(1 + (addition - reduction) / Factor1W, FP._0);
}
