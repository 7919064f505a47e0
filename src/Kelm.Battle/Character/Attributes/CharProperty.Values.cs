/*
 * Gives the battle its bounded view of a character's attributes. Each property works its value out
 * afresh on every read, from the stored base, growth and status additions at the current level,
 * and then applies the limits from BattleConst. Three helpers do the sums: Plain for a lone
 * attribute, Rated for one with an addition rate, and CardScaled for health and attack, where
 * heroes have a percent as well. GetProperty offers the same values by attribute type. Since
 * nothing is cached here, a changed input or level shows at the next read.
 */
namespace Kelm.Battle;

public sealed partial class CharProperty
{
    /// <summary>
    /// This is the maximum health, not the current one: HealthChange announces it, and
    /// HeroProperty.Init fills the hero's current health from it.
    /// </summary>
    public int Health =>
        PropertyCalc.Max(
            CardScaled(AttrType.Health, AttrType.HealthPercent, AttrType.HealthAdditionRate),
            BattleConst.HealthMin
        );
    public int Attack =>
        PropertyCalc.Max(
            CardScaled(AttrType.Attack, AttrType.AttackPercent, AttrType.AttackAdditionRate),
            BattleConst.AttackMin
        );
    /// <summary>
    /// Heroes get no percent scaling here, unlike for Attack, so the sum is the same for all
    /// characters.
    /// </summary>
    public int MagicalAttack =>
        PropertyCalc.Max(
            Rated(AttrType.MagicalAttack, AttrType.MagicalAttackAdditionRate),
            BattleConst.MagicalAttackMin
        );
    /// <summary>
    /// The limits come last, after the rate. The stored parts stay unlimited, so an addition that
    /// is lost in the ceiling now can count again once another one ends.
    /// </summary>
    public int Defence =>
        PropertyCalc.Clamp(
            Rated(AttrType.Defence, AttrType.DefenceAdditionRate),
            BattleConst.DefenceMin,
            BattleConst.DefenceMax
        );
    /// <summary>
    /// ChangeProperty sends this value to the listeners of OnMoveSpeedChange, so they receive it
    /// with the floor already applied.
    /// </summary>
    public int MoveSpeed =>
        PropertyCalc.Max(Rated(AttrType.MoveSpeed, AttrType.MoveSpeedAdditionRate), BattleConst.MoveSpeedMin);
    /// <summary>
    /// Bounded on both sides, and also the value that OnChangeAttackSpeed carries.
    /// </summary>
    public int AttackSpeed =>
        PropertyCalc.Clamp(
            Rated(AttrType.AttackSpeed, AttrType.AttackSpeedAdditionRate),
            BattleConst.AttackSpeedMin,
            BattleConst.AttackSpeedMax
        );
    public int EnergyRecoverySpeed =>
        PropertyCalc.Max(
            Rated(AttrType.EnergyRecoverySpeed, AttrType.EnergyRecoverySpeedAdditionRate),
            BattleConst.EnergyRecoverySpeedMin
        );
    /// <summary>
    /// The floor on this and the other rates shapes only what a reader of the property sees. Health
    /// and its like take the raw rate through CalcProperty, so changing a rate's floor does not
    /// change them.
    /// </summary>
    public int HealthAdditionRate =>
        PropertyCalc.Max(Plain(AttrType.HealthAdditionRate), BattleConst.HealthAdditionRateMin);
    public int AttackAdditionRate =>
        PropertyCalc.Max(Plain(AttrType.AttackAdditionRate), BattleConst.AttackAdditionRateMin);
    public int MagicalAttackAdditionRate =>
        PropertyCalc.Max(Plain(AttrType.MagicalAttackAdditionRate), BattleConst.MagicalAttackAdditionRateMin);
    public int DefenceAdditionRate =>
        PropertyCalc.Max(Plain(AttrType.DefenceAdditionRate), BattleConst.DefenceAdditionRateMin);
    public int MoveSpeedAdditionRate =>
        PropertyCalc.Max(Plain(AttrType.MoveSpeedAdditionRate), BattleConst.MoveSpeedAdditionRateMin);
    public int AttackSpeedAdditionRate =>
        PropertyCalc.Max(Plain(AttrType.AttackSpeedAdditionRate), BattleConst.AttackSpeedAdditionRateMin);
    public int EnergyRecoverySpeedAdditionRate =>
        PropertyCalc.Max(
            Plain(AttrType.EnergyRecoverySpeedAdditionRate),
            BattleConst.EnergyRecoverySpeedAdditionRateMin
        );
    /// <summary>
    /// From here on the attributes have no rate of their own: the value is base with growth plus
    /// status additions, then the limits.
    /// </summary>
    public int Critical => PropertyCalc.Max(Plain(AttrType.Critical), BattleConst.CriticalMin);
    public int CriticalDamage => PropertyCalc.Max(Plain(AttrType.CriticalDamage), BattleConst.CriticalDamageMin);
    public int Evasion => PropertyCalc.Clamp(Plain(AttrType.Evasion), BattleConst.EvasionMin, BattleConst.EvasionMax);
    public int Hit => PropertyCalc.Clamp(Plain(AttrType.Hit), BattleConst.HitMin, BattleConst.HitMax);
    public int Lifesteal => PropertyCalc.Max(Plain(AttrType.Lifesteal), BattleConst.LifestealMin);
    public int HealAddition => PropertyCalc.Max(Plain(AttrType.HealAddition), BattleConst.HealAdditionMin);
    public int RecevieHealAddition =>
        PropertyCalc.Max(Plain(AttrType.RecevieHealAddition), BattleConst.RecevieHealAdditionMin);
    public int FinalDamageAddition =>
        PropertyCalc.Max(Plain(AttrType.FinalDamageAddition), BattleConst.FinalDamageAdditionMin);
    public int HeroDamageAddition =>
        PropertyCalc.Max(Plain(AttrType.HeroDamageAddition), BattleConst.HeroDamageAdditionMin);
    /// <summary>
    /// The damage reductions have a ceiling as well as a floor, while the damage additions have
    /// only a floor.
    /// </summary>
    public int HeroDamageReduce =>
        PropertyCalc.Clamp(
            Plain(AttrType.HeroDamageReduce),
            BattleConst.HeroDamageReduceMin,
            BattleConst.HeroDamageReduceMax
        );
    public int MonsterDamageAddition =>
        PropertyCalc.Max(Plain(AttrType.MonsterDamageAddition), BattleConst.MonsterDamageAdditionMin);
    public int MonsterDamageReduce =>
        PropertyCalc.Clamp(
            Plain(AttrType.MonsterDamageReduce),
            BattleConst.MonsterDamageReduceMin,
            BattleConst.MonsterDamageReduceMax
        );
    public int AttackDamageAddition =>
        PropertyCalc.Max(Plain(AttrType.AttackDamageAddition), BattleConst.AttackDamageAdditionMin);
    public int AttackDamageReduce =>
        PropertyCalc.Clamp(
            Plain(AttrType.AttackDamageReduce),
            BattleConst.AttackDamageReduceMin,
            BattleConst.AttackDamageReduceMax
        );
    public int MagicalAttackDamageAddition =>
        PropertyCalc.Max(Plain(AttrType.MagicalAttackDamageAddition), BattleConst.MagicalAttackDamageAdditionMin);
    public int MagicalAttackDamageReduce =>
        PropertyCalc.Clamp(
            Plain(AttrType.MagicalAttackDamageReduce),
            BattleConst.MagicalAttackDamageReduceMin,
            BattleConst.MagicalAttackDamageReduceMax
        );
    public int EnergyMax => PropertyCalc.Max(Plain(AttrType.EnergyMax), BattleConst.EnergyMin);
    public int EnergyGetAddition =>
        PropertyCalc.Max(Plain(AttrType.EnergyGetAddition), BattleConst.EnergyGetAdditionMin);
    public int ViewRange => PropertyCalc.Max(Plain(AttrType.ViewRange), BattleConst.ViewRangeMin);
    public int RestraintValue => PropertyCalc.Max(Plain(AttrType.RestraintValue), BattleConst.RestraintValueMin);
    /// <summary>
    /// Both pressures share one floor, so changing that constant moves the two together.
    /// </summary>
    public int DefensePressure => PropertyCalc.Max(Plain(AttrType.DefensePressure), BattleConst.PressureValue);
    public int InvadePressure => PropertyCalc.Max(Plain(AttrType.InvadePressure), BattleConst.PressureValue);

