using System.Collections;
using Google.Protobuf;
using Google.Protobuf.Reflection;
using Kelm.Bounds;
using Kelm.Data;
using ProtoComm;
using ProtoPkg;

namespace Kelm.Client.Tests;

/// <summary>Every field of every message that a server may send, held by the gate to the bound written beside it.</summary>
public sealed class ServerGateTests
{
    public ServerGateTests() => Table.Instance.Reload(new MemoryTableFiles().Read);

    [Fact]
    public void Every_text_bytes_field_and_list_that_a_server_can_send_is_held_to_its_bound()
    {
        var unbounded = new List<string>();
        var fields = 0;
        foreach (var (path, field) in Reachable(Msg.Descriptor))
        {
            var expected = ExpectedBound(field);
            var msg = new Msg();
            Overfill(Open(msg, path), field, expected + 1);
            ServerGate.Admit(msg);

            var kept = Measure(Follow(msg, path), field);
            fields++;
            if (kept > expected)
            {
                unbounded.Add($"{field.FullName}: {kept} kept, at most {expected}");
            }
        }

        Assert.Empty(unbounded);
        Assert.True(fields > 100, $"only {fields} fields reached");
    }

    [Fact]
    public void Readied_ahead_the_gate_works_out_nothing_more_for_anything_that_a_server_can_send()
    {
        // As in a process that has yet to take a message: the tests before this one have had the gate work out most.
        GatePlan.Forget();
        FieldBounds.Forget();
        ServerGate.Ready();
        var readied = (GatePlan.Count, FieldBounds.Count);
        foreach (var (path, field) in Reachable(Msg.Descriptor))
        {
            var msg = new Msg();
            Overfill(Open(msg, path), field, 2);
            ServerGate.Admit(msg);
        }

        Assert.Equal(readied, (GatePlan.Count, FieldBounds.Count));
    }

    // A bound that the tables set reads its table's option through the table's description, which the first such bound
    // to hold a message made, on the thread that took the sign-in's player record. Readied on another thread once the
    // tables have loaded, the gate's own thread makes none of it. Alone in its process, without the readying, the
    // admission allocates the descriptions of four schema files.
    [Fact]
    public void Readied_once_the_tables_have_loaded_the_gate_describes_no_table_as_the_player_s_record_passes()
    {
        ServerGate.Ready();
        var ready = new Thread(FieldBounds.ReadyTables);
        ready.Start();
        ready.Join();
        var msg = new Msg
        {
            CsBody = new()
            {
                PlayerInfoNtf = new()
                {
                    PlayerInfo = new()
                    {
                        ChestSystemInfo = new() { ChestInfoMap = { [1] = new() } },
                        MailSystemInfo = new() { MailInfoMap = { [1] = new() } },
                        QuestSystemInfo = new() { QuestInfoMap = { [1] = new() } },
                        SocialSystemInfo = new() { FriendInfoMap = { [1] = new() } },
                    },
                },
            },
        };
        var allocated = GC.GetAllocatedBytesForCurrentThread();

        ServerGate.Admit(msg);

        Assert.InRange(GC.GetAllocatedBytesForCurrentThread() - allocated, 0, 64 * 1024);
    }

    [Fact]
    public void A_text_is_cut_on_a_whole_character_and_a_nickname_anywhere_to_a_nickname_s_length()
    {
        var msg = new Msg
        {
            CsBody = new()
            {
                InviteToTeamNtf = new() { Nickname = new string('x', 15) + "\uD83D\uDE00" + new string('y', 100) },
            },
        };
        ServerGate.Admit(msg);
        Assert.Equal(new string('x', 15), msg.CsBody.InviteToTeamNtf.Nickname);
    }

