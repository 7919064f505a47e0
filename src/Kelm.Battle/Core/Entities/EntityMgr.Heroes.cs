/*
 * Builds a hero in fixed stages: check the tables, create the shared character, attach the hero's
 * components, initialise them, then register the hero. All but one of the components are attached
 * before the first Init, so an Init can reach its siblings. InitHeroBody must precede
 * InitHeroAbilities, which reads the attack speed from the property component. InitHeroControl
 * comes after both and decides whether the AI starts switched on.
 */
namespace Kelm.Battle;

public sealed partial class EntityMgr
{
    // The AI models that play the hero of an idle player.
    private const int StandInAiLevel = 2;
    /// <summary>
    /// Goes to the decision AI only. The action AI of a player's hero is given model 0 instead.
    /// </summary>
    private const int StandInAiModel = 4;

    /// <summary>Builds a hero. The presentation learns of it with its team, not from here.</summary>
    public ObjHandle CreateHero(
        int heroId,
        string name,
        FPVector3 position,
        FPVector3 facing,
        FP scale,
        FactionType faction,
        int index,
        int teamIndex,
        FighterData fighterData
    )
    {
        // Both table rows are checked before anything is created, so a bad hero id returns an
        // empty handle and leaves no entity behind.
        if (Table.Instance.GetHeroProp(heroId) is not { } prop)
        {
            SLogger.ErrorFormat("HeroProp is null. id:{0}", heroId);
            return default;
        }
        // The row is only tested for presence here; HeroProperty.Init is given the hero id, not
        // the row.
        if (Table.Instance.GetHeroPropertyProp(heroId) is null)
        {
            SLogger.ErrorFormat("HeroPropertyProp is null. id:{0}", heroId);
            return default;
        }
        if (CreateCharacter(GameEntityType.Hero, position, facing, scale) is not { } hero)
        {
            return default;
        }
        hero.Name = name;
        // Must come before the Init calls, which use the accessors without testing for null.
        AttachHeroComponents(hero);

        // The order of the Init calls is the order in which the components tick and hear each other's events.
        InitHeroBody(hero, prop, faction, fighterData);
        InitHeroAbilities(hero, prop, faction, index, teamIndex, fighterData);
        InitHeroControl(hero, heroId, fighterData);
        hero.heroStatistics.Init();

        // The hero is registered only after its Init calls, so neither the AI world nor mHeros
        // receives a half-built one.
        World.AIGameWorld.AddHeroEntity(hero);
        mHeros.Add(hero);
        return hero.handle;
    }

    /// <summary>
    /// The order here affects neither ticking nor release: ticks follow the Init calls, and release
    /// follows the slot table. HeroAIControl is left to InitHeroControl, as robots do without it.
    /// </summary>
    private static void AttachHeroComponents(Entity hero)
    {
        hero.AddComponent<HeroData>();
        hero.AddComponent<HeroProperty>();
        hero.AddComponent<HeroSkill>();
        hero.AddComponent<VisibleControl>();
        hero.AddComponent<HeroRevive>();
        hero.AddComponent<HeroHitAssistList>();
        hero.AddComponent<HeroKillNotice>();
        hero.AddComponent<HeroSkillQuery>();
        hero.AddComponent<Invade>();
        hero.AddComponent<Hero>();
        hero.AddComponent<HeroAutoAttack>();
        hero.AddComponent<HeroMovement>();
        hero.AddComponent<HeroSearchTarget>();
        hero.AddComponent<DynamicViewArea>();
        hero.AddComponent<HeroStatistics>();
        hero.AddComponent<HeroCommand>();
        hero.AddComponent<HeroAutoExp>();
        hero.AddComponent<HeroAutoGold>();
        hero.AddComponent<HeroSkillMove>();
        hero.AddComponent<HeroShakeJoystick>();
        hero.AddComponent<HeroDecisionAI>();
        hero.AddComponent<HeroActionAI>();
        hero.AddComponent<HeroGather>();
    }

