/*
 * Gives components short names, so that callers can write entity.charData instead of a generic
 * call. Each accessor goes through GetComponent<T>, which reads the one array slot that
 * ComIndex<T> names, so nothing is cached here and the answer follows AddComponent and
 * RemoveComponent at once. After RemoveAllComponent they all give null, but while it calls Release
 * on the components the siblings can still be reached. GetViewEffect and GuidePointView have a
 * slot but no accessor here, and are reached through GetComponent<T>.
 */
namespace Kelm.Battle;

// Which components an entity has follows from the factory that built it, which the compiler cannot see. So these
// accessors make no claim: each is null for an absent component, and is tested where the entity's kind is open.
#nullable disable annotations

public sealed partial class Entity
{
    public EntityType entityType => GetComponent<EntityType>();
    /// <summary>
    /// Absent on entities such as projectiles, so FactionOf in EntityMgr tests it and falls back to
    /// FactionType.Max.
    /// </summary>
    public EntityFaction entityFaction => GetComponent<EntityFaction>();
    /// <summary>
    /// CreateCharacter uses this untested straight after Create, so it has to be attached before
    /// the character's own components are.
    /// </summary>
    public EntityTransform transform => GetComponent<EntityTransform>();
    public CharSkill charSkill => GetComponent<CharSkill>();
    public CharSkillPreCast charSkillPreCast => GetComponent<CharSkillPreCast>();
    /// <summary>
    /// Attached to every hero by AttachHeroComponents, but initialised only in InitHeroControl,
    /// from a different source of skills for players and for robots.
    /// </summary>
    public HeroSkill heroSkill => GetComponent<HeroSkill>();
    public HeroSkillQuery heroSkillQuery => GetComponent<HeroSkillQuery>();
    public CharTaunt charTaunt => GetComponent<CharTaunt>();
    public CharStorage charStorage => GetComponent<CharStorage>();
    /// <summary>
    /// Launch attaches this before it hands out the projectile, which is why the methods that set a
    /// track use it without a test.
    /// </summary>
    public FlyMagicCtrl flyMagicCtrl => GetComponent<FlyMagicCtrl>();
    /// <summary>
    /// CreateAreaMagic reads PlayDelayEffect back through this once Init has run, to put it in the
    /// announcement.
    /// </summary>
    public AreaMagicCtrl areaMagicCtrl => GetComponent<AreaMagicCtrl>();
    public ConnectionMagicCtrl connectionMagicCtrl => GetComponent<ConnectionMagicCtrl>();
    public CharConnectionCtrl charConnectionCtrl => GetComponent<CharConnectionCtrl>();
    /// <summary>
    /// A hero has this as well as heroData: the two are separate classes with separate slots.
    /// CalFrameHash tests it for null because area magic, for one, is built without it.
    /// </summary>
    public CharData charData => GetComponent<CharData>();
    /// <summary>
    /// Hashed before charData in CalFrameHash. For a hero it must be initialised before the skills,
    /// which take their attack speed from it.
    /// </summary>
    public CharProperty charProperty => GetComponent<CharProperty>();
    public CharState charState => GetComponent<CharState>();
    public CharStatus charStatus => GetComponent<CharStatus>();
    public CharModel charModel => GetComponent<CharModel>();
    public CharNormalStatusEffect charNormalStatusEffect => GetComponent<CharNormalStatusEffect>();
    public CharTriggerStatusEffect charTriggerStatusEffect => GetComponent<CharTriggerStatusEffect>();
    public CharDamageChangeStatusEffect charDamageChangeStatusEffect => GetComponent<CharDamageChangeStatusEffect>();
    public CharStatusEffectEvent charStatusEffectEvent => GetComponent<CharStatusEffectEvent>();
    public CharTrigger charTrigger => GetComponent<CharTrigger>();
    public HeroData heroData => GetComponent<HeroData>();
    public HeroProperty heroProperty => GetComponent<HeroProperty>();
    public HeroAutoExp heroAutoExp => GetComponent<HeroAutoExp>();
    public HeroAutoGold heroAutoGold => GetComponent<HeroAutoGold>();
    public HeroRevive heroRevive => GetComponent<HeroRevive>();
    public HeroSearchTarget heroSearchTarget => GetComponent<HeroSearchTarget>();
    public HeroGather heroGather => GetComponent<HeroGather>();
    public HeroHitAssistList heroHitAssistList => GetComponent<HeroHitAssistList>();
    public HeroKillNotice heroKillNotice => GetComponent<HeroKillNotice>();
    public HeroStatistics heroStatistics => GetComponent<HeroStatistics>();
    public Invade invade => GetComponent<Invade>();
    public CharMovement charMovement => GetComponent<CharMovement>();
    public CharPathfinding charPathfinding => GetComponent<CharPathfinding>();
    public CharRVOController charRVOController => GetComponent<CharRVOController>();
    public CharMoveMagic charMoveMagic => GetComponent<CharMoveMagic>();
    /// <summary>
    /// EntityFaction.Init tells this component of a change of side, and skips that when the entity
    /// has none.
    /// </summary>
    public EntityCollision entityCollision => GetComponent<EntityCollision>();
    public HeroMovement heroMovement => GetComponent<HeroMovement>();
    public HeroSkillMove heroSkillMove => GetComponent<HeroSkillMove>();
    /// <summary>
    /// The one accessor whose name is not its class name with a small first letter: the class is
    /// VisibleControl.
    /// </summary>
    public VisibleControl visibleCtrl => GetComponent<VisibleControl>();
    public DynamicViewArea dynamicViewArea => GetComponent<DynamicViewArea>();
    public OuterHeroView outerHeroView => GetComponent<OuterHeroView>();
    public TriggerArea triggerArea => GetComponent<TriggerArea>();
    public GrassCollision grassCollision => GetComponent<GrassCollision>();
    public Hero hero => GetComponent<Hero>();
    public HeroCommand heroCommand => GetComponent<HeroCommand>();
    public HeroAutoAttack heroAutoAttack => GetComponent<HeroAutoAttack>();
    /// <summary>
    /// Null for a robot hero, since InitHeroControl adds it only when the fighter is not a robot.
    /// Test it wherever the hero may be either.
    /// </summary>
    public HeroAIControl heroAIControl => GetComponent<HeroAIControl>();
    public HeroShakeJoystick heroShakeJoystick => GetComponent<HeroShakeJoystick>();
    /// <summary>
    /// Present on every hero that CreateHero returns, so its presence does not tell a robot from a
    /// player. Only a robot's is switched on during creation.
    /// </summary>
    public HeroDecisionAI heroDecisionAI => GetComponent<HeroDecisionAI>();
    public HeroActionAI heroActionAI => GetComponent<HeroActionAI>();
    public MonsterAi monsterAi => GetComponent<MonsterAi>();
    public BossAi bossAi => GetComponent<BossAi>();
    public TowerAi towerAi => GetComponent<TowerAi>();
    public SummonNpcAi summonNpcAi => GetComponent<SummonNpcAi>();
    public BaseAlertTrigger baseAlertTrigger => GetComponent<BaseAlertTrigger>();
    public NpcProperty npcProperty => GetComponent<NpcProperty>();
    public NpcData npcData => GetComponent<NpcData>();
    public NpcBorn npcBorn => GetComponent<NpcBorn>();
    public NpcPathFinder npcPathFinder => GetComponent<NpcPathFinder>();
    public Train train => GetComponent<Train>();
    public TeamBase teamBase => GetComponent<TeamBase>();
    public Crystal crystal => GetComponent<Crystal>();
    public BuffItem buffItem => GetComponent<BuffItem>();
    public BuffItemCreator buffItemCreator => GetComponent<BuffItemCreator>();
    public RefreshItemCreator refreshItemCreator => GetComponent<RefreshItemCreator>();
    public NpcCreator npcCreator => GetComponent<NpcCreator>();
    public BossCreator bossCreator => GetComponent<BossCreator>();
    public TrainCreator trainCreator => GetComponent<TrainCreator>();
    public BossRefreshPoint bossRefreshPoint => GetComponent<BossRefreshPoint>();
    /// <summary>
    /// Like the other accessors, costs one array read and a cast without a check, so it is cheap
    /// enough to call repeatedly.
    /// </summary>
    public GatherItem gatherItem => GetComponent<GatherItem>();
}