    [Theory]
    [InlineData("entries")]
    [InlineData("bytes")]
    public void A_message_is_held_in_all_to_its_kind_s_budget_however_its_lists_nest(string past)
    {
        var record = past == "entries" ? Records(100, 6, 50) : Players(depth: 3);
        var msg = new Msg { CsBody = new() { PlayerInfoNtf = new() { PlayerInfo = record } } };
        var budget = ServerGate.BudgetOf(msg);
        var sent = ServerGate.Measure(msg);
        Assert.True(past == "entries" ? sent.Entries > budget.Entries : sent.Bytes > budget.Bytes, $"{sent} sent");

        ServerGate.Admit(msg);

        var kept = ServerGate.Measure(msg);
        Assert.InRange(kept.Entries, 0, budget.Entries);
        Assert.InRange(kept.Bytes, 0, budget.Bytes);
        // What comes first is kept whole.
        Assert.Equal(
            ServerGate.Measure(past == "entries" ? Records(1, 6, 50) : Players(depth: 0)),
            ServerGate.Measure(
                past == "entries"
                    ? new PlayerInfo
                    {
                        FightRecordInfo = new()
                        {
                            RecordMap = { [1] = msg.CsBody.PlayerInfoNtf.PlayerInfo.FightRecordInfo.RecordMap[1] },
                        },
                    }
                    : new PlayerInfo { AccountInfo = msg.CsBody.PlayerInfoNtf.PlayerInfo.AccountInfo }
            )
        );
    }

    [Theory]
    [InlineData("a ping's reply")]
    [InlineData("a battle frame")]
    public void A_small_message_costs_the_gate_about_what_its_reading_costs(string what)
    {
        var msg = Msg.Parser.ParseFrom(Small(what));

        // Counted, not timed, so that neither a busy machine nor what earlier tests left in the process moves it: the
        // reading meets each field on the wire once, and each entry of a list; the gate reads the fields and choices
        // that it looks at in each message that it enters. A walk of every field would read each field of each
        // message entered and every case of a choice among them: for an envelope, every kind of body there is.
        var (sent, every, read) = (Sent(msg), EveryField(msg), ServerGate.Reads(msg));
        Assert.True(
            read <= 2 * sent,
            $"{what}: the gate read {read} fields and choices of {sent} sent, a walk of every field {every}"
        );
        Assert.True(every > 2 * sent, $"{what}: a walk of every field reads {every} for {sent} sent");
    }

    [Theory]
    [InlineData("a ping's reply")]
    [InlineData("a battle frame")]
    public void A_small_message_is_read_and_held_to_its_bounds_making_nothing_but_itself(string what)
    {
        // The replies to the pings come twice a second while the server has nothing else to say, and the frames of a
        // battle thirty times: what their reading makes beyond the message fills the collector's young generation.
        var bytes = Small(what);
        var sent = Msg.Parser.ParseFrom(bytes);
        var itself = Made(() => sent.Clone());

        var read = Made(() =>
        {
            var cmd = PatchReader.ReadHead(bytes, bytes.Length).Cmd;
            ServerGate.Admit(PatchReader.Read(bytes, bytes.Length, cmd));
        });

        // With room for the head read alone first.
        Assert.True(read <= itself + 64, $"{what}: {read} bytes made, the message itself {itself}");

        static long Made(Action action)
        {
            action();
            var before = GC.GetAllocatedBytesForCurrentThread();
            for (var time = 0; time < 10; time++)
            {
                action();
            }
            return (GC.GetAllocatedBytesForCurrentThread() - before) / 10;
        }
    }

    private static byte[] Small(string what)
    {
        var body =
            what == "a ping's reply"
                ? new CSBody { PingRsp = new() }
                : new CSBody
                {
                    BattleFrameNtf = new()
                    {
                        Frame = 5,
                        BattleFrameData =
                        {
                            Enumerable
                                .Range(1, 6)
                                .Select(seat => new MultiFightFrameData
                                {
                                    SeatIndex = seat,
                                    OperateCommand = new()
                                    {
                                        Cmds =
                                        {
                                            new SingleCommand
                                            {
                                                CommandType = 1,
                                                Data = { seat },
                                                Data64 = { 65536L * seat, -65536L },
                                            },
                                        },
                                    },
                                }),
                        },
                    },
                };
        return new Msg
        {
            Head = new() { Cmd = (int)body.CsBodyCase, Seq = 7 },
            CsBody = body,
        }.ToByteArray();
    }

