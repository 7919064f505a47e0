/*
 * Holds the server's content and the built tables against each other, first directly through
 * FindProblems and then by what a signed-in player meets. The playing tests make a rig on the same
 * tables that their assertions read, so expected heroes, cards and awards come from the data and
 * not from numbers kept here. The player's record is read straight from the rig, while robots are
 * seen only through the ranking and brief info requests.
 */
using Kelm.Data;

namespace Kelm.LocalServer.Tests;

/// <summary>The server on the game's own tables and content.</summary>
public sealed class RealContentTests
{
    /// <summary>
    /// With every third match lost, this makes 24 wins and 12 losses, within which every hero and
    /// card must be earned.
    /// </summary>
    private const int MatchesToTheLastHero = 36;

    /// <summary>
    /// xUnit makes a new instance of the class for each test, so each test loads the tables anew.
    /// </summary>
    private readonly Table mTables = BuiltTables.Load(BuiltTables.DefaultFolder);

    [Fact]
    public void The_servers_content_fits_the_tables() => Assert.Empty(ServerContent.Load().FindProblems(mTables));

    [Fact]
    public void A_new_player_has_three_heroes_and_earns_every_hero_and_card_by_playing()
    {
        using var rig = new Rig(realTables: mTables);
        var game = rig.SignIn("Acorn");
        // Taken once and read again after the matches, so the last assertions rely on the record
        // being changed in place.
        var owned = game.Record.HeroSystemInfo;
        Assert.Equal(3, owned.HeroInfoMap.Count);
        var groups = owned.HeroInfoMap.Values.SelectMany(hero => hero.SkillCardGroupInfoMap.Values);
        // Intersect drops duplicates and cards not owned, so each group must hold exactly three
        // different cards that the player has.
        Assert.All(groups, group => Assert.Equal(3, group.SkillCardId.Intersect(owned.SkillCardInfoMap.Keys).Count()));

        for (var match = 1; match <= MatchesToTheLastHero; match++)
        {
            rig.Play(game, win: match % 3 != 0);
        }
        // The highest points ever reached decide what is claimed, so points lost in a later defeat
        // cost no award.
        var best = game.Record.FightDataInfo.RankGradeInfo.MaxRankGradeExp;
        foreach (var points in mTables.m_RankExpProp.Keys.Where(points => points <= best))
        {
            game.Do(new GetRankGradeExpAwardReq { RankGradeExp = points });
        }

        Assert.Equal(mTables.m_HeroProp.Keys.Order(), owned.HeroInfoMap.Keys.Order());
        Assert.Equal(mTables.m_SkillCardProp.Keys.Order(), owned.SkillCardInfoMap.Keys.Order());
    }

