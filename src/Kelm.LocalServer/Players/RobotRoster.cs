namespace Kelm.LocalServer;

/// <summary>Makes the robots' records, the same at every start. A robot owns every hero and never changes.</summary>
internal static class RobotRoster
{
    private const ulong FirstUid = 900_000_001;
    private const int RankExpPerWin = 20;
    private const int WinsPerLevel = 8;

    public static List<Player> Create(Table tables, ServerContent content) =>
        [.. Enumerable.Range(0, content.Robots.Names.Count).Select(index => Create(tables, content, index))];

    private static Player Create(Table tables, ServerContent content, int index)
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
            robot.Rank.CurRankGradeId = robot.Rank.MaxRankGradeId = tables.GetRankGradeId(robot.Rank.CurRankGradeExp);

        var wins = robot.Rank.CurRankGradeExp / RankExpPerWin;
        record.FightDataInfo.BattleInfo = new BattleInfo { WinTotalCount = wins, TotalCount = 2 * wins };
        robot.Role.RoleLevel = Math.Max(1, Math.Min(1 + wins / WinsPerLevel, tables.m_RoleLevelProp.Count));
        robot.Role.PortraitId = tables.m_RolePortraitProp.Keys.ElementAtOrDefault(
            random.Next(tables.m_RolePortraitProp.Count)
        );

        foreach (var hero in tables.m_HeroProp.Values.Where(hero => hero.InitCardGroups.Count > 0))
            Unlocks.AddHero(robot, hero.HeroId, tables);
        foreach (var card in robot.Collection.SkillCardInfoMap.Values)
            card.CurRankGradeExp = card.MaxRankGradeExp = (int)(standing * robots.TopCardExp * random.NextDouble());
        return robot;
    }
}
