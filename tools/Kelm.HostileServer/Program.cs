using System.Collections;
using System.Collections.Concurrent;
using System.Globalization;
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
/// beyond the tables, floods of lines and names of a megabyte, and in place of what it answers to some requests, pages
/// and bodies past every bound, an answer held back while the player goes on, or a refusal of what it did not do. For measuring the game against such a
/// server; it plays no part in the game that players get.
/// </summary>
internal static class Program
{
    private const BindingFlags Inside = BindingFlags.Instance | BindingFlags.NonPublic | BindingFlags.Public;
    private static readonly TimeSpan UpdateInterval = TimeSpan.FromMilliseconds(4);

    // What one pass of the server's loop sends of a flood, so that the flow's bound on unconfirmed data holds.
    private const int LinesAPass = 20;

    private static readonly ConcurrentQueue<string> Words = new();
    private static readonly Queue<byte[]> Flood = new();

    // The replies that are spoilt, by the word that asked for it, and the request whose answer is held back how long.
    private static readonly HashSet<string> Spoilt = [];
    private static (string Request, TimeSpan For)? sHeld;

    // The requests that are refused with an error and not carried out, by name, and how many more.
    private static readonly ConcurrentDictionary<string, int> Failing = [];

    // The last patch of empty records, by its number of records.
    private static (int Records, byte[] Patch)? sEmpty;

    // How often an envelope with nothing in it goes to every game, and when it last went.
    private static TimeSpan? sTrickle;
    private static DateTime sTrickledAt;

    // While the server stands still by turns, for how long it runs and stands, each drawn between the two, and when it
    // next stands still.
    private static ((double Least, double Most) Up, (double Least, double Most) Still)? sFlap;
    private static DateTime sFlapAt;

    private static readonly OutOfOrderNetwork Network = new(new UdpNetwork());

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
        using var server = new Server(options, BuiltTables.Load(content), Network, TimeProvider.System);
        var siteType = typeof(Server).Assembly.GetType("Kelm.LocalServer.HttpContentServer")!;
        using var site = (IDisposable)
            Activator.CreateInstance(siteType, Inside, null, [server.Site, 0, null, TimeProvider.System], null)!;
        Console.WriteLine(siteType.GetProperty("Url")!.GetValue(site));
        SpoilReplies(server);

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

            foreach (var late in Network.TakeDue())
            {
                SendToGames(server, late);
            }

            for (var sent = 0; sent < LinesAPass && Flood.TryDequeue(out var message); sent++)
            {
                SendToGames(server, message);
            }

            if (sTrickle is { } trickle && DateTime.UtcNow >= sTrickledAt + trickle)
            {
                sTrickledAt = DateTime.UtcNow;
                SendToGames(server, new Msg { Head = new() }.ToByteArray());
            }

            if (sFlap is { } flap && DateTime.UtcNow >= sFlapAt)
            {
                var still = TimeSpan.FromSeconds(
                    Random.Shared.NextDouble() * (flap.Still.Most - flap.Still.Least) + flap.Still.Least
                );
                Console.Error.WriteLine($"{DateTime.UtcNow:HH:mm:ss.fff} flap: still for {still.TotalSeconds:0.0} s");
                Thread.Sleep(still);
                sFlapAt =
                    DateTime.UtcNow
                    + TimeSpan.FromSeconds(Random.Shared.NextDouble() * (flap.Up.Most - flap.Up.Least) + flap.Up.Least);
            }

