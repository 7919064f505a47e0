using System.Diagnostics;

namespace Kelm.LocalServer.Tests;

/// <summary>A server in a process of its own whose known player's record cannot be read when she signs in.</summary>
public sealed class UnreadableRecordTests
{
    public static TheoryData<string> Harms =>
        ["locked by another program", "a byte changed", "cut short", "another account's record"];

    [Theory]
    [MemberData(nameof(Harms))]
    public void A_known_player_whose_record_cannot_be_read_is_refused_and_signs_in_as_before_once_it_reads(string harm)
    {
        using var server = ServerProcess.InNewFolder("kelm-unreadable-").Untimed();
        using (var rig = Rig.Of(server, server.Start()))
        {
            using var ada = rig.SignIn("Ada");
            ada.Do(new EditSignatureReq { Signature = "Mine" });
            rig.SignIn("Bo").Dispose();
        }
        Assert.Equal(0, server.Stop(TimeSpan.FromSeconds(30)).ExitCode);

        // Read again when she signs in, not at the start, which keeps only the records' listings.
        using var rig2 = Rig.Of(server, server.Start());
        var (path, other) = (RecordOf(server.Folder, "Ada"), RecordOf(server.Folder, "Bo"));
        var uid = ulong.Parse(Path.GetFileNameWithoutExtension(path));
        var good = File.ReadAllBytes(path);
        var (result, files, isLeft, told) = RefusedWhile(harm, path, other, () => rig2.AskGateway("Ada"), server);

        // The game says that its sign-in failed.
        Assert.Equal(RetServerInnerError, result);
        // Nothing written in its place or beside it: neither an account of its own nor a file set aside.
        Assert.Equal([Path.GetFileName(path), Path.GetFileName(other)], files);
        Assert.True(isLeft, "The harmed record was changed.");
        var warned = told.Where(line => line.Contains($"{uid}", StringComparison.Ordinal)).ToList();
        Assert.True(
            warned.Count == 1 && warned[0].StartsWith("[warning]"),
            $"The server logged: {string.Join(" | ", told)}"
        );

        // The owner puts it back whole, as from a backup; a program's hold ends.
        File.WriteAllBytes(path, good);
        var (again, game) = rig2.Login("Ada");
        using (game)
        {
            Assert.Equal(RetOk, again);
            Assert.Equal(
                (uid, "Ada", "Mine"),
                (game.Uid(), game.Record.RoleInfo.Nickname, game.Record.RoleInfo.Signature)
            );
        }
    }

    [Fact]
    public void Another_players_unreadable_record_is_warned_of_once_and_her_application_waits_until_it_reads()
    {
        using var server = ServerProcess.InNewFolder("kelm-unreadable-").Untimed();
        ulong boUid;
        using (var rig = Rig.Of(server, server.Start()))
        {
            using var ada = rig.SignIn("Ada");
            using var bo = rig.SignIn("Bo");
            boUid = bo.Uid();
            bo.Do(new ApplyFriendReq { Uid = ada.Uid(), Comment = "Hi" });
        }
        Assert.Equal(0, server.Stop(TimeSpan.FromSeconds(30)).ExitCode);

        using var rig2 = Rig.Of(server, server.Start());
        using var ada2 = rig2.SignIn("Ada");
        var path = RecordOf(server.Folder, "Bo");
        var good = File.ReadAllBytes(path);
        File.WriteAllBytes(path, [.. good[..^1], (byte)(good[^1] ^ 0xff)]);
        server.Log.Clear();

        // Asked for again and again, as a friend page or a crowd does: each answer leaves her out, the log tells once.
        for (var i = 0; i < 50; i++)
        {
            ada2.Do(new QueryPlayerBriefInfoReq { QueryBriefType = (int)QueryBriefType.Social, Uid = { boUid } });
            Assert.Empty(ada2.Last<QueryPlayerBriefInfoRsp>().BriefInfo);
        }
        // Accepting her application is refused, not answered as made, and the application stays.
        var accept = new OpFriendApplyReq { Type = (int)FriendApplyOpType.Accept, Uid = { boUid } };
        var refused = ada2.Ask(accept);
        AwaitWarning(server);
        var warned = server.Log.Count(line => line.Contains($"{boUid}", StringComparison.Ordinal));
        Assert.Equal((RetServerInnerError, 1), (refused, warned));
        Assert.True(ada2.Record.SocialSystemInfo.FriendApplyInfoMap.ContainsKey(boUid));

        File.WriteAllBytes(path, good);
        ada2.Do(accept);
        Assert.True(ada2.Record.SocialSystemInfo.FriendInfoMap.ContainsKey(boUid));
        Assert.Empty(ada2.Record.SocialSystemInfo.FriendApplyInfoMap);
        using var bo2 = rig2.SignIn("Bo");
        Assert.True(bo2.Record.SocialSystemInfo.FriendInfoMap.ContainsKey(ada2.Uid()));
    }

    /// <returns>
    /// The answer while the record is harmed, the records' files then, whether the harmed one was left as it was, and
    /// what the server logged meanwhile.
    /// </returns>
    private static (RetErrorCode Result, string[] Files, bool IsLeft, List<string> Told) RefusedWhile(
        string harm,
        string path,
        string other,
        Func<(RetErrorCode Result, QueryGameSvrRsp Reply)> ask,
        ServerProcess server
    )
    {
        server.Log.Clear();
        var good = File.ReadAllBytes(path);
        byte[] harmed;
        RetErrorCode result;
        if (harm == "locked by another program")
        {
            // Held as a program does that takes the file to itself: a read fails at once.
            using var held = new FileStream(path, FileMode.Open, FileAccess.ReadWrite, FileShare.None);
            harmed = good;
            result = ask().Result;
        }
        else
        {
            harmed = harm switch
            {
                "a byte changed" => [.. good[..^1], (byte)(good[^1] ^ 0xff)],
                "cut short" => good[..(good.Length / 2)],
                _ => File.ReadAllBytes(other),
            };
            File.WriteAllBytes(path, harmed);
            result = ask().Result;
        }

        string[] files =
        [
            .. Directory.GetFiles(server.Folder, "*.player*").Select(file => Path.GetFileName(file)).Order(),
        ];
        var isLeft = File.Exists(path) && File.ReadAllBytes(path).AsSpan().SequenceEqual(harmed);
        AwaitWarning(server);
        return (result, files, isLeft, [.. server.Log]);
    }

    /// <summary>
    /// Waits for a warning to come through the process's error output, however busy the machine, and then a little
    /// longer, for a second one that would follow it at once.
    /// </summary>
    private static void AwaitWarning(ServerProcess server)
    {
        var since = Stopwatch.GetTimestamp();
        while (!server.Log.Any(line => line.StartsWith("[warning]")) && Stopwatch.GetElapsedTime(since) < Patience)
        {
            Thread.Sleep(10);
        }

        Thread.Sleep(200);
    }

    private static readonly TimeSpan Patience = TimeSpan.FromSeconds(20);

    private static string RecordOf(string folder, string account) =>
        Directory
            .GetFiles(folder, "*.player")
            .Single(file => PlayerInfo.Parser.ParseFrom(File.ReadAllBytes(file)[64..]).AccountInfo.Account == account);
}
