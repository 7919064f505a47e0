/*
 * Holds the state of a tutorial battle and runs its waiting parts. Init loads the level's data,
 * InitTeams applies it to heroes, scores and team bases, Tick advances the soldier lines and tries
 * the stored trigger, and CleanupBattle clears everything for the next battle. mHeros, filled by
 * InitTeams, is what GetHeroTarget searches, so commands that address heroes find none before
 * that. Scripted casts, whether ordered directly or by a trigger, go through HeroAttackTrigger.
 */
namespace Kelm.Battle;

/// <summary>Stages a tutorial battle: prepares its heroes and carries out the script's commands between frames.</summary>
public sealed partial class GuideWorld : Singleton<GuideWorld>
{
    private const int PlayerEid = 1;
    private const int HeroesWithAi = 3;

    /// <summary>The heroes that commands can address, team by team.</summary>
    private readonly List<Entity> mHeros = [];
    private readonly GuideSoldierCreator mSoldierCreator = new();
    private ObjHandle mCurBoss;
    /// <summary>
    /// Holds a single waiting cast; a new one overwrites it.
    /// </summary>
    private TriggerParams mTriggerParams;

    public GuideInitData? GuideData { get; set; }

    private static GameWorld World => GameWorld.Instance;

    private static SyncMgr Sync => SyncMgr.Instance;

    public void Init(int guidelevel)
    {
        if (Table.Instance.GetGuideInitData(guidelevel) is { } data)
        {
            GuideData = data;
        }
        else
        {
            SLogger.ErrorFormat("CurGuideLevel: {0} is not exist!", guidelevel);
        }
    }

    /// <summary>Runs after the battle has started and before its first frame.</summary>
    public void InitTeams()
    {
        if (GuideData is not { } data)
        {
            return;
        }

        foreach (var (index, hero) in World.EntityMgr.GetHeros().Index())
        {
            var heroId = hero.heroProperty.HeroId;
            // Heroes are matched with the data by position, and an entry with Id 0 accepts any
            // hero. A mismatched hero still uses up his position, is not prepared and cannot be
            // addressed by commands.
            if (data.Heros.ElementAtOrDefault(index) is { } entry && (entry.Id == 0 || entry.Id == heroId))
            {
                PrepareHero(hero, index, entry.Trigger);
            }
            else
            {
                SLogger.WarningFormat("GuideHeroId: {0} is error!", heroId);
            }
        }

        foreach (var score in data.ScoreDeltas)
        {
            World.TeamMgr.GetTeam(score.TeamIndex)?.DirectModifyTeamBaseHealth(score.Delta);
        }

        foreach (var team in World.TeamMgr.GetTeams())
        {
            team.GetTeamBase()?.teamBase.stageChangeEnable = false;
        }
    }

    public void Tick()
    {
        mSoldierCreator.Tick();
        // A trigger is tried each tick until its condition holds, then cleared so that it fires
        // once.
        if (!mTriggerParams.IsDefault && TryFire(mTriggerParams))
        {
            mTriggerParams = default;
        }
    }

    /// <summary>
    /// The singleton outlives the battle, so leftover heroes, lines, trigger or boss would leak
    /// into the next one.
    /// </summary>
    public void CleanupBattle()
    {
        GuideData = null;
        mHeros.Clear();
        mSoldierCreator.Release();
        mTriggerParams = default;
        mCurBoss = default;
    }

    public Entity? GetHeroTarget(int eid)
    {
        foreach (var hero in mHeros)
        {
            if (hero.Eid == eid)
            {
                return hero;
            }
        }
        return null;
    }

    /// <summary>The scripted cast: at the target, or on the spot without one.</summary>
    private static void HeroAttackTrigger(Entity? caster, Entity? target, int skillId)
    {
        // Covers both a missing caster and a skill he does not have.
        if (caster?.charSkill.GetSkill(skillId) is null)
        {
            return;
        }

        var position = (target ?? caster).transform.Position;
        var way = position - caster.transform.Position;
        // Without a target, way is zero and has no direction, so the caster's facing is used. From
        // (0, 0, 0) to (3, 0, 4) the length is 5 and the direction (0.6, 0, 0.8).
        var direction = way == FPVector3.Zero ? caster.transform.Rotation : way.Normalized;
        caster.charSkillPreCast.CastSkill(skillId, target?.handle ?? default, position, direction);
    }

    private void PrepareHero(Entity hero, int index, int triggerId)
    {
        if (triggerId != 0)
        {
            hero.charTrigger.AddTrigger(triggerId);
            // The battle has already started when the trigger is added, so the Born condition is
            // checked by hand.
            hero.charTrigger.CheckTrigger(TriggerConditionType.Born);
        }

        hero.heroAIControl?.enable = false;
        hero.heroAutoExp.enable = false;
        hero.heroRevive.enable = false;
        hero.invade.enableInvadeBack = false;
        if (hero.Eid != PlayerEid)
        {
            hero.heroData.SetPickUpCrystalEnable(false);
        }

        // Positions 0 to 2 keep their decision and action AI; from 3 on both are switched off.
        if (index >= HeroesWithAi)
        {
            hero.heroDecisionAI.SetAIEnable(false);
            hero.heroActionAI.SetAIEnable(false);
        }
        mHeros.Add(hero);
    }

    private bool TryFire(TriggerParams trigger)
    {
        switch (trigger)
        {
            // Has the caster search for a target on each try and fires once that search picks the
            // expected hero. The fourth parameter is unused.
            case (GuideBattleTriggerType.EnemyHeroAttack, var casterEid, var targetEid, var skillId, _)
                when GetHeroTarget(casterEid) is { } caster
                    && caster.heroAutoAttack.SearchNextTarget()
                    && caster.heroAutoAttack.CurCastTargetHandle.inner_id == targetEid:
                HeroAttackTrigger(caster, GetHeroTarget(targetEid), skillId);
                return true;
            // The health must be below the limit: with 50, a boss at exactly 50 percent waits.
            // Without a boss the comparison with null is false, so the trigger keeps waiting.
            case (GuideBattleTriggerType.BossHealth, var percent, var casterEid, var targetEid, var skillId)
                when mCurBoss.Get<Entity>()?.charData.HealthPercent < percent:
                HeroAttackTrigger(GetHeroTarget(casterEid), GetHeroTarget(targetEid), skillId);
                return true;
            default:
                return false;
        }
    }

    /// <summary>A scripted cast that waits for its moment.</summary>
    private readonly record struct TriggerParams(
        GuideBattleTriggerType type,
        int param1,
        int param2,
        int param3,
        int param4
    )
    {
        /// <summary>
        /// The combined bits are zero just when all four numbers are: 0, 0, 7, 0 gives 7. The type
        /// is not looked at.
        /// </summary>
        public bool IsDefault => (param1 | param2 | param3 | param4) == 0;
    }
}
