/*
 * Gathers the values that tune the simulation in one place. The switches are plain static fields,
 * shared by the whole process, and neither preparing nor cleaning up a battle resets them, so a
 * change lasts until someone assigns again. The bounds are compile-time constants: code in other
 * assemblies has them built in and must be rebuilt when one changes.
 */
namespace Kelm.Battle;

/// <summary>The simulation's switches, the bounds of character attributes and a few tuning values.</summary>
public static class BattleConst
{
    /// <summary>
    /// PrepareBattle reads this to decide whether to start a thread, so setting it later has no
    /// effect on the battle under way.
    /// </summary>
    public static bool UseMultiThread = true;
    public static bool EntityAvoidance = true;
    public static bool EnableHeroAI = true;
    public static bool FunctionPerf;
    public static bool DisablePreview;
    public static bool SkillCountDownDisable;

    // The practice battle's artificial network delay: seconds, and the share of frames that are delayed.
    public static bool UseNetDelaySimulator;
    public static float NetDelayMin;
    public static float NetDelayMax = 0.2f;
    /// <summary>
    /// A share from 0 to 1: 0.2 delays about one frame in five.
    /// </summary>
    public static float NetDelayRate = 0.2f;

    public const int HealthMin = 0;
    public const int AttackMin = 0;
    public const int MagicalAttackMin = 0;
    public const int MoveSpeedMin = 0;
    public const int AttackSpeedMin = 0;
    public const int EnergyRecoverySpeedMin = 0;
    public const int CriticalMin = 0;
    public const int CriticalDamageMin = 0;
    public const int EvasionMin = 0;
    public const int HitMin = 0;
    public const int LifestealMin = 0;
    public const int HealAdditionMin = 0;
    public const int RecevieHealAdditionMin = 0;
    public const int HeroDamageReduceMin = 0;
    public const int MonsterDamageReduceMin = 0;
    public const int AttackDamageReduceMin = 0;
    public const int MagicalAttackDamageReduceMin = 0;
    public const int EnergyMin = 0;
    public const int EnergyGetAdditionMin = 0;
    public const int ViewRangeMin = 0;
    public const int RestraintValueMin = 0;
    public const int PressureValue = 0;

    // Rates are in basis points: 10000 is 100 %.
    public const int DefenceMin = -10000;
    /// <summary>
    /// At -10000 a rate takes away the whole of what it applies to; anything lower would turn the
    /// result negative.
    /// </summary>
    public const int HealthAdditionRateMin = -10000;
    public const int AttackAdditionRateMin = -10000;
    public const int MagicalAttackAdditionRateMin = -10000;
    public const int DefenceAdditionRateMin = -10000;
    public const int MoveSpeedAdditionRateMin = -10000;
    public const int AttackSpeedAdditionRateMin = -10000;
    public const int EnergyRecoverySpeedAdditionRateMin = -10000;
    public const int FinalDamageAdditionMin = -10000;
    public const int HeroDamageAdditionMin = -10000;
    public const int MonsterDamageAdditionMin = -10000;
    public const int AttackDamageAdditionMin = -10000;
    public const int MagicalAttackDamageAdditionMin = -10000;
    public const int EvasionMax = 10000;
    public const int HitMax = 10000;
    public const int HeroDamageReduceMax = 10000;
    public const int MonsterDamageReduceMax = 10000;
    public const int AttackDamageReduceMax = 10000;
    public const int MagicalAttackDamageReduceMax = 10000;
    /// <summary>
    /// On the scale above this is 90 %, short of the 100 % that the damage reductions below 10000
    /// may reach.
    /// </summary>
    public const int DefenceMax = 9000;
    public const int AttackSpeedMax = 30000;
    /// <summary>
    /// Stands for 150 % on the same scale.
    /// </summary>
    public const int BaseCriticalDamage = 15000;

    /// <summary>
    /// Half a second, in milliseconds as the name says.
    /// </summary>
    public const int BuffItemPickupIntervalMS = 500;
    public const int GatherItemPickupIntervalMS = 500;
    public const int HeroSearchTargetInterval = 300;
    public const int BornBuffId = 60;
    public const int HeroAttackRadiusDivision = 8;
    public const string NpcBornAnimation = "born";
}
