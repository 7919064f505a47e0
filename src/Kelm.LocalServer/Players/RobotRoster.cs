namespace Kelm.LocalServer;

/// <summary>
/// Makes the robots' records, the same at every start. Each has come as far as its rank says: the heroes of the rank
/// road up to its points, their cards levelled as far as such a player would, and recent battles with its favourites.
/// A robot never changes.
/// </summary>
internal static class RobotRoster
{
    private const ulong FirstUid = 900_000_001;
    private const int RankExpPerWin = 20;
    private const int WinsPerLevel = 8;
    private const int SecondsBetweenBattles = 40 * 60;

    /// <param name="now">Unix seconds at the start: the robots' recent battles lie before it.</param>
    public static List<Player> Create(Table tables, ServerContent content, long now) =>
        [.. Enumerable.Range(0, content.Robots.Names.Count).Select(index => Create(tables, content, index, now))];

    private static Player Create(Table tables, ServerContent content, int index, long now)
    {
        var robots = content.Robots;
        var random = new Random(index);
        var account = new AccountInfo { Uid = FirstUid + (ulong)index, Country = content.NewPlayer.Country };
        var record = new PlayerInfo { AccountInfo = account };
        NewRecord.Fill(record, robots.Names[index], tables);
        var robot = new Player(record, [], isRobot: true);

        // Squared, so that most robots are within a new player's reach.
        var standing = Math.Pow((index + 1.0) / robots.Names.Count, 2);
        robot.Rank.CurRankGradeExp = robot.Rank.MaxRankGradeExp = (int)(standing * robots.TopRankExp);
        if (tables.m_RankGradeProp.Count > 0)
        {
            robot.Rank.CurRankGradeId = robot.Rank.MaxRankGradeId = tables.GetRankGradeId(robot.Rank.CurRankGradeExp);
        }

        var wins = robot.Rank.CurRankGradeExp / RankExpPerWin;
        record.FightDataInfo.BattleInfo = new BattleInfo { WinTotalCount = wins, TotalCount = 2 * wins };
        robot.Role.RoleLevel = Math.Max(1, Math.Min(1 + wins / WinsPerLevel, tables.m_RoleLevelProp.Count));
        robot.Role.PortraitId = tables.m_RolePortraitProp.Keys.ElementAtOrDefault(
            random.Next(tables.m_RolePortraitProp.Count)
        );

        Collect(robot, tables, content);
        foreach (var card in robot.Collection.SkillCardInfoMap.Values)
        {
            card.CurRankGradeExp = card.MaxRankGradeExp = (int)(standing * robots.TopCardExp * random.NextDouble());
            card.Level = Math.Min(
                TopLevel(tables, card),
                card.Level + (int)Math.Round(standing * (TopLevel(tables, card) - 1) * (0.5 + random.NextDouble() / 2))
            );
        }
        Remember(robot, content, random, now);
        return robot;
    }

    /// <summary>The starting heroes, the heroes of the rank road up to the robot's points, and the cards that chests give on its way.</summary>
    private static void Collect(Player robot, Table tables, ServerContent content)
    {
        var road = tables
            .m_RankExpProp.Values.Where(step => step.RankExp <= robot.Rank.MaxRankGradeExp)
            .SelectMany(step => step.Award);
        foreach (var asset in content.NewPlayer.Assets.Concat(road).Where(asset => asset.AssetType == AssetType.Hero))
        {
            if (tables.GetHeroProp(asset.AssetId) is { InitCardGroups.Count: > 0 })
            {
                Unlocks.AddHero(robot, asset.AssetId, tables);
            }
        }
        var grades = tables.m_RankGradeProp.Values.Where(grade => grade.RankGradeId <= robot.Rank.MaxRankGradeId);
        foreach (var card in grades.SelectMany(grade => grade.UnlockSkills))
        {
            if (tables.GetSkillCardProp(card) is not null)
            {
                Unlocks.AddCard(robot, card, tables);
            }
        }
    }

    private static int TopLevel(Table tables, SkillCardInfo card)
    {
        var level = card.Level;
        while (tables.GetSkillCardLevel(card.SkillCardId, level + 1) is not null)
        {
            level++;
        }

        return level;
    }

    /// <summary>The last battles, as many as a player's record keeps; each robot leans on heroes of its own liking.</summary>
    private static void Remember(Player robot, ServerContent content, Random random, long now)
    {
        var heroes = robot.Collection.HeroInfoMap.Values.OrderBy(_ => random.Next()).ToList();
        var battles = Math.Min(robot.Record.FightDataInfo.BattleInfo.TotalCount, content.Matches.RecordsKept);
        if (heroes.Count == 0)
        {
            return;
        }

        var records = robot.Record.FightRecordInfo;
        for (var i = 0; i < battles; i++)
        {
            // The first hero of the shuffle is chosen about half the time, the second a quarter, and so on.
            var hero = heroes[Math.Min((int)-Math.Log2(1 - random.NextDouble()), heroes.Count - 1)];
            var flag = (int)(random.Next(2) == 0 ? TeamFlag.TeamBlue : TeamFlag.TeamRed);
            var winner = (int)(random.Next(2) == 0 ? TeamFlag.TeamBlue : TeamFlag.TeamRed);
            records.RecordMap[++records.CurMaxIdx] = new BattleStatistics
            {
                FightMode = (int)FightMode.Normal,
                MatchType = (int)RES.MatchType.Rank,
                StartTime = now - (battles - i) * SecondsBetweenBattles,
                WinTeamFlag = winner,
                FighterStatistics =
                {
                    new FighterStatistics
                    {
                        Uid = robot.Uid,
                        TeamFlag = flag,
                        Nickname = robot.Role.Nickname,
                        IsRobot = true,
                        FightHeroInfo = hero.Clone(),
                    },
                },
            };
        }
        if (battles > 0)
        {
            records.CurMinIdx = 1;
        }

        robot.Record.FightDataInfo.FightHeroId = heroes[0].HeroId;
    }
}
