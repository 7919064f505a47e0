using System.Collections;
using System.Collections.Concurrent;
using System.Reflection;
using Google.Protobuf;
using Gprotosync;
using Kelm.Common;
using Kelm.LocalServer;
using Kelm.Transport;
using ProtoComm;
using ProtoPkg;

namespace Kelm.HostileServer;

/// <summary>
/// The local server, which on a word typed on its input also sends the game what a misbehaving server may: lists
/// beyond the tables, floods of lines and names of a megabyte. For measuring the game against such a server; it plays
/// no part in the game that players get.
/// </summary>
internal static class Program
{
    private const BindingFlags Inside = BindingFlags.Instance | BindingFlags.NonPublic | BindingFlags.Public;
    private static readonly TimeSpan UpdateInterval = TimeSpan.FromMilliseconds(4);

    // What one pass of the server's loop sends of a flood, so that the flow's bound on unconfirmed data holds.
    private const int LinesAPass = 20;

    private static readonly ConcurrentQueue<string> Words = new();
    private static readonly Queue<byte[]> Flood = new();

    private static int Main(string[] args)
    {
        if (args is not ["--data", var data, "--content", var content])
        {
            Console.Error.WriteLine("usage: Kelm.HostileServer --data DIR --content DIR");
            return 2;
        }

        SLogger.WarningFunc = SLogger.ErrorFunc = Console.Error.WriteLine;
        SLogger.WarningFormatFunc = SLogger.ErrorFormatFunc = (format, values) =>
            Console.Error.WriteLine(SLogger.Compose(format, values));

        var options = new ServerOptions { DataDirectory = Path.GetFullPath(data), SkipTutorial = true };
        using var server = new Server(options, BuiltTables.Load(content), new UdpNetwork(), TimeProvider.System);
        var siteType = typeof(Server).Assembly.GetType("Kelm.LocalServer.HttpContentServer")!;
        using var site = (IDisposable)Activator.CreateInstance(siteType, Inside, null, [server.Site, 0], null)!;
        Console.WriteLine(siteType.GetProperty("Url")!.GetValue(site));

        var reader = new Thread(() =>
        {
            while (Console.ReadLine() is { } line)
            {
                Words.Enqueue(line.Trim());
            }
        })
        {
            IsBackground = true,
        };
        reader.Start();

        while (true)
        {
            server.UpdateSessions();
            server.UpdateBattles();
            while (Words.TryDequeue(out var word))
            {
                Attack(server, word);
            }

            for (var sent = 0; sent < LinesAPass && Flood.TryDequeue(out var message); sent++)
            {
                SendToGames(server, message);
            }

            Thread.Sleep(UpdateInterval);
        }
    }