    // Each field set in a message, each entry of a list or map, and all that the messages among them hold.
    private static int Sent(IMessage message) =>
        message
            .Descriptor.Fields.InDeclarationOrder()
            .Sum(field =>
                field.Accessor.GetValue(message) switch
                {
                    IDictionary map => map
                        .Values.Cast<object>()
                        .Sum(value => 2 + (value is IMessage inner ? Sent(inner) : 0)),
                    IList list => list.Cast<object>().Sum(value => 1 + (value is IMessage inner ? Sent(inner) : 0)),
                    IMessage inner => 1 + Sent(inner),
                    null => 0,
                    _ when field.HasPresence => field.Accessor.HasValue(message) ? 1 : 0,
                    string text => text.Length > 0 ? 1 : 0,
                    ByteString bytes => bytes.Length > 0 ? 1 : 0,
                    var value => Equals(value, Activator.CreateInstance(value.GetType())) ? 0 : 1,
                }
            );

    // Every field of each message that holds something, every case of a choice among them, and all below them.
    private static int EveryField(IMessage message) =>
        message.Descriptor.Fields.InDeclarationOrder().Count
        + message
            .Descriptor.Fields.InDeclarationOrder()
            .Sum(field =>
                field.Accessor.GetValue(message) switch
                {
                    IDictionary map => map.Values.OfType<IMessage>().Sum(EveryField),
                    IList list => list.OfType<IMessage>().Sum(EveryField),
                    IMessage inner => EveryField(inner),
                    _ => 0,
                }
            );

    private static PlayerInfo Records(int records, int fighters, int groups) =>
        new()
        {
            FightRecordInfo = new()
            {
                RecordMap =
                {
                    Enumerable
                        .Range(1, records)
                        .ToDictionary(
                            index => index,
                            _ => new BattleStatistics
                            {
                                FighterStatistics =
                                {
                                    Enumerable
                                        .Range(1, fighters)
                                        .Select(_ => new FighterStatistics
                                        {
                                            FightHeroInfo = new()
                                            {
                                                SkillCardGroupInfoMap =
                                                {
                                                    Enumerable
                                                        .Range(1, groups)
                                                        .ToDictionary(group => group, _ => new SkillCardGroupInfo()),
                                                },
                                            },
                                        }),
                                },
                            }
                        ),
                },
            },
        };

    // Players in the fighters of players' matches, each with texts of a line at every field of the account.
    private static PlayerInfo Players(int depth)
    {
        var account = new AccountInfo();
        foreach (var field in AccountInfo.Descriptor.Fields.InDeclarationOrder())
        {
            if (field.FieldType == FieldType.String)
            {
                field.Accessor.SetValue(account, new string('a', ExpectedBound(field)));
            }
        }

        var player = new PlayerInfo { AccountInfo = account };
        if (depth > 0)
        {
            player.MatchInfo = new()
            {
                Fighter = { Enumerable.Range(1, 6).Select(_ => new FighterInfo { PlayerInfo = Players(depth - 1) }) },
            };
        }

        return player;
    }

    // The figure written beside the field; where the tables give the count, the tables' figure.
    private static int ExpectedBound(FieldDescriptor field)
    {
        var bound = field.GetOptions().GetExtension(BoundsExtensions.Bound);
        if (bound.Rows.Length > 0 || bound.Option.Length > 0)
        {
            return FieldBounds.Of(field).Most;
        }

        return bound.By.Length > 0 ? FieldBounds.Number(bound.By)!.Value : bound.Most;
    }

