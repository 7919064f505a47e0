using System.Diagnostics;
using Google.Protobuf;
using Gprotosync;
using ProtoComm;
using ProtoPkg;
using static Kelm.Client.Tests.SignedInPlayer;

namespace Kelm.Client.Tests;

/// <summary>Lists inside lists, each within its own bound, that a server multiplies past what the game keeps.</summary>
public sealed class NestedListTests : IDisposable
{
    private const int Fighters = 6;
    private const int Groups = 500;

    private readonly SignedInPlayer mPlayer = new("'currencySystemInfo':{},'fightRecordInfo':{}");
    private readonly ScriptedServer mServer = new();
    private readonly List<string> mWarnings = [];

    public NestedListTests() => SLogger.WarningFormatFunc += OnWarning;

    public void Dispose()
    {
        SLogger.WarningFormatFunc -= OnWarning;
        mServer.Dispose();
        mPlayer.Dispose();
    }

    [Theory]
    [InlineData("at the map", 100)]
    [InlineData("at each entry", 100)]
    [InlineData("as a whole new record", 40)]
    public void Patches_of_nested_records_leave_the_record_within_its_budget_and_later_patches_cost_what_they_change(
        string form,
        int battles
    )
    {
        var clean = CoinPatchTime();
        var budget = FieldBounds.BudgetOf(PlayerInfo.Descriptor)!;

        // Each patch within the bound on a message.
        foreach (var chunk in Enumerable.Range(1, battles).Chunk(40))
        {
            var records = new FightRecordInfo { RecordMap = { chunk.ToDictionary(index => index, Battle) } };
            SyncInfo patch = form switch
            {
                "at the map" => new() { SyncRecord = { Change("4", records, set: [1]) } },
                "at each entry" => new()
                {
                    SyncRecord = { records.RecordMap.Select(entry => Change($"4 1:{entry.Key}", entry.Value)) },
                },
                _ => new()
                {
                    FullSyncBytes = new PlayerInfo
                    {
                        FightRecordInfo = records,
                        CurrencySystemInfo = new() { CurrencyMap = { [1] = 0 } },
                    }.ToByteString(),
                },
            };
            mServer.Send(new CSBody { UpdatePlayerInfoNtf = new() { SyncInfo = patch } });
        }

        var record = mPlayer.Systems.GetPlayerInfo()!;
        var sent = battles * (1 + Fighters * (1 + Groups));
        Assert.True(sent > 5 * budget.Entries, $"only {sent} entries sent");
        Assert.InRange(ServerGate.Measure(record).Entries, budget.Entries / 2, budget.Entries);
        // What the budget cuts is the deepest, and within one record's change the latest.
        Assert.InRange(record.FightRecordInfo.RecordMap.Count, form == "at each entry" ? 2 : battles, battles);
        Assert.All(record.FightRecordInfo.RecordMap[1].FighterStatistics, fighter =>
            Assert.Equal(Groups, fighter.FightHeroInfo.SkillCardGroupInfoMap.Count)
        );
        Assert.Single(mWarnings, warning => warning.Contains("a whole PlayerInfo"));

        var deep = CoinPatchTime();
        Assert.True(deep < 10 * clean, $"a coin patch took {deep} on the nested record, {clean} on a clean one");
        Assert.Equal(30, record.CurrencySystemInfo.CurrencyMap[1]);
    }

    [Fact]
    public void What_the_gate_cuts_from_nested_lists_gives_its_memory_back()
    {
        var before = GC.GetTotalMemory(forceFullCollection: true);
        foreach (var chunk in Enumerable.Range(1, 400).Chunk(40))
        {
            var records = new FightRecordInfo { RecordMap = { chunk.ToDictionary(index => index, Battle) } };
            mServer.Send(
                new CSBody
                {
                    UpdatePlayerInfoNtf = new()
                    {
                        SyncInfo = new() { SyncRecord = { Change("4", records, set: [1]) } },
                    },
                }
            );
        }

        // The record at its budget, and what the connection keeps, take some 27 MB; the maps that the cut emptied,
        // each keeping the room of the 500 groups it was sent, would keep some 85.
        var kept = (GC.GetTotalMemory(forceFullCollection: true) - before) / (1024.0 * 1024);
        Assert.True(kept < 40, $"{kept:F1} MB kept of {ServerGate.Measure(mPlayer.Systems.GetPlayerInfo()!)}");
    }

    [Fact]
    public void Entries_that_patch_paths_make_are_held_to_their_map_s_bound_and_the_record_s_budget()
    {
        // Each path ends below a list, which leaves the messages: nothing is merged, but the walk makes the entry.
        var records = Enumerable.Range(1, 3000).Select(index => Change($"4 1:{index} 31", new BattleStatistics()));
        mServer.Send(new CSBody { UpdatePlayerInfoNtf = new() { SyncInfo = new() { SyncRecord = { records } } } });

        var kept = mPlayer.Systems.GetPlayerInfo()!.FightRecordInfo.RecordMap.Count;
        Assert.Equal(FieldBounds.Of(FightRecordInfo.Descriptor.FindFieldByName("record_map")).Most, kept);
    }

    private static BattleStatistics Battle(int index) =>
        new()
        {
            BattleUid = (ulong)index,
            FighterStatistics =
            {
                Enumerable
                    .Range(1, Fighters)
                    .Select(seat => new FighterStatistics
                    {
                        Uid = (ulong)seat,
                        FightHeroInfo = new()
                        {
                            HeroId = 1,
                            SkillCardGroupInfoMap =
                            {
                                Enumerable.Range(1, Groups).ToDictionary(group => group, _ => new SkillCardGroupInfo()),
                            },
                        },
                    }),
            },
        };

    /// <summary>The least time of a coin patch, as the connection hands it to the player's record.</summary>
    private TimeSpan CoinPatchTime()
    {
        var least = TimeSpan.MaxValue;
        for (var coins = 1; coins <= 30; coins++)
        {
            var patch = new UpdatePlayerInfoNtf
            {
                SyncInfo = new()
                {
                    SyncRecord = { Change("9", new CurrencySystemInfo { CurrencyMap = { [1] = coins } }, set: [1]) },
                },
            };
            var clock = Stopwatch.StartNew();
            mPlayer.Systems.UpdatePlayerInfo(patch);
            least = TimeSpan.FromTicks(Math.Min(least.Ticks, clock.Elapsed.Ticks));
        }

        return least;
    }

    private void OnWarning(string format, object?[] values) => mWarnings.Add(SLogger.Compose(format, values));
}
