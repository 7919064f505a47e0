namespace Kelm.Battle;

/// <summary>The start data of a match among six robots with new cards. The seed alone decides their heroes.</summary>
public static class RobotMatch
{
    public const int FramesPerSecond = 20;

    /// <summary>A match that lasts longer than these fifteen minutes will never end.</summary>
    public const int MaxFrames = 15 * 60 * FramesPerSecond;

    private const int TeamSize = 3;
    private const int CardLevel = 1;
    private const int RankGrade = 1;

    /// <summary>The levels that robots can play to a result: those with waves and a time limit.</summary>
    public static List<int> Levels() =>
        [
            .. Table
                .Instance.m_LevelProp.Values.Where(level => level is { SoldierLineGroupId: > 0, LevelTotalTime: > 0 })
                .Select(level => level.Id),
        ];

    public static BattleData Create(int levelId, int seed)
    {
        var data = new BattleData
        {
            LevelId = levelId,
            RandSeed = seed,
            FramesPerSecond = FramesPerSecond,
            RankGradeId = RankGrade,
        };
        foreach (var team in new[] { TeamFlag.TeamBlue, TeamFlag.TeamRed })
        {
            var heroes = Table.Instance.m_HeroProp.Keys.OrderBy(hero => Scramble(seed, team, hero)).Take(TeamSize);
            foreach (var hero in heroes)
            {
                data.Fighters.Add(Robot(data.Fighters.Count, team, hero));
            }
        }
        data.SkillCardAvrLv = data.Fighters.Sum(fighter => fighter.TotalSkillCardLv) / data.Fighters.Count;
        return data;
    }

    private static FighterData Robot(int seat, TeamFlag team, int hero)
    {
        var cards = Table.Instance.GetHeroAiSkillCard(hero, HeroDecisionAgent.PreferModel);
        var levels = cards.Select(card => Table.Instance.GetSkillCardLevel(card, CardLevel)).ToList();
        return new()
        {
            Uid = (ulong)seat + 1,
            NickName = $"Robot {seat + 1}",
            TeamFlag = (int)team,
            Hero = hero,
            InitSkills = { cards },
            Health = levels.Sum(level => level?.Health ?? 0),
            Attack = levels.Sum(level => level?.Attack ?? 0),
            TotalSkillCardLv = cards.Count * CardLevel,
            RankGradeId = RankGrade,
            IsRobot = true,
            AiLevel = HeroDecisionAgent.LevelModel,
            AiModel = HeroDecisionAgent.PreferModel,
        };
    }

    // A SplitMix64 round: the battle's own generator is not running yet, and must not be advanced.
    private static ulong Scramble(int seed, TeamFlag team, int hero)
    {
        var x = (((ulong)(uint)seed << 32) | ((ulong)team << 24) | (uint)hero) + 0x9E3779B97F4A7C15;
        x = (x ^ (x >> 30)) * 0xBF58476D1CE4E5B9;
        x = (x ^ (x >> 27)) * 0x94D049BB133111EB;
        return x ^ (x >> 31);
    }
}