            Thread.Sleep(UpdateInterval);
        }
    }

    private static void Attack(Server server, string word)
    {
        var parts = word.Split(' ', StringSplitOptions.RemoveEmptyEntries);
        var count = parts.Length > 1 && int.TryParse(parts[1], out var given) ? given : 1;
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
            case "breaks":
                // One chat line of so many short lines, within the length of a line.
                Flood.Enqueue(ChatLine("Breaker", string.Concat(Enumerable.Repeat("L\n", count))));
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
                SendToEachGame(server, player => Message(
                        new CSBody
                        {
                            TeamInfoNtf = new()
                            {
                                TeamInfo = new()
                                {
                                    TeamId = 77,
                                    TeamLeaderUid = 7,
                                    // Strangers first and the game's own player last, so that a cut to the first
                                    // three would leave her out of her own team; none at all for a team of 0.
                                    Members =
                                    {
                                        Enumerable
                                            .Range(1, Math.Max(count, 0))
                                            .Select(seat => seat < count ? (ulong)seat + 1_000 : player)
                                            .ToDictionary(
                                                uid => uid,
                                                uid => new FighterInfo
                                                {
                                                    PlayerInfo = new()
                                                    {
                                                        AccountInfo = new() { Uid = uid },
                                                        RoleInfo = new() { Nickname = name[..1000] },
                                                    },
                                                }
                                            ),
                                    },
                                },
                            },
                        }
                    ));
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
                Flood.Enqueue(ChatLine("Marker", "a" + new string('\u0301', 5000)));
                break;
            case "rank" or "bodies":
                Spoilt.Add(parts[0]);
                break;
            case "honest":
                Spoilt.Clear();
                Failing.Clear();
                Network.ClearLosses();
                (Network.IsRestarting, Network.IsRestartingOther) = (false, false);
                (Network.IsSwallowing, Network.IsSwallowingPings, Network.IsLosingPings) = (false, false, false);
                sFlap = null;
                (Network.IsGarbling, Network.IsDroppingAtPing, sTrickle) = (false, false, null);
                Network.RefusingUntil = default;
                break;
            case "refuse":
                // refuse [SECONDS]: every link dropped once, and each new one ended as it comes, for so long or until
                // honest.
                Network.RefusingUntil =
                    parts.Length > 1
                        ? DateTime.UtcNow + TimeSpan.FromSeconds(double.Parse(parts[1], CultureInfo.InvariantCulture))
                        : DateTime.MaxValue;
                Network.Cut();
                break;
            case "stall":
                // stall SECONDS: the whole server stands still for so long, reading and sending nothing, as a process
                // that a busy machine or a debugger holds; its links stay.
                Thread.Sleep(TimeSpan.FromSeconds(double.Parse(parts[1], CultureInfo.InvariantCulture)));
                break;
            case "swallow":
                // Every request of the games but their pings is lost on its way in, with those too for swallow all,
                // until honest; their transport sends it again after a relink.
                // swallow pings: every ping lost on its way in, and all else answered.
                if (parts.ElementAtOrDefault(1) == "pings")
                {
                    Network.IsLosingPings = true;
                    break;
                }

                (Network.IsSwallowing, Network.IsSwallowingPings) = (true, parts.ElementAtOrDefault(1) == "all");
                break;
            case "flap":
                // flap [UP_LEAST UP_MOST STILL_LEAST STILL_MOST]: the whole server stands still, as stall does, for 2-5 s
                // after each 2-5 s up, or the seconds given, until honest.
                var span = parts.Skip(1).Select(part => double.Parse(part, CultureInfo.InvariantCulture)).ToArray();
                sFlap = span is [var upLeast, var upMost, var stillLeast, var stillMost]
                    ? ((upLeast, upMost), (stillLeast, stillMost))
                    : ((2, 5), (2, 5));
                sFlapAt = DateTime.UtcNow;
                break;
            case "cut":
                Network.Cut();
                break;
            case "trickle":
                // trickle SECONDS: an envelope with nothing in it to every game so often, until honest.
                sTrickle = TimeSpan.FromSeconds(double.Parse(parts[1], CultureInfo.InvariantCulture));
                break;
            case "garbage":
                Network.IsGarbling = true;
                break;
            case "drop":
                // The link on which a ping comes is dropped before the ping is read, until honest.
                Network.IsDroppingAtPing = true;
                break;
            case "unplayable":
                // The next match found reaches the game with heroes that no table knows; the battle is the server's own.
                Network.IsSpoilingNextMatch = true;
                break;
            case "late":
                // late REQUEST SECONDS: the next such request is answered that much later; all else, its pings too, at
                // once.
                sHeld = (parts[1], TimeSpan.FromSeconds(double.Parse(parts[2], CultureInfo.InvariantCulture)));
                break;
            case "lose":
                // lose REQUEST [N]: the next N such requests of the games are lost on their way in, no link dropped.
                Network.Lose(parts[1], parts.Length > 2 && int.TryParse(parts[2], out var lost) ? lost : 1);
                break;
            case "fail":
                // fail REQUEST [N]: the next N such requests are answered with an error, and not carried out.
                Failing[parts[1]] = parts.Length > 2 && int.TryParse(parts[2], out var failing) ? failing : 1;
                break;
            case "restart":
                // restart [other]: each leave of a battle is answered by the battle's start again, or by a start of a
                // battle that the server never made, until honest.
                (Network.IsRestarting, Network.IsRestartingOther) = (true, parts.ElementAtOrDefault(1) == "other");
                break;
            case "hold":
                // hold MESSAGE SECONDS: the next such message goes that much later, an empty patch in its place.
                Network.Hold(parts[1], TimeSpan.FromSeconds(double.Parse(parts[2], CultureInfo.InvariantCulture)));
                break;
            case "before":
                // before MESSAGE: the next reply goes before the next such message, which follows it at once.
                Network.AfterReply(parts[1]);
                break;
            case "notice":
                SendToGames(server, Message(new CSBody { ServerErrorNtf = new() { ErrStr = name } }));
                break;
            case "ban":
                SendToEachGame(server, player => Message(
                        new CSBody
                        {
                            LoginBanNtf = new()
                            {
                                Uid = player,
                                Timestamp = long.MaxValue,
                                Reason = name,
                            },
                        }
                    ));
                break;
            case "records":
                SendToEachGame(server, player => PatchOf(Set([4], Records(player, count), 1)));
                break;
            case "empty":
                // empty RECORDS: one patch of that many records that change nothing, two bytes each on the wire; made
                // once, so that sending it often costs the server's loop, and the battles in it, nothing.
                var records = parts.Length > 1 ? count : 520_000;
                if (sEmpty?.Records != records)
                {
                    sEmpty = (records, PatchOf([.. Enumerable.Repeat(new SyncRecord(), records)]));
                }

                SendToGames(server, sEmpty.Value.Patch);
                break;
            case "busy":
                // busy PATCHES: that many patches, each of as many records as a patch may hold that the game applies,
                // sent as fast as the flood goes, faster than the game can apply them.
                var busy = PatchOf([
                    .. Enumerable.Repeat(Set([9], new CurrencySystemInfo()), (int)Kelm.Bounds.Kind.PatchRecords),
                ]);
                for (var patch = 0; patch < count; patch++)
                {
                    Flood.Enqueue(busy);
                }
                break;
            case "past":
                // past RECORDS: one patch of that many coin records, each setting the coins anew, one past the bound on
                // a patch's records when the count is left out.
                SendPatch(
                    server,
                    [
                        .. Enumerable
                            .Range(1, parts.Length > 1 ? count : (int)Kelm.Bounds.Kind.PatchRecords + 1)
                            .Select(coins =>
                                Set([9], new CurrencySystemInfo { CurrencyMap = { [1] = 1_000_000 + coins } }, 1)
                            ),
                    ]
                );
                break;
            case "coins":
                SendPatch(
                    server,
                    Set([9], new CurrencySystemInfo { CurrencyMap = { [1] = Random.Shared.Next(1, 99999) } }, 1)
                );
                break;
            case "deep":
                // deep RECORDS GROUPS: battle records of six fighters, each hero with that many card groups, every
                // list within its own bound, in as many patches as the bound on a message needs.
                var groups = parts.Length > 2 && int.TryParse(parts[2], out var wanted) ? wanted : count;
                foreach (var patch in Deep(count, groups))
                {
                    SendToGames(server, patch);
                }
                break;
            default:
                Console.Error.WriteLine(
                    "words: friends N, mails N, quests N, chat N, breaks N, private N, invite, apply, reject, nickname, signature,"
                        + " amounts, experience, groups HERO, cards N, chests N, team N, invites N, marks, rank, bodies,"
                        + " honest, late REQUEST SECONDS, hold MESSAGE SECONDS, before MESSAGE, notice, ban, records N,"
                        + " deep RECORDS GROUPS, coins, empty RECORDS, busy PATCHES, past RECORDS, swallow [all], cut, trickle SECONDS, garbage, drop,"
                        + " unplayable, lose REQUEST N, fail REQUEST N, restart [other]"
                );
                break;
        }
    }

    /// <summary>Battles of heroes and cards that no table knows, each with fighters past the seats and names of 1,000 letters.</summary>
    private static FightRecordInfo Records(ulong uid, int count) =>
        new()
        {
            RecordMap =
            {
                Enumerable
                    .Range(1, count)
                    .ToDictionary(
                        index => index,
                        index => new BattleStatistics
                        {
                            StartTime = index % 2 == 0 ? long.MaxValue : long.MinValue,
                            TotalTime = -index,
                            FighterStatistics =
                            {
                                Enumerable
                                    .Range(0, 12)
                                    .Select(seat => new FighterStatistics
                                    {
                                        Uid = seat == 0 ? uid : (ulong)(10_000 + seat),
                                        Nickname = new string('R', 100),
                                        FightHeroInfo = new ProtoComm.HeroInfo
                                        {
                                            HeroId = 90_000 + index % 7,
                                            UsedSkillCardGroupIdx = 1,
                                            SkillCardGroupInfoMap =
                                            {
                                                [1] = new SkillCardGroupInfo
                                                {
                                                    SkillCardId = { 50_000 + index, -index, 999999 },
                                                },
                                            },
                                        },
                                    }),
                            },
                        }
                    ),
            },
            CurMaxIdx = int.MaxValue,
            CurMinIdx = int.MinValue,
        };

    // What one patch of nested records may carry, under the game's bound on a message with room for the envelope.
    private const int DeepPatchBytes = 1_000_000;

    /// <summary>Patches of battle records whose fighters' heroes each hold <paramref name="groups"/> empty card groups.</summary>
    private static IEnumerable<byte[]> Deep(int records, int groups)
    {
        var chunk = new FightRecordInfo();
        for (var index = 1; index <= records; index++)
        {
            var record = new BattleStatistics
            {
                BattleUid = (ulong)index,
                FighterStatistics =
                {
                    Enumerable
                        .Range(1, 6)
                        .Select(seat => new FighterStatistics
                        {
                            Uid = (ulong)(10_000 + seat),
                            FightHeroInfo = new ProtoComm.HeroInfo
                            {
                                HeroId = 1,
                                SkillCardGroupInfoMap =
                                {
                                    Enumerable
                                        .Range(1, groups)
                                        .ToDictionary(group => group, _ => new SkillCardGroupInfo()),
                                },
                            },
                        }),
                },
            };
            if (chunk.RecordMap.Count > 0 && chunk.CalculateSize() + record.CalculateSize() + 16 > DeepPatchBytes)
            {
                yield return PatchOf(Set([4], chunk, 1));
                chunk = new FightRecordInfo();
            }

            chunk.RecordMap[index] = record;
        }

        if (chunk.RecordMap.Count > 0)
        {
            yield return PatchOf(Set([4], chunk, 1));
        }
    }

    /// <summary>Puts itself behind every request handler of the server, to spoil or hold back the replies.</summary>
    private static void SpoilReplies(Server server)
    {
        var game = typeof(Server).GetField("mGame", Inside)!.GetValue(server)!;
        var router = game.GetType().GetField("mRequests", Inside)!.GetValue(game)!;
        var handlers = (IDictionary)router.GetType().GetField("mHandlers", Inside)!.GetValue(router)!;
        var playerType = handlers.Values.Cast<Delegate>().First().GetType().GetGenericArguments()[0];
        var wrap = typeof(Program).GetMethod(nameof(Behind), BindingFlags.Static | BindingFlags.NonPublic)!;
        foreach (var type in handlers.Keys.Cast<Type>().ToList())
        {
            handlers[type] = wrap.MakeGenericMethod(playerType).Invoke(null, [handlers[type]]);
        }
    }

    private static Func<TPlayer, IMessage, IMessage, RetErrorCode> Behind<TPlayer>(
        Func<TPlayer, IMessage, IMessage, RetErrorCode> handler
    ) =>
        (player, request, reply) =>
        {
            // Only the answer waits: a server that stood still meanwhile would be a stall, which the game tells as such.
            if (sHeld is { } held && request.Descriptor.Name == held.Request)
            {
                sHeld = null;
                Console.Error.WriteLine($"{DateTime.UtcNow:HH:mm:ss.fff} holding the answer to {held.Request}");
                Network.Hold(reply.Descriptor.Name, held.For);
            }

            var name = request.Descriptor.Name;
            if (Failing.TryGetValue(name, out var left) && left > 0 && Failing.TryUpdate(name, left - 1, left))
            {
                Console.Error.WriteLine($"{DateTime.UtcNow:HH:mm:ss.fff} failing {name}, not carried out");
                return RetErrorCode.RetServerInnerError;
            }

            var code = handler(player, request, reply);
            Spoil(request, reply);
            return code;
        };

    private const string BodyLine = "A line of a long mail body. ";

    // Under the game's bound on a message of 1 MiB, with room for the envelope.
    private const int SpoiltReplyBytes = 1_000_000;

    // Each spoilt reply stays within the game's bound on a message, so that its fields reach the screens.
    private static void Spoil(IMessage request, IMessage reply)
    {
        var name = new string('y', 10_000);
        switch (reply)
        {
            case QueryRankRsp rank when Spoilt.Contains("rank"):
                rank.RankListArray ??= new();
                var rows = rank.RankListArray.RankListInfo;
                for (var row = 0; row < rows.Count; row++)
                {
                    rows[row].RankIndex = row % 2 == 0 ? int.MaxValue - row : -5 - row;
                    rows[row].Score = row % 2 == 0 ? int.MaxValue : int.MinValue;
                }

                rows.Add(
                    Enumerable
                        .Range(1, 5000)
                        .Select(extra => new RankListInfo { RankIndex = extra, Key = (ulong)(2_000_000 + extra) })
                );
                rank.RankListArray.TotalCount = int.MinValue;
                break;
            case QueryMyRankRsp mine when Spoilt.Contains("rank"):
                mine.RankIndex = int.MaxValue;
                break;
            case QueryPlayerBriefInfoRsp brief when Spoilt.Contains("rank"):
                foreach (var info in brief.BriefInfo)
                {
                    var role = info.PlayerInfo?.RoleInfo;
                    if (role is not null)
                    {
                        role.Nickname = name;
                        role.Signature = name;
                        role.RoleLevel = int.MaxValue;
                        role.RoleExp = -100;
                        role.PortraitId = 99999;
                    }

                    if (info.PlayerInfo?.FightDataInfo?.RankGradeInfo is { } grade)
                    {
                        grade.CurRankGradeId = 99999;
                        grade.CurRankGradeExp = int.MinValue;
                        grade.MaxRankGradeExp = int.MaxValue;
                    }

                    if (info.PlayerInfo?.FightDataInfo?.BattleInfo is { } battles)
                    {
                        battles.WinTotalCount = int.MaxValue;
                    }

                    info.Status = 99;
                }

                brief.BriefInfo.Add(
                    Enumerable
                        .Range(1, 300)
                        .Select(extra => new BriefInfo
                        {
                            PlayerInfo = new()
                            {
                                AccountInfo = new() { Uid = (ulong)(2_000_000 + extra) },
                                RoleInfo = new() { Nickname = name[..1000] },
                            },
                        })
                );
                break;
            case GetGmMailInfoRsp bodies when Spoilt.Contains("bodies") && request is GetGmMailInfoReq asked:
                foreach (var id in asked.GmMailId.Concat(Enumerable.Range(3_000_000, 3)))
                {
                    bodies.GmMailInfoMap[id] = new GmMailInfo
                    {
                        GmMailId = id,
                        MailSender = name,
                        Title = name,
                        Content = "",
                        UrlName = name,
                        Url = name,
                        AssetInfo =
                        {
                            Enumerable
                                .Range(1, 1000)
                                .Select(asset => new AssetInfo
                                {
                                    AssetType = 1,
                                    AssetId = asset % 2 == 0 ? 1 : 99999,
                                    Count = asset % 2 == 0 ? int.MinValue : int.MaxValue,
                                }),
                        },
                    };
                }

                // The bodies share the game's bound on a message: ten asked for at once and three more would run
                // past it at their full length, and the game would rightly end the connection.
                var share = SpoiltReplyBytes / bodies.GmMailInfoMap.Count;
                foreach (var body in bodies.GmMailInfoMap.Values)
                {
                    body.Content = string.Concat(Enumerable.Repeat(BodyLine, 2_000))[
                        ..Math.Clamp(share - body.CalculateSize() - 8, 0, BodyLine.Length * 2_000)
                    ];
                }

                Console.Error.WriteLine($"{bodies.GmMailInfoMap.Count} mail bodies, {bodies.CalculateSize()} bytes");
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

    private static void SendPatch(Server server, params SyncRecord[] records) => SendToGames(server, PatchOf(records));

    private static byte[] PatchOf(params SyncRecord[] records)
    {
        var patch = Message(
            new CSBody { UpdatePlayerInfoNtf = new() { SyncInfo = new() { SyncRecord = { records } } } }
        );
        Console.Error.WriteLine($"patch of {records.Length} records, {patch.Length} bytes");
        return patch;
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

    /// <summary>A line of the world's chat from a made-up player.</summary>
    private static byte[] ChatLine(string nickname, string content) =>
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
                        SrcRoleInfo = new() { Nickname = nickname },
                        ChatContent = content,
                    },
                },
            }
        );

    private static byte[] Message(CSBody body) =>
        new Msg
        {
            Head = new() { Cmd = (int)body.CsBodyCase },
            CsBody = body,
        }.ToByteArray();

    private static void SendToGames(Server server, byte[] message) => SendToEachGame(server, _ => message);

    /// <summary>
    /// Sends each game that is linked what is made for its own player, by uid; 0 for one that has not signed in.
    /// </summary>
    private static void SendToEachGame(Server server, Func<ulong, byte[]> message)
    {
        var game = typeof(Server).GetField("mGame", Inside)!.GetValue(server)!;
        var sessions = (IDictionary)game.GetType().GetField("mSessions", Inside)!.GetValue(game)!;
        foreach (DictionaryEntry session in sessions)
        {
            if (session.Key is FlowConnection { IsOpen: true, IsLinked: true } connection)
            {
                var player = session.Value!.GetType().GetProperty("Player")!.GetValue(session.Value);
                connection.Send(
                    message(player is null ? 0 : (ulong)player.GetType().GetProperty("Uid")!.GetValue(player)!)
                );
            }
        }
    }
}