    [Fact]
    public void Robots_have_the_heroes_cards_and_favourites_of_their_rank()
    {
        using var rig = new Rig(realTables: mTables);
        var game = rig.SignIn("Acorn");
        game.Do(
            new QueryRankReq
            {
                RankType = 1,
                Start = 1,
                Count = 100,
            }
        );
        // The lambda sends a request for each chunk of 20, so ToList is needed: without it, every
        // later pass over the robots would ask again. First and last count as best and worst,
        // which needs the ranking's order kept.
        var robots = game.Last<QueryRankRsp>()
            .RankListArray.RankListInfo.Select(entry => entry.Key)
            .Where(uid => uid != game.Uid())
            .Chunk(20)
            .SelectMany(uids =>
            {
                game.Do(new QueryPlayerBriefInfoReq { QueryBriefType = 3, Uid = { uids } });
                return game.Last<QueryPlayerBriefInfoRsp>().BriefInfo.Select(brief => brief.PlayerInfo);
            })
            .ToList();

        var (best, worst) = (robots[0], robots[^1]);
        // The number of grades is taken as the highest grade's id.
        Assert.Equal(mTables.m_RankGradeProp.Count, best.FightDataInfo.RankGradeInfo.CurRankGradeId);
        Assert.Equal(mTables.m_SkillCardProp.Count, best.HeroSystemInfo.SkillCardInfoMap.Count);
        Assert.All(best.HeroSystemInfo.SkillCardInfoMap.Values, card => Assert.True(card.Level > 1));
        Assert.Equal(3, worst.HeroSystemInfo.HeroInfoMap.Count);
        Assert.All(worst.HeroSystemInfo.SkillCardInfoMap.Values, card => Assert.Equal(1, card.Level));

        foreach (var robot in robots)
        {
            var owned = robot.HeroSystemInfo.HeroInfoMap.Values;
            var cards = owned
                .SelectMany(hero => hero.SkillCardGroupInfoMap.Values)
                .SelectMany(group => group.SkillCardId);
            Assert.Empty(cards.Except(robot.HeroSystemInfo.SkillCardInfoMap.Keys));
            // Single throws unless a robot's recorded battle lists exactly one fighter.
            var played = robot.FightRecordInfo.RecordMap.Values.Select(battle => battle.FighterStatistics.Single());
            Assert.All(played, fighter =>
                Assert.Contains(fighter.FightHeroInfo.HeroId, robot.HeroSystemInfo.HeroInfoMap.Keys)
            );
        }
        // A robot's favourite is the hero in most of its battles: heroes 5, 7, 7 give 7, and a tie
        // goes to the one met first. Robots without battles are left out, since First would throw
        // on them.
        var favourites = robots
            .Where(robot => robot.FightRecordInfo.RecordMap.Count > 0)
            .Select(robot =>
                robot
                    .FightRecordInfo.RecordMap.Values.GroupBy(battle =>
                        battle.FighterStatistics[0].FightHeroInfo.HeroId
                    )
                    .OrderByDescending(same => same.Count())
                    .First()
                    .Key
            );
        Assert.InRange(favourites.Distinct().Count(), 3, int.MaxValue);
    }

    [Fact]
    public void The_survey_pays_its_award_once_from_the_role_level_that_offers_it()
    {
        // Bounds the loop, so that a level out of reach fails the test instead of playing on
        // forever.
        const int MostMatches = 30;
        using var rig = new Rig(realTables: mTables);
        var game = rig.SignIn("Acorn");
        var survey = Assert.Single(mTables.m_SurveyProp.Values);
        var claim = new GetSurveyAwardReq { AwardId = survey.AwardId };
        game.Refuse(RetRequestArgError, claim);

        for (var played = 0; game.Record.RoleInfo.RoleLevel < survey.AutoOpenRoleLevel; played++)
        {
            Assert.True(played < MostMatches, "the matches bring the survey's role level");
            rig.Play(game, win: true);
        }
        // A copy, because the record's own map changes with the award and would then be compared
        // with itself.
        var currencies = game.Record.CurrencySystemInfo.CurrencyMap.Clone();
        game.Do(claim);
        game.Refuse(RetMiscAlreadyGetSurveyAward, claim);

        Assert.Equal([survey.AwardId], game.Record.MiscDataSystemInfo.AlreadyGetSurveyAwardId);
        // Compared after the refused second claim, so a second payment would show too: 100 with an
        // award of 50 must be 150, not 200.
        Assert.All(ServerContent.Load().Messages.SurveyAwards[survey.AwardId], award =>
            Assert.Equal(
                currencies[award.AssetId] + award.Count,
                game.Record.CurrencySystemInfo.CurrencyMap[award.AssetId]
            )
        );
    }

    /// <summary>
    /// The expected heroes are the three with the highest InitUseCount, the lower id first on a
    /// tie. Both sides are sorted by id, so only membership counts.
    /// </summary>
    [Fact]
    public void A_new_players_favourite_heroes_are_heroes_that_it_owns()
    {
        using var rig = new Rig(realTables: mTables);
        var owned = rig.SignIn("Acorn").Record.HeroSystemInfo.HeroInfoMap.Keys;
        var favourites = mTables
            .m_HeroProp.Values.OrderByDescending(hero => hero.InitUseCount)
            .ThenBy(hero => hero.HeroId)
            .Take(3)
            .Select(hero => hero.HeroId);
        Assert.Equal(owned.Order(), favourites.Order());
    }
}
