using Kelm.Battle;
using Kelm.Common;
using Kelm.Data;
using RES;

namespace Kelm.ContentBuild.Tests;

/// <summary>
/// The game's own tables on an emptied level 1: a hero with one card faces a foe along +z. Two more enemies stand
/// beside and behind the foe, and a hurt ally just ahead of the hero.
/// </summary>
internal sealed class Sparring : IDisposable
{
    /// <summary>The partners' hero: his passives change neither normal attacks nor what hits him.</summary>
    private const int Nimbus = 5;
    private const int Attack = 6_000;
    private const int Health = 600_000;

    /// <summary>Long enough for a card to gain all its charges.</summary>
    private const int WarmUpFrames = 400;
    private const int CastingFrames = 70;
    private const int WatchedFrames = 260;

    private static readonly FPVector3 Origin = new(18, 0, 20);

    private readonly ErrorRecorder mLog = new();
    private readonly HeadlessBattle mBattle;
    private readonly List<Witness> mWitnesses;

    public Sparring(int hero, int card, int distance)
    {
        LoadTables();
        EmptyTheLevel();
        EvenOutHeroes();
        var data = new BattleData
        {
            LevelId = 1,
            RandSeed = 1,
            FramesPerSecond = RobotMatch.FramesPerSecond,
            RankGradeId = 1,
            SkillCardAvrLv = 1,
            Fighters = { Enumerable.Range(0, 6).Select(seat => Fighter(seat, seat == 0 ? hero : Nimbus, card)) },
        };
        mBattle = new HeadlessBattle(data);
        var heroes = GameWorld.Instance.EntityMgr.GetHeros();
        (Hero, Ally, Foe) = (heroes[0], heroes[1], heroes[3]);
        Enemies = [heroes[3], heroes[4], heroes[5]];

        Place(Hero, 0, 0);
        Place(Ally, -1, 1);
        Place(Foe, 0, distance);
        Place(heroes[4], 2, distance + 1);
        Place(heroes[5], 0, distance + 4);
        mWitnesses =
        [
            new("foe", Foe),
            new("beside", heroes[4]),
            new("behind", heroes[5]),
            new("self", Hero),
            new("ally", Ally),
        ];
    }

    public Entity Hero { get; }
    public Entity Ally { get; }
    public Entity Foe { get; }
    public IReadOnlyList<Entity> Enemies { get; }
    public IReadOnlyCollection<string> Errors => mLog.Errors;

    private static BuiltContent Content { get; } = new(Path.Combine(AppContext.BaseDirectory, "content"));

    public static void LoadTables() => Table.Instance.Reload(Content.Read);

    public static void SetHealth(Entity hero, int percent) =>
        hero.charData.SetHealth(hero.charProperty.Health / 100 * percent);

    /// <summary>Raises the card to the top skill level, with that choice.</summary>
    public void Strengthen(int choice)
    {
        var top = Table.Instance.GetGlobalInt(GlobalType.SkillLvMax);
        Hero.heroData.ModifySkillPoint(top);
        for (var level = 2; level <= top; level++)
        {
            Hero.heroSkill.HeroSkillLevelUp((int)SkillSlotType.Skill1, level == top ? choice : 0);
        }
    }

    public void WarmUp()
    {
        for (var frame = 0; frame < WarmUpFrames; frame++)
        {
            mBattle.Step();
        }

        SetHealth(Hero, 50);
        SetHealth(Ally, 40);
    }

    /// <summary>Casts the card at the foe, or on the ally, as often as it allows for a few seconds.</summary>
    public string CastCard(int frames = WatchedFrames)
    {
        var skill = Hero.heroSkill.GetSkillIdBySlot(SkillSlotType.Skill1);
        var stage = Table.Instance.GetSubSkillProp(skill);
        var target = stage?.AutoSearchTargetInfo.FactionResult == FactionResult.Friendly ? Ally : Foe;
        return Watch(Hero, skill, target, int.MaxValue, frames);
    }

    /// <summary>Casts the card once with no target named, as a tap that the aiming query found none for.</summary>
    public string CastCardUnaimed() =>
        Watch(Hero, Hero.heroSkill.GetSkillIdBySlot(SkillSlotType.Skill1), target: null, 1, WatchedFrames);