    private static void Attack(Server server, string word)
    {
        var parts = word.Split(' ', StringSplitOptions.RemoveEmptyEntries);
        var count = parts.Length > 1 ? int.Parse(parts[1]) : 1;
        var name = new string('x', 1_000_000);
        Console.Error.WriteLine($"{DateTime.UtcNow:HH:mm:ss.fff} attack {word}");
        switch (parts.FirstOrDefault())
        {
            case "friends":
                Patch(server, count, uid => Record(11, (ulong)uid + 100, new FriendInfo { Uid = (ulong)uid + 100 }));
                break;
            case "mails":
                Patch(server, count, id => Record(
                        15,
                        (ulong)id + 1000,
                        new MailInfo
                        {
                            MailId = id + 1000,
                            MailStatus = 1,
                            GmMailId = id + 1000,
                            Duration = 30,
                            RecvTimestamp = DateTimeOffset.UtcNow.ToUnixTimeSeconds(),
                        }
                    ));
                break;
            case "quests":
                Patch(server, count, id =>
                    Record(16, (ulong)id + 1000, new QuestInfo { QuestId = id + 1000, QuestStatus = 1 })
                );
                break;
            case "chat":
                for (var line = 0; line < count; line++)
                {
                    Flood.Enqueue(
                        Message(
                            new CSBody
                            {
                                ChatMsgNtf = new()
                                {
                                    ChatMsgInfo = new()
                                    {
                                        ChatType = (int)ChatType.Language,
                                        SrcUid = 7,
                                        Timestamp = DateTimeOffset.UtcNow.ToUnixTimeSeconds(),
                                        SrcRoleInfo = new() { Nickname = "Flooder" },
                                        ChatContent = $"line {line} of a flood of chat",
                                    },
                                },
                            }
                        )
                    );
                }
                break;
            case "private":
                for (var sender = 0; sender < count; sender++)
                {
                    Flood.Enqueue(
                        Message(
                            new CSBody
                            {
                                ChatMsgNtf = new()
                                {
                                    ChatMsgInfo = new()
                                    {
                                        ChatType = (int)ChatType.Private,
                                        SrcUid = (ulong)(1_000_000 + sender),
                                        Timestamp = DateTimeOffset.UtcNow.ToUnixTimeSeconds(),
                                        SrcRoleInfo = new() { Nickname = $"Sender{sender}" },
                                        ChatContent = "hello from one of many",
                                    },
                                },
                            }
                        )
                    );
                }
                break;
            case "invite":
                SendToGames(
                    server,
                    Message(
                        new CSBody
                        {
                            InviteToTeamNtf = new()
                            {
                                TeamId = 77,
                                Uid = 7,
                                Nickname = name,
                                MatchType = 1,
                            },
                        }
                    )
                );
                break;
            case "apply":
                SendToGames(
                    server,
                    Message(
                        new CSBody
                        {
                            ApplyJoinTeamNtf = new() { Uid = 7, Nickname = name },
                        }
                    )
                );
                break;
            case "reject":
                SendToGames(
                    server,
                    Message(
                        new CSBody
                        {
                            RejectTeamNtf = new()
                            {
                                Uid = 7,
                                Nickname = name,
                                RejectReason = (int)RejectTeamType.InviteNormal,
                            },
                        }
                    )
                );
                break;
            case "nickname":
                SendPatch(server, Set([2], new RoleInfo { Nickname = name }, 1));
                break;
            case "signature":
                SendPatch(server, Set([2], new RoleInfo { Signature = name }, 14));
                break;
            case "amounts":
                SendPatch(
                    server,
                    Set([9], new CurrencySystemInfo { CurrencyMap = { [1] = long.MinValue, [2] = long.MinValue } }, 1),
                    Set([2], new RoleInfo { RoleLevel = int.MaxValue, RoleExp = -100 }, 2, 3)
                );
                break;
            case "experience":
                SendPatch(server, Set([2], new RoleInfo { RoleLevel = 3, RoleExp = int.MaxValue }, 2, 3));
                break;
            case "groups":
                // The hero named, each of its groups renamed and filled with cards no table knows.
                SendPatch(
                    server,
                    Set(
                        [5],
                        new HeroSystemInfo
                        {
                            HeroInfoMap =
                            {
                                [count] = new ProtoComm.HeroInfo
                                {
                                    HeroId = count,
                                    UsedSkillCardGroupIdx = 1,
                                    SkillCardGroupInfoMap =
                                    {
                                        Enumerable
                                            .Range(1, 3)
                                            .ToDictionary(
                                                group => group,
                                                _ => new SkillCardGroupInfo
                                                {
                                                    Name = new string('W', 300_000),
                                                    SkillCardId = { 999999, -5 },
                                                }
                                            ),
                                    },
                                },
                            },
                        },
                        1
                    )
                );
                break;
            case "cards":
                SendPatch(
                    server,
                    Set(
                        [5],
                        new HeroSystemInfo
                        {
                            SkillCardInfoMap =
                            {
                                Enumerable
                                    .Range(1, count)
                                    .ToDictionary(
                                        id => 50_000 + id,
                                        id => new SkillCardInfo { SkillCardId = 50_000 + id }
                                    ),
                            },
                            HeroInfoMap =
                            {
                                Enumerable
                                    .Range(1, 1000)
                                    .ToDictionary(
                                        id => 90_000 + id,
                                        id => new ProtoComm.HeroInfo { HeroId = 90_000 + id }
                                    ),
                            },
                        },
                        2
                    ),
                    Set(
                        [10],
                        new PortraitSystemInfo
                        {
                            PortraitInfoMap =
                            {
                                Enumerable
                                    .Range(1, 1000)
                                    .ToDictionary(
                                        id => 90_000 + id,
                                        id => new ProtoComm.PortraitInfo { PortraitId = 90_000 + id }
                                    ),
                            },
                        },
                        1
                    )
                );
                break;
            case "chests":
                SendPatch(
                    server,
                    Set(
                        [13],
                        new ChestSystemInfo
                        {
                            ChestInfoMap =
                            {
                                Enumerable
                                    .Range(1, count)
                                    .ToDictionary(
                                        slot => slot,
                                        slot => new ChestInfo
                                        {
                                            ChestId = slot % 2 == 0 ? 99999 : 1,
                                            MaxRankGradeId = 1,
                                            Status = (int)ChestStatus.Unlocking,
                                            UnlockedTimestamp = long.MaxValue / 2,
                                        }
                                    ),
                            },
                        },
                        1
                    )
                );
                break;
            case "team":
                SendToGames(
                    server,
                    Message(
                        new CSBody
                        {
                            TeamInfoNtf = new()
                            {
                                TeamInfo = new()
                                {
                                    TeamId = 77,
                                    TeamLeaderUid = 7,
                                    Members =
                                    {
                                        Enumerable
                                            .Range(1, count)
                                            .ToDictionary(
                                                uid => (ulong)uid + 1_000,
                                                uid => new FighterInfo
                                                {
                                                    PlayerInfo = new()
                                                    {
                                                        AccountInfo = new() { Uid = (ulong)uid + 1_000 },
                                                        RoleInfo = new() { Nickname = name[..1000] },
                                                    },
                                                }
                                            ),
                                    },
                                },
                            },
                        }
                    )
                );
                break;
            case "invites":
                for (var invite = 0; invite < count; invite++)
                {
                    Flood.Enqueue(
                        Message(
                            new CSBody
                            {
                                InviteToTeamNtf = new()
                                {
                                    TeamId = (ulong)(5_000 + invite),
                                    Uid = (ulong)(5_000 + invite),
                                    Nickname = $"Inviter{invite}",
                                    MatchType = 1,
                                },
                            }
                        )
                    );
                }
                break;
            case "marks":
                Flood.Enqueue(
                    Message(
                        new CSBody
                        {
                            ChatMsgNtf = new()
                            {
                                ChatMsgInfo = new()
                                {
                                    ChatType = (int)ChatType.Language,
                                    SrcUid = 7,
                                    Timestamp = DateTimeOffset.UtcNow.ToUnixTimeSeconds(),
                                    SrcRoleInfo = new() { Nickname = "Marker" },
                                    ChatContent = "a" + new string('\u0301', 5000),
                                },
                            },
                        }
                    )
                );
                break;
            default:
                Console.Error.WriteLine(
                    "words: friends N, mails N, quests N, chat N, private N, invite, apply, reject, nickname, signature,"
                        + " amounts, experience, groups HERO, cards N, chests N, team N, invites N, marks"
                );
                break;
        }
    }

