/*
 * Fixes which index of an entity's component array belongs to which component class. ComIndex<T>
 * calls SlotOf when its static field is initialised and keeps the result, and Entity sizes its
 * array from MaxIndex and then reads and writes by that index alone. A new component class must be
 * entered in the table before AddComponent or GetComponent is used with it. Moving an entry
 * changes the order of release as well as the indexes.
 */
namespace Kelm.Battle;

/// <summary>Numbers the component slots of an entity, alike in every process.</summary>
public static class ComponentCounter
{
    // An entity's components are released in this order.
    private static readonly Type[] sSlots =
    [
        typeof(EntityType),
        typeof(EntityFaction),
        typeof(EntityTransform),
        typeof(CharSkill),
        typeof(CharSkillPreCast),
        typeof(HeroSkill),
        typeof(HeroSkillQuery),
        typeof(CharTaunt),
        typeof(CharStorage),
        typeof(FlyMagicCtrl),
        typeof(AreaMagicCtrl),
        typeof(ConnectionMagicCtrl),
        typeof(CharConnectionCtrl),
        typeof(CharData),
        typeof(CharProperty),
        typeof(CharState),
        typeof(CharStatus),
        typeof(CharModel),
        typeof(CharNormalStatusEffect),
        typeof(CharTriggerStatusEffect),
        typeof(CharDamageChangeStatusEffect),
        typeof(CharStatusEffectEvent),
        typeof(CharTrigger),
        typeof(HeroData),
        typeof(HeroProperty),
        typeof(HeroAutoExp),
        typeof(HeroAutoGold),
        typeof(HeroRevive),
        typeof(HeroSearchTarget),
        typeof(HeroGather),
        typeof(HeroHitAssistList),
        typeof(HeroKillNotice),
        typeof(HeroStatistics),
        typeof(Invade),
        typeof(CharMovement),
        typeof(CharPathfinding),
        typeof(CharRVOController),
        typeof(CharMoveMagic),
        typeof(EntityCollision),
        typeof(HeroMovement),
        typeof(HeroSkillMove),
        typeof(VisibleControl),
        typeof(DynamicViewArea),
        typeof(OuterHeroView),
        typeof(GetViewEffect),
        typeof(TriggerArea),
        typeof(GrassCollision),
        typeof(Hero),
        typeof(HeroCommand),
        typeof(HeroAutoAttack),
        typeof(HeroAIControl),
        typeof(HeroShakeJoystick),
        typeof(HeroDecisionAI),
        typeof(HeroActionAI),
        typeof(MonsterAi),
        typeof(BossAi),
        typeof(TowerAi),
        typeof(SummonNpcAi),
        typeof(BaseAlertTrigger),
        typeof(NpcProperty),
        typeof(NpcData),
        typeof(NpcBorn),
        typeof(NpcPathFinder),
        typeof(Train),
        typeof(TeamBase),
        typeof(Crystal),
        typeof(BuffItem),
        typeof(BuffItemCreator),
        typeof(RefreshItemCreator),
        typeof(NpcCreator),
        typeof(BossCreator),
        typeof(TrainCreator),
        typeof(BossRefreshPoint),
        typeof(GatherItem),
        typeof(GuidePointView),
    ];

    /// <summary>
    /// Valid slots run from 0 to MaxIndex - 1. An entity allocates an array of this length, however
    /// few components it ends up with.
    /// </summary>
    public static int MaxIndex => sSlots.Length;

    /// <summary>
    /// Matches the exact class, so a subclass of a listed class needs an entry of its own.
    /// EntityType gives 0, EntityFaction 1 and CharSkill 3.
    /// </summary>
    internal static int SlotOf(Type component)
    {
        // A linear search is enough, because ComIndex<T> keeps the answer for each class.
        var slot = Array.IndexOf(sSlots, component);
        // IndexOf yields -1 for an unlisted class. Thrown while ComIndex<T> initialises, this
        // reaches the caller inside a TypeInitializationException.
        return slot >= 0 ? slot : throw new InvalidOperationException($"{component.Name} has no component slot.");
    }
}
