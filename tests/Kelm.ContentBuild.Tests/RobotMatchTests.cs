/*
 * Plays headless battles between robots and checks their statistics, their damage events and that
 * they can be repeated. Play runs one match to its end and returns the statistics with a digest,
 * while the element test steps its battle itself because it needs the events of each step. The
 * battles rely on the shared Table.Instance, which the constructor fills from the built content
 * before each test.
 */
using Kelm.Battle;
using Kelm.Common;
using Kelm.Data;

namespace Kelm.ContentBuild.Tests;

/// <summary>A short sample of what "Kelm.Workbench simulate" plays at length: robots on the game's own content.</summary>
public sealed class RobotMatchTests
{
    private const int SeedsPerLevel = 3;

    public RobotMatchTests() =>
        Table.Instance.Reload(new BuiltContent(Path.Combine(AppContext.BaseDirectory, "content")).Read);

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    public void Robots_finish_their_matches_without_an_error_and_use_all_of_the_level(int level)
    {
        using var log = new ErrorRecorder();

        // Level 1 gets seeds 3 to 5 and level 2 gets 6 to 8. ToList plays the matches here, before
        // the log is checked. Result is the tuple's element, not a task being waited for.
        var matches = Enumerable
            .Range(level * SeedsPerLevel, SeedsPerLevel)
            .Select(seed => Play(level, seed).Result)
            .ToList();

        Assert.Empty(log.Errors);
        Assert.All(matches, match => Assert.InRange(match.TotalTime, 3 * 60, 7 * 60));
        // Fighters of all three matches are pooled, so a deed missing from one match does not fail
        // the test.
        var fighters = matches.SelectMany(match => match.Fighters).ToList();
        Assert.Contains(fighters, fighter => fighter.KillCount > 0);
        Assert.Contains(fighters, fighter => fighter.InvadeCount > 0);
        Assert.Contains(fighters, fighter => fighter.KillBossCount > 0);
        Assert.Contains(fighters, fighter => fighter.KillTrainCount > 0);
        Assert.Contains(fighters, fighter => fighter.GatherCount > 0);
        Assert.Contains(fighters, fighter => fighter.PickupBuffCount > 0);
        Assert.All(fighters, fighter => Assert.Contains(fighter.StrengthenSkills, skill => skill != 0));
    }

    [Fact]
    public void Elements_restrain_one_another_and_a_bear_at_half_health_turns_furious()
    {
        // The bear's furious stomp, skill 213, lands through its group 213 + 400.
        const int FuriousStompImpact = 613;
        using var battle = new HeadlessBattle(RobotMatch.Create(levelId: 1, seed: 1));
        List<DamageNtf> damage = [];
        while (battle.Result is null && battle.Frames < RobotMatch.MaxFrames)
        {
            battle.Step();
            // Events are gathered after each step; OfType drops the messages that carry no damage.
            damage.AddRange(battle.Events.Select(msg => msg.CsBody.DamageNtf).OfType<DamageNtf>());
        }

        Assert.Equal([-1000, 0, 1000], damage.Select(hit => hit.RestraintValue).Distinct().Order());
        // Integer division drops the last three digits of the id and leaves the group, so 613002
        // would give 613.
        Assert.Contains(damage, hit => hit.SkillEffectId / 1000 == FuriousStompImpact);
    }

    [Fact]
    public void A_match_plays_the_same_after_another()
    {
        var first = Play(level: 1, seed: 1).Digest;

        // The other match in between matters: state it left behind could change the digest of the
        // repeat.
        Assert.NotEqual(first, Play(level: 2, seed: 2).Digest);
        Assert.Equal(first, Play(level: 1, seed: 1).Digest);
    }

    private static (BattleDataStatistics Result, ulong Digest) Play(int level, int seed)
    {
        using var battle = new HeadlessBattle(RobotMatch.Create(level, seed));
        var result = battle.PlayToResult(RobotMatch.MaxFrames);
        Assert.NotNull(result);
        return (result.BattleDataStatistics, battle.Digest);
    }
}
