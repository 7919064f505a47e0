namespace Kelm.LocalServer;

/// <summary>Turns two sides of players into a match: a level, a seed, and robots of the players' standing in the empty seats.</summary>
internal sealed class LineUp(ServerContext context)
{
    public const int SideSize = (int)CommonDef_Match.MatchNormalPeerFighterCount;
    public const int FighterCount = SideSize * (int)CommonDef_Match.MatchNormalTeamCount;

    // How many of the robots nearest in rank are drawn from.
    private const int RobotPoolSize = 12;

    private static readonly TeamFlag[] Flags = [TeamFlag.TeamBlue, TeamFlag.TeamRed];

    public MatchInfo Arrange(List<Player>[] sides)
    {
        var players = sides.SelectMany(side => side).ToList();
        var weakest = players.OrderBy(player => player.Rank.CurRankGradeExp).First();
        var cardLevel = (int)
            players
                .SelectMany(player => player.Fighter().HeroSystemInfo.SkillCardInfoMap.Values)
                .Average(card => card.Level);
        // A robot that bears a player's name would fight in this match as a second of that name, on the same side or
        // against the player: it takes a seat only when no other robot is left.
        var names = players.SelectMany(player => Nicknames.KeysOf(player.Role.Nickname)).ToHashSet();
        bool IsNamedAsAPlayer(Player robot) => Nicknames.KeysOf(robot.Role.Nickname).Any(names.Contains);
        var robots = new Queue<Player>(
            context
                .Players.Robots.OrderBy(IsNamedAsAPlayer)
                .ThenBy(robot => Math.Abs(robot.Rank.CurRankGradeExp - weakest.Rank.CurRankGradeExp))
                .Take(RobotPoolSize)
                .OrderBy(IsNamedAsAPlayer)
                .ThenBy(_ => context.Random.Next())
        );

        var match = new MatchInfo
        {
            FightMode = (int)FightMode.Normal,
            MatchType = (int)RES.MatchType.Rank,
            BattleType = (int)(players.Count == FighterCount ? BattleType.Normal : BattleType.Fill),
            LevelPropId = DrawLevel(weakest.Rank.CurRankGradeId),
            RandSeed = context.Random.Next(),
            FramesPerSecond = context.Content.Matches.FramesPerSecond,
            StartTime = context.Now,
        };
        foreach (var (side, flag) in sides.Zip(Flags))
        {
            List<FighterInfo> fighters = [.. side.Select(player => new FighterInfo { PlayerInfo = player.Fighter() })];
            while (fighters.Count < SideSize)
            {
                fighters.Add(SeatRobot(robots.Dequeue(), fighters, weakest, cardLevel));
            }

            fighters.ForEach(fighter => fighter.TeamFlag = (int)flag);
            match.Fighter.Add(fighters);
        }
        return match;
    }

    private FighterInfo SeatRobot(Player robot, List<FighterInfo> side, Player weakest, int cardLevel)
    {
        var heroes = robot.Collection.HeroInfoMap.Keys.ToList();
        var unused = heroes.Except(side.Select(fighter => fighter.PlayerInfo.FightDataInfo.FightHeroId)).ToList();
        var view = robot.Fighter(context.Pick(unused.Count > 0 ? unused : heroes));

        // A rejoining client compares its build with the first fighter's, and a battle takes its lowest grade.
        var grade = weakest.Rank.CurRankGradeId;
        view.AccountInfo.FightCheckNum = weakest.Record.AccountInfo.FightCheckNum;
        view.FightDataInfo.RankGradeInfo.CurRankGradeId = grade;
        foreach (var card in view.HeroSystemInfo.SkillCardInfoMap.Values)
        {
            card.Level = cardLevel;
        }

        var tier = context.Content.Robots.Tiers.FindLast(tier => tier.FromGrade <= grade)
            ?? throw new MissingRowException("robot tier", grade);
        var isAlly = side.Exists(fighter => !fighter.IsRobot);
        return new FighterInfo
        {
            PlayerInfo = view,
            IsRobot = true,
            FighterRobotInfo = new FighterRobotInfo
            {
                AiLevel = isAlly ? tier.AllyAiLevel : tier.EnemyAiLevel,
                AiModule = tier.AiModule,
            },
        };
    }

    private int DrawLevel(int grade)
    {
        if (context.Tables.GetRankGradeProp(grade) is not { LevelData: [_, ..] levels })
        {
            throw new MissingRowException("rank_grade with levels", grade);
        }

        var roll = context.Random.Next(levels.Sum(level => level.Weight));
        return (levels.FirstOrDefault(level => (roll -= level.Weight) < 0) ?? context.Pick(levels)).LevelId;
    }
}
