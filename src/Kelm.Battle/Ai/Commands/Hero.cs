/*
 * Keeps a hero's seat and its attack settings, and answers death, revival and the start of a
 * return through the events that Init subscribes to. Init has to run before HeroAutoAttack.Init,
 * which reads AttackMode to choose between attacking by itself and waiting for the button. The
 * events mostly end in HeroAutoAttack.ClearTarget, which also makes the hero's ring move.
 */
namespace Kelm.Battle;

/// <summary>A hero's seat, start data and attack settings, and where it is put when it revives, invades or returns.</summary>
public sealed partial class Hero : EntityComponent
{
    /// <summary>The hero attacks by itself whenever it is not steered; in the other two modes only on command.</summary>
    public const int AutomaticAttackMode = 0;

    /// <summary>Each attack command says which kind of target it prefers.</summary>
    private const int PerAttackSearchMode = 2;

    /// <summary>
    /// Null before Init and after Reset; reading FighterData or Uid then throws.
    /// </summary>
    private FighterData? mFighterData;
    private int mNormalAttackSearchTargetMode;

    /// <summary>The place within the team.</summary>
    public int Index { get; private set; }
    public int TeamIndex { get; private set; }
    public int AttackMode { get; private set; }
    public int SearchTargetMode { get; private set; }
    public bool EnableLockType { get; set; }
    public FighterData FighterData => mFighterData ?? throw new InvalidOperationException("The hero has no seat yet.");
    public ulong Uid => FighterData.Uid;

    public void Init(int index, int teamIndex, FighterData fighterData)
    {
        Index = index;
        TeamIndex = teamIndex;
        mFighterData = fighterData;
        AttackMode = fighterData.AttackMode;
        entity.charState.OnDead.Add(OnDead);
        entity.heroRevive.OnRevive.Add(OnRevive);
        entity.invade.OnStartInvadeBack.Add(OnStartInvadeBack);
    }

    public int GetSearchTargetMode(bool isNormalAttack)
    {
        // Outside the per-attack mode, skills and normal attacks share SearchTargetMode. With
        // SearchTargetMode 1 and a stored normal attack mode of 2, AttackMode 1 gives 1 for both,
        // while AttackMode 2 gives 2 for a normal attack and 0 for a skill.
        if (AttackMode != PerAttackSearchMode)
        {
            return SearchTargetMode;
        }

        return isNormalAttack ? mNormalAttackSearchTargetMode : 0;
    }

    public void ResetToBornPos()
    {
        World.Map.GetGroupBornInfo(entity.entityFaction.Faction, Index, out var position, out var rotation);
        entity.transform.SetPosition(position, immediate: true);
        entity.transform.SetRotation(rotation);
    }

    /// <summary>
    /// The faction names a side of the map and need not be the hero's own. Only the position
    /// changes; the hero keeps its rotation.
    /// </summary>
    public void SetToInvadePos(FactionType mapFaction)
    {
        World.Map.GetRandInvadePos(mapFaction, out var position);
        entity.transform.SetPosition(position, immediate: true);
    }

    public void ExeSkillEffectToHero(int skillGroup) =>
        SkillEffectGroup.DoEffectGroup(
            skillGroup,
            entity,
            new TargetParam(entity.handle, 0),
            entity.transform.Position
        );

    public void AddStatusEffectToHero(int statusEffectId) =>
        entity.charNormalStatusEffect.AddStatusEffect(statusEffectId, entity.handle);

    public void RemoveStatusEffectFromHero(int statusEffectId) =>
        entity.charNormalStatusEffect.RemoveStatusEffect(statusEffectId);

    public override void Reset()
    {
        mFighterData = null;
        // The lock flag is its setter's to clear.
        Index = TeamIndex = AttackMode = SearchTargetMode = mNormalAttackSearchTargetMode = 0;
    }

    private void OnDead(Entity dead, Entity? killer)
    {
        entity.heroMovement.StopMove();
        entity.heroAutoAttack.ClearTarget();
        entity.heroStatistics.ChangeStatisticsData(BattleStatisticsType.Dead);
    }

    private void OnRevive(Entity revived)
    {
        // Clearing at death is not enough: HeroAutoAttack goes on ticking and may already have
        // settled its ring where the hero died. This second call lets the ring move again, to the
        // place where the hero is now put.
        entity.heroAutoAttack.ClearTarget();
        ResetToBornPos();
    }

    private void OnStartInvadeBack(EInvadeBackType backType)
    {
        // An active return, which the player orders with the stop command, leaves the hero's
        // movement alone.
        if (backType == EInvadeBackType.Passive)
        {
            entity.heroMovement.StopMove();
        }
    }
}