    /// <summary>Each text and list field of each message reachable from <paramref name="root"/>, with a way to it.</summary>
    private static IEnumerable<(FieldDescriptor[] Path, FieldDescriptor Field)> Reachable(MessageDescriptor root)
    {
        var ways = new Dictionary<MessageDescriptor, FieldDescriptor[]> { [root] = [] };
        var queue = new Queue<MessageDescriptor>([root]);
        while (queue.TryDequeue(out var message))
        {
            foreach (var field in message.Fields.InDeclarationOrder())
            {
                if (field.IsRepeated || field.FieldType is FieldType.String or FieldType.Bytes)
                {
                    yield return (ways[message], field);
                }

                if (ContentOf(field) is { } inner && !ways.ContainsKey(inner))
                {
                    ways[inner] = [.. ways[message], field];
                    queue.Enqueue(inner);
                }
            }
        }
    }

    private static MessageDescriptor? ContentOf(FieldDescriptor field) =>
        field.IsMap
            ? field.MessageType.FindFieldByNumber(2) is { FieldType: FieldType.Message } value
                ? value.MessageType
                : null
            : field.FieldType == FieldType.Message
                ? field.MessageType
                : null;

    /// <summary>Builds the way down, one entry in each list or map on it, and returns the message at its end.</summary>
    private static IMessage Open(IMessage message, FieldDescriptor[] path)
    {
        foreach (var step in path)
        {
            var inner = (IMessage)Activator.CreateInstance(ContentOf(step)!.ClrType)!;
            if (step.IsMap)
            {
                ((IDictionary)step.Accessor.GetValue(message))[KeyOf(step, 1)] = inner;
            }
            else if (step.IsRepeated)
            {
                ((IList)step.Accessor.GetValue(message)).Add(inner);
            }
            else
            {
                step.Accessor.SetValue(message, inner);
            }

            message = inner;
        }

        return message;
    }

    private static IMessage Follow(IMessage message, FieldDescriptor[] path)
    {
        foreach (var step in path)
        {
            var value = step.Accessor.GetValue(message);
            message = (IMessage)(
                step.IsMap ? ((IDictionary)value).Values.Cast<object>().Single()
                : step.IsRepeated ? ((IList)value)[0]!
                : value
            );
        }

        return message;
    }

    private static void Overfill(IMessage message, FieldDescriptor field, int count)
    {
        if (!field.IsRepeated)
        {
            field.Accessor.SetValue(
                message,
                field.FieldType == FieldType.Bytes ? ByteString.CopyFrom(new byte[count]) : new string('x', count)
            );
            return;
        }

        var element = field.IsMap ? field.MessageType.FindFieldByNumber(2) : field;
        if (field.IsMap)
        {
            var map = (IDictionary)field.Accessor.GetValue(message);
            for (var entry = 1; entry <= count; entry++)
            {
                map[KeyOf(field, entry)] = ValueOf(element, entry);
            }

            return;
        }

        var list = (IList)field.Accessor.GetValue(message);
        for (var entry = 1; entry <= count; entry++)
        {
            list.Add(ValueOf(element, entry));
        }
    }

    private static int Measure(IMessage message, FieldDescriptor field) =>
        field.Accessor.GetValue(message) switch
        {
            ICollection list => list.Count,
            ByteString bytes => bytes.Length,
            var text => ((string)text).Length,
        };

    private static object KeyOf(FieldDescriptor map, int entry) => ValueOf(map.MessageType.FindFieldByNumber(1), entry);

    private static object ValueOf(FieldDescriptor field, int entry) =>
        field.FieldType switch
        {
            FieldType.Message => Activator.CreateInstance(field.MessageType.ClrType)!,
            FieldType.String => $"{entry}",
            FieldType.Bytes => ByteString.Empty,
            FieldType.Bool => entry % 2 == 0,
            FieldType.Enum => entry,
            FieldType.Int64 or FieldType.SInt64 or FieldType.SFixed64 => (long)entry,
            FieldType.UInt64 or FieldType.Fixed64 => (ulong)entry,
            FieldType.UInt32 or FieldType.Fixed32 => (uint)entry,
            FieldType.Double => (double)entry,
            FieldType.Float => (float)entry,
            _ => entry,
        };
}