    private static void Patch(Server server, int count, Func<int, SyncRecord> record)
    {
        var patch = Message(
            new CSBody
            {
                UpdatePlayerInfoNtf = new()
                {
                    SyncInfo = new() { SyncRecord = { Enumerable.Range(1, count).Select(record) } },
                },
            }
        );
        Console.Error.WriteLine($"patch of {count} records, {patch.Length} bytes");
        SendToGames(server, patch);
    }

    private static void SendPatch(Server server, params SyncRecord[] records)
    {
        var patch = Message(
            new CSBody { UpdatePlayerInfoNtf = new() { SyncInfo = new() { SyncRecord = { records } } } }
        );
        Console.Error.WriteLine($"patch of {records.Length} records, {patch.Length} bytes");
        SendToGames(server, patch);
    }

    /// <summary>A record that merges <paramref name="merge"/> into the message at the path and names the fields it sets.</summary>
    private static SyncRecord Set(int[] path, IMessage merge, params int[] set) =>
        new()
        {
            SyncPath = new() { SyncPos = { path.Select(tag => new SyncPos { Tag = tag }) } },
            MergeBytes = merge.ToByteString(),
            SyncTag = { set },
        };

    /// <summary>A record that sets one entry of a map of the player's record, at field 1 of the section.</summary>
    private static SyncRecord Record(int section, ulong key, IMessage entry) =>
        new()
        {
            SyncPath = new()
            {
                SyncPos =
                {
                    new SyncPos { Tag = section },
                    new SyncPos
                    {
                        Tag = 1,
                        WithMapIntegerKey = true,
                        MapIntegerKey = key,
                    },
                },
            },
            MergeBytes = entry.ToByteString(),
        };

    private static byte[] Message(CSBody body) =>
        new Msg
        {
            Head = new() { Cmd = (int)body.CsBodyCase },
            CsBody = body,
        }.ToByteArray();

    private static void SendToGames(Server server, byte[] message)
    {
        var game = typeof(Server).GetField("mGame", Inside)!.GetValue(server)!;
        var sessions = (IDictionary)game.GetType().GetField("mSessions", Inside)!.GetValue(game)!;
        foreach (var connection in sessions.Keys.OfType<FlowConnection>().Where(c => c.IsOpen && c.IsLinked))
        {
            connection.Send(message);
        }
    }
}
