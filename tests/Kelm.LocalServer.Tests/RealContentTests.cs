using Kelm.Data;

namespace Kelm.LocalServer.Tests;

/// <summary>The server on the game's own tables and content.</summary>
public sealed class RealContentTests
{
    private const int MatchesToTheLastHero = 36;

    private readonly Table mTables = BuiltTables.Load(BuiltTables.DefaultFolder);

    [Fact]
    public void The_servers_content_fits_the_tables() => Assert.Empty(ServerContent.Load().FindProblems(mTables));

    [Fact]
    public void A_new_player_has_three_heroes_and_earns_every_hero_and_card_by_playing()
    {
        using var rig = new Rig(realTables: mTables);
        var game = rig.SignIn("Acorn");
        var owned = game.Record.HeroSystemInfo;
        Assert.Equal(3, owned.HeroInfoMap.Count);
        var groups = owned.HeroInfoMap.Values.SelectMany(hero => hero.SkillCardGroupInfoMap.Values);
        Assert.All(groups, group => Assert.Equal(3, group.SkillCardId.Intersect(owned.SkillCardInfoMap.Keys).Count()));

        for (var match = 1; match <= MatchesToTheLastHero; match++)
        {
            rig.Play(game, win: match % 3 != 0);
        }
        var best = game.Record.FightDataInfo.RankGradeInfo.MaxRankGradeExp;
        foreach (var points in mTables.m_RankExpProp.Keys.Where(points => points <= best))
            game.Do(new GetRankGradeExpAwardReq { RankGradeExp = points });

        Assert.Equal(mTables.m_HeroProp.Keys.Order(), owned.HeroInfoMap.Keys.Order());
        Assert.Equal(mTables.m_SkillCardProp.Keys.Order(), owned.SkillCardInfoMap.Keys.Order());
    }
}