    /// <summary>Makes that many normal attacks on the foe; with <paramref name="byFoe"/>, the foe attacks the hero.</summary>
    public string Strike(int times, bool byFoe = false)
    {
        var (attacker, target) = byFoe ? (Foe, Hero) : (Hero, Foe);
        return Watch(attacker, attacker.charSkill.NormalSkillId, target, times, WatchedFrames);
    }

    public string StepIntoGrass()
    {
        Place(Hero, -6, -2);
        return Watch(Hero, Hero.charSkill.NormalSkillId, Foe, 0, CastingFrames);
    }

    public void Dispose()
    {
        mBattle.Dispose();
        mLog.Dispose();
    }

    private static void EmptyTheLevel()
    {
        var level = Assert.IsType<LevelProp>(Table.Instance.GetLevelProp(1));
        level.SoldierLineGroupId = level.BossRefreshGroupId = level.NpcRefreshGroupId = 0;
        level.TrainRefreshGroupId = level.GatherEventGroupId = 0;
        foreach (var stage in Table.Instance.m_HeroAutoExpProp.Values)
        {
            stage.PerExp = 0;
        }

        // Nobody attacks unasked, and no robot takes over.
        foreach (var hero in Table.Instance.m_HeroProp.Values)
        {
            hero.SearchRadius = 0;
        }

        Assert.IsType<GlobalProp>(Table.Instance.GetGlobalProp(GlobalType.AiControlDuration)).Val = 1000;
    }

    // So that balancing heroes against each other changes no outcome here.
    private static void EvenOutHeroes()
    {
        foreach (var attribute in Table.Instance.m_HeroPropertyProp.Values.SelectMany(row => row.AttrArray))
        {
            if (attribute.AttrType is AttrType.HealthPercent or AttrType.AttackPercent)
            {
                attribute.BaseAttr = 10_000;
            }
        }

        // Nor does one hero's element restrain another's.
        foreach (var hero in Table.Instance.m_HeroProp.Values)
        {
            hero.ElementType = CharElementType.None;
        }
    }

    private static FighterData Fighter(int seat, int hero, int card) =>
        new()
        {
            Uid = (ulong)seat + 1,
            TeamFlag = (int)(seat < 3 ? ProtoComm.TeamFlag.TeamBlue : ProtoComm.TeamFlag.TeamRed),
            Hero = hero,
            InitSkills = { card },
            Health = Health,
            Attack = Attack,
        };

    private static void Place(Entity hero, int x, int z) =>
        hero.transform.SetPosition(Origin + new FPVector3(x, 0, z), immediate: true);

    private string Watch(Entity caster, int skill, Entity? target, int mostCasts, int frames)
    {
        mWitnesses.ForEach(witness => witness.Begin());
        var (casts, summons, refunded) = (0, 0, false);
        var cooldown = 0;
        for (var frame = 0; frame < frames; frame++)
        {
            if (
                frame < CastingFrames
                && casts < mostCasts
                && !caster.charSkill.InSkill()
                && caster.charSkill.CanCastSkill(skill)
            )
            {
                // Not quite on the target, who would strike back at a summon standing in its very place.
                var goal = (target ?? caster).transform.Position + FPVector3.Right * FP.EN1 * 2;
                var handle = target?.handle ?? default;
                casts += caster.charSkillPreCast.CastSkill(skill, handle, goal, FPVector3.Forward) ? 1 : 0;
            }
            mBattle.Step();
            mWitnesses.ForEach(witness => witness.Look(mBattle.Events));
            summons = Math.Max(summons, GameWorld.Instance.EntityMgr.GetSummonedNpcs().Count);
            var left = caster.charSkill.GetSkill(skill)?.SkillExe?.CdLeft ?? 0;
            refunded |= cooldown - left > BattleTimer.DeltaTime;
            cooldown = left;
        }

        Assert.All(GameWorld.Instance.EntityMgr.GetSummonedNpcs(), npc => Assert.True(npc.charState.IsDead));
        string[] outcome =
        [
            casts <= 1 ? "" : $"{casts} casts",
            summons == 0 ? "" : $"{summons} summoned",
            refunded ? "refund" : "",
            .. mWitnesses.Select(witness => witness.Tell(caster.charProperty.Attack)),
        ];
        return string.Join("; ", outcome.Where(part => part != ""));
    }
}
