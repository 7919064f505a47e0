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
        // What the budget cuts is the deepest within one record's change, and what later records bring past it.
        Assert.InRange(record.FightRecordInfo.RecordMap.Count, form == "as a whole new record" ? battles : 2, battles);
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

    [Theory]
    [InlineData("empty", 2000)]
    [InlineData("empty", 520_000)]
    [InlineData("a coin merged at the root", 2000)]
    [InlineData("a coin merged at the root", 20)]
    public void A_patch_record_costs_the_part_of_the_record_it_touches_however_full_the_rest(string form, int records)
    {
        var clean = PatchTime(form, records);
        foreach (var chunk in Enumerable.Range(1, 4).Chunk(2))
        {
            var battles = new FightRecordInfo { RecordMap = { chunk.ToDictionary(index => index, Battle) } };
            mServer.Send(
                new CSBody
                {
                    UpdatePlayerInfoNtf = new()
                    {
                        SyncInfo = new() { SyncRecord = { Change("4", battles, set: [1]) } },
                    },
                }
            );
        }

        var nested = PatchTime(form, records);
        Assert.True(
            nested < 2 * clean,
            $"{records} records took {nested} on the nested record, {clean} on a clean one"
        );
    }

    [Theory]
    [InlineData("merged at the root")]
    [InlineData("merged into a coin's system")]
    [InlineData("in a whole new record")]
    public void Fields_that_the_game_does_not_know_are_not_kept_in_the_record_patch_after_patch(string form)
    {
        // A field number that no message of the record has, carrying what no budget measures.
        const int Unknown = 536_870_911;
        var filler = ByteString.CopyFrom(new byte[100_000]);
        var size = mPlayer.Systems.GetPlayerInfo()!.CalculateSize();
        for (var round = 1; round <= 10; round++)
        {
            var coins = WithUnknown(
                new CurrencySystemInfo { CurrencyMap = { [1] = round } },
                form != "merged at the root"
            );
            var root = WithUnknown(new PlayerInfo { CurrencySystemInfo = coins }, form == "merged at the root");
            SyncInfo patch = form switch
            {
                "in a whole new record" => new() { FullSyncBytes = root.ToByteString() },
                _ => new()
                {
                    SyncRecord =
                    {
                        new SyncRecord { SyncPath = new(), MergeBytes = root.ToByteString() },
                    },
                },
            };
            mServer.Send(new CSBody { UpdatePlayerInfoNtf = new() { SyncInfo = patch } });
        }

        var record = mPlayer.Systems.GetPlayerInfo()!;
        Assert.Equal(10, record.CurrencySystemInfo.CurrencyMap[1]);
        Assert.InRange(record.CalculateSize(), 0, size + 100);

        T WithUnknown<T>(T message, bool isCarrier)
            where T : IMessage<T>, new()
        {
            if (!isCarrier)
            {
                return message;
            }

            var bytes = new MemoryStream();
            var output = new CodedOutputStream(bytes);
            message.WriteTo(output);
            output.WriteTag(Unknown, WireFormat.WireType.LengthDelimited);
            output.WriteBytes(filler);
            output.Flush();
            var parsed = new T();
            parsed.MergeFrom(bytes.ToArray());
            return parsed;
        }
    }

    [Theory]
    [InlineData("alone")]
    [InlineData("with another case after it")]
    [InlineData("under the head of another message")]
    public void A_patch_of_empty_records_builds_none_of_them_and_says_how_many_it_passed_over(string form)
    {
        var isChoiceLater = form == "with another case after it";
        // A head that names another message leaves the patch unapplied, but its records are read all the same.
        var patch = new CSBody
        {
            UpdatePlayerInfoNtf = new()
            {
                SyncInfo = new()
                {
                    SyncRecord =
                    {
                        Enumerable.Repeat(new SyncRecord(), 520_000),
                        Change("9", new CurrencySystemInfo { CurrencyMap = { [1] = 7 } }, set: [1]),
                    },
                },
            },
        };
        // A body read on after the patch may choose another case, which wins, as the last one read does.
        var body = patch.ToByteArray();
        if (isChoiceLater)
        {
            body = [.. body, .. new CSBody { PingRsp = new() }.ToByteArray()];
        }

        var message = new MemoryStream();
        var output = new CodedOutputStream(message);
        output.WriteTag(Msg.HeadFieldNumber, WireFormat.WireType.LengthDelimited);
        output.WriteMessage(
            new ProtoPkg.Head
            {
                Cmd = (int)(
                    form == "alone" || isChoiceLater
                        ? CSBody.CsBodyOneofCase.UpdatePlayerInfoNtf
                        : CSBody.CsBodyOneofCase.PingRsp
                ),
            }
        );
        output.WriteTag(Msg.CsBodyFieldNumber, WireFormat.WireType.LengthDelimited);
        output.WriteBytes(ByteString.CopyFrom(body));
        output.Flush();
        var before = GC.GetAllocatedBytesForCurrentThread();
        mServer.Send(message.ToArray());
        var built = GC.GetAllocatedBytesForCurrentThread() - before;

        // Each record built would take some 200 bytes, a hundred megabytes in all.
        Assert.True(built < 16 * 1024 * 1024, $"{built:N0} bytes built for a patch of {message.Length:N0}");
        Assert.Equal(
            form == "alone" ? 7 : 0,
            mPlayer.Systems.GetPlayerInfo()!.CurrencySystemInfo.CurrencyMap.GetValueOrDefault(1)
        );
        Assert.Equal(!isChoiceLater, mWarnings.Exists(warning => warning.Contains("520000 empty patch records")));
    }

    [Theory]
    [InlineData("alone", false)]
    [InlineData("under the head of another message", true)]
    [InlineData("with another case after it", true)]
    [InlineData("beside a whole record", true)]
    public void A_patch_past_the_bound_on_its_records_ends_the_connection_only_where_it_would_be_applied(
        string form,
        bool isKept
    )
    {
        var most = FieldBounds.Of(SyncInfo.Descriptor.FindFieldByName("sync_record")).Most;
        var info = new SyncInfo
        {
            SyncRecord =
            {
                Enumerable
                    .Range(1, most + 1)
                    .Select(coins => Change("9", new CurrencySystemInfo { CurrencyMap = { [1] = coins } }, set: [1])),
            },
        };
        // A whole record replaces the root, and the records beside it are not applied.
        if (form == "beside a whole record")
        {
            info.FullSyncBytes = new PlayerInfo
            {
                AccountInfo = new() { Uid = Uid },
                CurrencySystemInfo = new() { CurrencyMap = { [1] = 7 } },
            }.ToByteString();
        }

        var body = new CSBody { UpdatePlayerInfoNtf = new() { SyncInfo = info } }.ToByteArray();
        if (form == "with another case after it")
        {
            body = [.. body, .. new CSBody { PingRsp = new() }.ToByteArray()];
        }

        var message = new MemoryStream();
        var output = new CodedOutputStream(message);
        output.WriteTag(Msg.HeadFieldNumber, WireFormat.WireType.LengthDelimited);
        output.WriteMessage(
            new ProtoPkg.Head
            {
                Cmd = (int)(
                    form == "under the head of another message"
                        ? CSBody.CsBodyOneofCase.PingRsp
                        : CSBody.CsBodyOneofCase.UpdatePlayerInfoNtf
                ),
            }
        );
        output.WriteTag(Msg.CsBodyFieldNumber, WireFormat.WireType.LengthDelimited);
        output.WriteBytes(ByteString.CopyFrom(body));
        output.Flush();
        mServer.Send(message.ToArray());

        Assert.Equal(isKept, mServer.IsConnected);
        Assert.Equal(
            form == "beside a whole record" ? 7 : 0,
            mPlayer.Systems.GetPlayerInfo()!.CurrencySystemInfo.CurrencyMap.GetValueOrDefault(1)
        );
    }

    [Fact]
    public void Empty_records_cost_the_reading_of_their_bytes_not_of_their_number()
    {
        // Half a million empty records, beside a walk that only steps from each record to the next, the least that a
        // reader of them one by one does. A copy of as many bytes taken in whole is no measure: it costs several times
        // more in a process that has not yet allocated as much.
        var patch = new SyncInfo { SyncRecord = { Enumerable.Repeat(new SyncRecord(), 520_000) } };
        var empty = new Msg
        {
            Head = new() { Cmd = (int)CSBody.CsBodyOneofCase.UpdatePlayerInfoNtf },
            CsBody = new() { UpdatePlayerInfoNtf = new() { SyncInfo = patch } },
        }.ToByteArray();
        var records = patch.ToByteArray();
        var (least, leastWalked) = (TimeSpan.MaxValue, TimeSpan.MaxValue);
        for (var round = 0; round < 5; round++)
        {
            var since = ThreadClock.Now;
            PatchReader.Read(empty, empty.Length, (int)CSBody.CsBodyOneofCase.UpdatePlayerInfoNtf);
            var between = ThreadClock.Now;
            Assert.Equal(patch.SyncRecord.Count, Walk(records));
            least = TimeSpan.FromTicks(Math.Min(least.Ticks, (between - since).Ticks));
            leastWalked = TimeSpan.FromTicks(Math.Min(leastWalked.Ticks, (ThreadClock.Now - between).Ticks));
        }

        // Read one by one they cost more than the walk; passed over in runs, about a fortieth of it.
        Assert.True(
            least < leastWalked / 4,
            $"{empty.Length:N0} bytes of empty records took {least}, stepped through one by one {leastWalked}"
        );

        // Each record of the patch is its tag and its length of one byte each.
        static int Walk(byte[] bytes)
        {
            var (at, steps) = (0, 0);
            while (at < bytes.Length)
            {
                at += 2 + bytes[at + 1];
                steps++;
            }

            return steps;
        }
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

    /// <summary>The least time that the connection takes to hand a patch of such records to the player's record.</summary>
    private TimeSpan PatchTime(string form, int records)
    {
        var least = TimeSpan.MaxValue;
        for (var round = 1; round <= 5; round++)
        {
            var record = form switch
            {
                "empty" => new SyncRecord(),
                _ => new SyncRecord
                {
                    SyncPath = new(),
                    MergeBytes = new PlayerInfo
                    {
                        CurrencySystemInfo = new() { CurrencyMap = { [1] = round } },
                    }.ToByteString(),
                    SyncTag = { 9 },
                },
            };
            var patch = new CSBody
            {
                UpdatePlayerInfoNtf = new()
                {
                    SyncInfo = new() { SyncRecord = { Enumerable.Repeat(record, records) } },
                },
            };
            // The patch is taken in on this thread, which pumps the connection: its own time on a processor, where the
            // clock holds what others ran meanwhile on a busy machine.
            var since = ThreadClock.Now;
            mServer.Send(patch);
            least = TimeSpan.FromTicks(Math.Min(least.Ticks, (ThreadClock.Now - since).Ticks));
        }

        return least;
    }

    private void OnWarning(string format, object?[] values) => mWarnings.Add(SLogger.Compose(format, values));
}