    /// <summary>
    /// Collision is initialised before the faction, because EntityFaction.Init calls SideChanged on
    /// it. The general properties come before the hero's own, which bring in the fighter's health
    /// and attack.
    /// </summary>
    private static void InitHeroBody(Entity hero, HeroProp prop, FactionType faction, FighterData fighterData)
    {
        hero.charState.Init();
        hero.charData.Init();
        hero.heroData.Init(faction);
        hero.charProperty.Init(isHero: true);
        hero.heroProperty.Init(prop.HeroId, fighterData.Health, fighterData.Attack);
        hero.charStatus.Init();
        InitCollision(hero, prop.Model);
        hero.charModel.Init(prop.Model);
        hero.entityFaction.Init(faction);
        hero.charTaunt.Init();
        hero.charMovement.Init();
        hero.charPathfinding.Init();
        hero.charMoveMagic.Init();
        hero.visibleCtrl.Init(faction);
        InitStatusEffects(hero);
        hero.charStorage.Init();
        hero.heroRevive.Init();
        InitTriggers(hero, prop.TriggerId);
    }

    private static void InitHeroAbilities(
        Entity hero,
        HeroProp prop,
        FactionType faction,
        int index,
        int teamIndex,
        FighterData fighterData
    )
    {
        // Needs charProperty already initialised, or the attack speed read here would not be this
        // hero's. The skills are set only after this Init.
        hero.charSkill.Init(hero.charProperty.AttackSpeed);
        hero.charSkill.SetNormalSkill(prop.NormalAttackId);
        hero.charSkill.SetSkill(prop.SkillId);
        hero.charSkillPreCast.Init();
        hero.heroHitAssistList.Init();
        hero.heroKillNotice.Init();
        hero.heroSkillQuery.Init();
        hero.invade.Init();
        hero.hero.Init(index, teamIndex, fighterData);
        hero.heroAutoAttack.Init(prop.HeroId);
        hero.heroMovement.Init();
        hero.heroSearchTarget.Init(prop.SearchRadius);
        hero.dynamicViewArea.Init(faction, prop.ViewRadius);
        hero.heroAutoExp.Init();
        hero.heroAutoGold.Init();
        hero.heroSkillMove.Init();
        hero.heroShakeJoystick.Init();
        hero.heroGather.Init();
    }

    private static void InitHeroControl(Entity hero, int heroId, FighterData fighter)
    {
        // A player's hero gets its AI prepared but not enabled here, along with the HeroAIControl
        // that robots lack. Its skills come from the fighter data.
        if (!fighter.IsRobot)
        {
            hero.AddComponent<HeroAIControl>().Init();
            hero.heroDecisionAI.Init([StandInAiLevel, StandInAiModel]);
            hero.heroSkill.Init(fighter.InitSkills);
            hero.heroActionAI.Init(heroId, 0);
            return;
        }
        // A robot needs both numbers: level 2 with model 0 stops here, for instance. The decision
        // AI, skills and action AI then stay uninitialised, while CreateHero still registers the
        // hero.
        if (fighter.AiLevel == 0 || fighter.AiModel == 0)
        {
            SLogger.ErrorFormat("Hero: {0} AiData not prepare!", hero.Eid);
            return;
        }
        hero.heroDecisionAI.Init([fighter.AiLevel, fighter.AiModel]);
        // A robot's skills are looked up by hero and AI model, so InitSkills of the fighter data
        // is not used for it.
        hero.heroSkill.Init(Table.Instance.GetHeroAiSkillCard(heroId, fighter.AiModel));
        hero.heroActionAI.Init(heroId, fighter.AiModel);
        // Enabled only once the decision AI, the skills and the action AI have been initialised.
        hero.heroDecisionAI.SetAIEnable(true);
        hero.heroActionAI.SetAIEnable(true);
        hero.heroAutoAttack.AiCtrl = true;
    }
}