    /// <summary>
    /// Goes through the properties, so the limits hold here too; GetBaseProperty and CalcProperty
    /// give unlimited figures. A new attribute needs its own arm, or it is logged and read as 0.
    /// The percent attributes have none, as they only feed Health and Attack.
    /// </summary>
    public int GetProperty(AttrType type) =>
        type switch
        {
            AttrType.Health => Health,
            AttrType.Attack => Attack,
            AttrType.MagicalAttack => MagicalAttack,
            AttrType.Defence => Defence,
            AttrType.MoveSpeed => MoveSpeed,
            AttrType.AttackSpeed => AttackSpeed,
            AttrType.EnergyRecoverySpeed => EnergyRecoverySpeed,
            AttrType.HealthAdditionRate => HealthAdditionRate,
            AttrType.AttackAdditionRate => AttackAdditionRate,
            AttrType.MagicalAttackAdditionRate => MagicalAttackAdditionRate,
            AttrType.DefenceAdditionRate => DefenceAdditionRate,
            AttrType.MoveSpeedAdditionRate => MoveSpeedAdditionRate,
            AttrType.AttackSpeedAdditionRate => AttackSpeedAdditionRate,
            AttrType.EnergyRecoverySpeedAdditionRate => EnergyRecoverySpeedAdditionRate,
            AttrType.Critical => Critical,
            AttrType.CriticalDamage => CriticalDamage,
            AttrType.Evasion => Evasion,
            AttrType.Hit => Hit,
            AttrType.Lifesteal => Lifesteal,
            AttrType.HealAddition => HealAddition,
            AttrType.RecevieHealAddition => RecevieHealAddition,
            AttrType.FinalDamageAddition => FinalDamageAddition,
            AttrType.HeroDamageAddition => HeroDamageAddition,
            AttrType.HeroDamageReduce => HeroDamageReduce,
            AttrType.MonsterDamageAddition => MonsterDamageAddition,
            AttrType.MonsterDamageReduce => MonsterDamageReduce,
            AttrType.AttackDamageAddition => AttackDamageAddition,
            AttrType.AttackDamageReduce => AttackDamageReduce,
            AttrType.MagicalAttackDamageAddition => MagicalAttackDamageAddition,
            AttrType.MagicalAttackDamageReduce => MagicalAttackDamageReduce,
            AttrType.EnergyMax => EnergyMax,
            AttrType.EnergyGetAddition => EnergyGetAddition,
            AttrType.ViewRange => ViewRange,
            AttrType.RestraintValue => RestraintValue,
            _ => Unknown(type),
        };

