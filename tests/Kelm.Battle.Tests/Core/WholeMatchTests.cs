/*
 * Plays whole battles and checks that they finish and that equal input gives equal events. Most
 * tests go through Play, which steps a HeadlessBattle through recorded frames until there is a
 * result and returns its digest; comparing two digests stands for comparing two runs. Battle state
 * sits behind static instances, so the runs follow one another and each battle is disposed before
 * the next is built. The recorded frames are shared by several tests, so a test that changed one
 * would change the input of the others.
 */
using Google.Protobuf;

namespace Kelm.Battle.Tests;

public sealed class WholeMatchTests
{
    /// <summary>
    /// Serves both as the length of the recorded input and as the limit at which a match between
    /// bots counts as unfinished.
    /// </summary>
    private const int MaxFrames = 10_000;
    private const int Players = 2;

    private static readonly List<BattleFrameNtf> sFrames = LoadedFrames();

    /// <summary>
    /// xUnit builds a new instance for each test, so each one starts from the plain arena even if
    /// the one before loaded random skills.
    /// </summary>
    public WholeMatchTests() => new Arena().Load();

    // The random directions need the lookup tables, whichever test class happens to run first.
    private static List<BattleFrameNtf> LoadedFrames()
    {
        FPMathUtils.LoadTables();
        return RandomInput.Frames(seed: 7, MaxFrames, Players);
    }

    [Fact]
    public void Bots_play_every_part_of_a_match_to_a_result_without_an_error()
    {
        using var log = new ErrorRecorder();
        List<BGBody> events = [];
        foreach (var seed in new[] { 1, 2, 3 })
        {
            using var battle = new HeadlessBattle(Arena.Match(seed: seed));
            // A battle that reaches the frame limit leaves the loop without a result and fails the
            // next assertion, where it would otherwise run on for ever.
            while (battle.Result is null && battle.Frames < MaxFrames)
            {
                events.AddRange(battle.Play(1));
            }
            Assert.NotNull(battle.Result);
            Assert.All(battle.Result.BattleDataStatistics.Fighters, fighter => Assert.True(fighter.NpcDamage > 0));
        }

        // Distinct keeps an error repeated in every frame from filling the failure message.
        Assert.Empty(log.Errors.Distinct());
        string[] expected =
        [
            "DamageNtf",
            "ShieldChange",
            "ConnectionMagicInit",
            "SkillLevelChange",
            "ChangeSkillInfo",
            "PickupCrystal",
            "InvadeSuccess",
            "InvadeBackSuccess",
            "FirstBloodKillNtf",
            "KillBossNtf",
            "AttackTeamBase",
            "BuffItemDestory",
            "GatherEventStart",
            "LevelBroadcastNtf",
            "BattleTvShow",
        ];
        // Events are gathered over all three seeds, so each kind has to occur in at least one
        // match and not in every one.
        Assert.Empty(expected.Except(events.Select(e => e.BgBodyCase.ToString())));
    }

    [Fact]
    public void The_same_seed_and_frames_give_the_same_battle_whatever_was_played_before()
    {
        var first = Play(Arena.Match(players: Players), sFrames);
        var again = Play(Arena.Match(players: Players), sFrames);
        // A battle with another seed runs between the second and the last full run, so state it
        // left behind would show as a different digest in afterOther.
        var other = Play(Arena.Match(seed: 2, players: Players), sFrames[..1500]);
        var afterOther = Play(Arena.Match(players: Players), sFrames);

        Assert.Equal(first, again);
        Assert.Equal(first, afterOther);
        // Both sides play the same 1500 frames, so the difference must come from the seed and not
        // from the length.
        Assert.NotEqual(other, Play(Arena.Match(players: Players), sFrames[..1500]));
    }

    [Fact]
    public void One_clients_aiming_leaves_no_trace()
    {
        var aiming = new RandomInput(seed: 3);
        var targetsFound = 0;

        var withQueries = Play(Arena.Match(players: Players), sFrames, battle =>
        {
            // The callback runs before a step, so it counts the answers among the events of the
            // previous step and then sends the next query.
            targetsFound += battle.Events.Count(msg => msg.CsBody.SkillSelectTarget?.TargetInnerId > 0);
            Battle.Instance.ExeQueryCommand(aiming.Query(seat: battle.Frames % 6));
        });

        // Without at least one target found, equal digests would say nothing about aiming.
        Assert.True(targetsFound > 0);
        Assert.Equal(Play(Arena.Match(players: Players), sFrames), withQueries);
    }

    [Fact]
    public void The_battle_thread_plays_the_same_battle_as_a_single_thread()
    {
        // This run has to be over before the threaded battle is built, because both use the same
        // Battle.Instance.
        var expected = Play(Arena.Match(players: Players), sFrames);
        using var battle = new ThreadedBattle(Arena.Match(players: Players));
        Battle.Instance.StartBattle();

        // All frames are queued at once, including those left over after the result; the wait ends
        // when the battle switches its logic off or patience runs out.
        sFrames.ForEach(FrameMsgQueue.Instance.AddMsg);
        Assert.True(Poll.Until(() => !Battle.Instance.EnableLogic, ThreadedBattle.Patience));
        Battle.Instance.StopBattle();

        List<BattleMsg> events = [];
        // The messages are fetched once the battle has been stopped, and go into the digest in the
        // order they were raised.
        BattleMsgQueue.Instance.GetMsgs(events);
        var digest = new EventDigest();
        events.ForEach(digest.Add);
        Assert.Single(events, msg => msg.CsBody.BattleResult is not null);
        Assert.Equal(expected, digest.Value);
    }