    /// <summary>
    /// Logs and answers 0 instead of throwing, so the battle goes on. Exists calls it only for the
    /// log and drops the result.
    /// </summary>
    private static int Unknown(AttrType type)
    {
        SLogger.ErrorFormat("未知的属性类型:{0}", type);
        return 0;
    }

    /// <summary>
    /// The type indexes the attribute array without a check, so it must lie below
    /// AttrType.MaxValue.
    /// </summary>
    private int Plain(AttrType type) => CalcProperty(type, Level);

    /// <summary>
    /// Status additions are scaled along with the base: 1000 from base and growth, 50 added and a
    /// rate of 5000 basis points give 1050 * 1.5 = 1575.
    /// </summary>
    private int Rated(AttrType type, AttrType rate) => CalcProperty(type, rate, Level);

    /// <summary>
    /// For a hero the percent multiplies the card share directly, so 10000 leaves it whole and 0
    /// removes it. With 1000 from cards, a percent of 5000, 50 added by statuses and a rate of
    /// 5000, the result is (500 + 50) * 1.5 = 825. Others ignore the percent and would get 1575.
    /// </summary>
    private int CardScaled(AttrType type, AttrType percent, AttrType rate) =>
        IsHero ? CalcProperty(type, percent, rate, Level) : Rated(type, rate);
}