    [Fact]
    public void Events_raised_again_once_their_reader_hands_them_back_are_as_new_ones()
    {
        var frames = sFrames[..3000];
        List<List<BattleMsg>> expected = [];
        using (var fresh = new HeadlessBattle(Arena.Match(players: Players)))
        {
            foreach (var frame in frames.TakeWhile(_ => fresh.Result is null))
            {
                fresh.Step(frame);
                // Copies the list, since Events is read anew after each step.
                expected.Add([.. fresh.Events]);
            }
        }

        using var battle = new HeadlessBattle(Arena.Match(players: Players), recycleEvents: true);
        // Protobuf messages compare by value, so a plain set would take two equal messages for one
        // reused object.
        HashSet<object> seen = new(ReferenceEqualityComparer.Instance);
        var envelopesAgain = 0;
        HashSet<BGBody.BgBodyOneofCase> payloadsAgain = [];
        // Zip ends with the shorter list, so the replay stops where the first run got its result.
        foreach (var (frame, events) in frames.Zip(expected))
        {
            battle.Step(frame);
            // The comparison has to come before the next step, which may refill these same message
            // objects.
            Assert.Equal(events, battle.Events);
            foreach (var msg in battle.Events)
            {
                envelopesAgain += seen.Add(msg) ? 0 : 1;
                if (KeptPayload(msg.CsBody) is { } payload && !seen.Add(payload))
                {
                    payloadsAgain.Add(msg.CsBody.BgBodyCase);
                }
            }
        }

        // At least half the envelopes must be reused: with 1000 events, 500 or more have to be
        // objects seen before.
        Assert.InRange(envelopesAgain, expected.Sum(events => events.Count) / 2, int.MaxValue);
        // Eleven is the number of kinds listed in KeptPayload, so each must be seen reused, and a
        // kind added there raises this number.
        Assert.Equal(11, payloadsAgain.Count);
    }

    private static IMessage? KeptPayload(BGBody body) =>
        body.BgBodyCase switch
        {
            BGBody.BgBodyOneofCase.EntityPosChange => body.EntityPosChange,
            BGBody.BgBodyOneofCase.EntityRotChange => body.EntityRotChange,
            BGBody.BgBodyOneofCase.AddStatus => body.AddStatus,
            BGBody.BgBodyOneofCase.RemoveStatus => body.RemoveStatus,
            BGBody.BgBodyOneofCase.FrameHash => body.FrameHash,
            BGBody.BgBodyOneofCase.FrameNtf => body.FrameNtf,
            BGBody.BgBodyOneofCase.CharStateChange => body.CharStateChange,
            BGBody.BgBodyOneofCase.HealthChange => body.HealthChange,
            BGBody.BgBodyOneofCase.DamageNtf => body.DamageNtf,
            BGBody.BgBodyOneofCase.HeroExpChange => body.HeroExpChange,
            BGBody.BgBodyOneofCase.DestoryEntity => body.DestoryEntity,
            _ => null,
        };

    [Theory]
    [InlineData(1, 6)]
    [InlineData(2, 6)]
    [InlineData(3, 0)]
    public void Malformed_commands_from_every_seat_neither_break_nor_split_a_battle(int seed, int players)
    {
        // Input is made for six seats even where the match has no players, so commands also arrive
        // for seats that no player holds.
        var frames = RandomInput.Frames(seed, count: 3000, seats: 6, malformed: true);

        // The position check runs in the first play alone; as it just reads, the digests must
        // still agree.
        var first = Play(Arena.Match(seed: seed, players: players), frames, _ => AssertHeroesAreOnTheMap());

        Assert.Equal(first, Play(Arena.Match(seed: seed, players: players), frames));
    }

    [Fact]
    public void Skills_that_set_each_other_off_neither_break_nor_split_a_battle()
    {
        foreach (var seed in Enumerable.Range(1, 8))
        {
            // Replaces the arena loaded by the constructor, and has to come before the match
            // starts.
            new RandomSkills(seed).Build().Load();
            var data = Arena.Match(seed: seed, players: Players);

            Assert.Equal(Play(data, sFrames[..1000]), Play(data, sFrames[..1000]));
        }
    }

    private static void AssertHeroesAreOnTheMap()
    {
        foreach (var position in GameWorld.Instance.EntityMgr.GetHeros().Select(hero => hero.transform.Position))
        {
            // Heroes must stay within 70 by 40 and at height 0, with 0.1 allowed on each side for
            // rounding.
            Assert.InRange(position.X.AsFloat, -0.1f, 70.1f);
            Assert.InRange(position.Z.AsFloat, -0.1f, 40.1f);
            Assert.InRange(position.Y.AsFloat, -0.1f, 0.1f);
        }
    }

    private static ulong Play(BattleData data, List<BattleFrameNtf> frames, Action<HeadlessBattle>? beforeFrame = null)
    {
        using var battle = new HeadlessBattle(data);
        // The result is tested before each frame, so neither the callback nor Step runs once the
        // battle is decided.
        foreach (var frame in frames.TakeWhile(_ => battle.Result is null))
        {
            beforeFrame?.Invoke(battle);
            battle.Step(frame);
        }
        return battle.Digest;
    }
}
