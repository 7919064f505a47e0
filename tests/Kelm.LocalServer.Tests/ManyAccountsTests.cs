using System.Diagnostics;
using System.Security.Cryptography;
using System.Text;
using System.Xml.Linq;

namespace Kelm.LocalServer.Tests;

/// <summary>A server of many accounts, in a process of its own on the game's content, as players meet it.</summary>
public sealed class ManyAccountsTests : IDisposable
{
    private const int Accounts = 10_000;
    private const string Key = "key";

    private readonly string mFolder = Directory.CreateTempSubdirectory("kelm-server-").FullName;
    private Process? mServer;

    public void Dispose()
    {
        Stop();
        Directory.Delete(mFolder, recursive: true);
    }

    [Fact]
    public void Ten_thousand_accounts_start_in_under_two_seconds_and_hold_the_server_under_250_MB()
    {
        var (model, emptyStart) = ModelRecord();
        var card = model.HeroSystemInfo.SkillCardInfoMap.Keys.Min();
        for (var i = 0; i < Accounts; i++)
        {
            var record = model.Clone();
            record.AccountInfo.Uid = 200_000 + (ulong)i;
            record.AccountInfo.Account = $"account {i}";
            record.RoleInfo.Nickname = $"Player {i}";
            record.FightDataInfo.RankGradeInfo.CurRankGradeExp = i % 997;
            record.HeroSystemInfo.SkillCardInfoMap[card].CurRankGradeExp = 100_000 + i;
            var digest = HMACSHA256.HashData(Encoding.UTF8.GetBytes(Key), Encoding.UTF8.GetBytes($"account {i}"));
            byte[] body = [.. digest, .. record.ToByteArray()];
            File.WriteAllBytes(
                Path.Combine(mFolder, $"{record.AccountInfo.Uid}.player"),
                [.. SHA256.HashData(body), .. body]
            );
        }

        var (port, started) = Timed(Start);
        using var rig = new Rig(port);

        // Players come and go, look at the rankings and for friends, and reach players who are not signed in.
        var ada = rig.SignIn("Ada");
        for (var i = 0; i < 20; i++)
        {
            using var regular = rig.SignIn($"account {i * 487}");
            Assert.Equal($"Player {i * 487}", regular.Record.RoleInfo.Nickname);
            using var newcomer = rig.SignIn($"Newcomer {i}");
        }
        ada.Do(
            new QueryRankReq
            {
                RankType = 1,
                Start = 1,
                Count = 50,
            }
        );
        var ranked = ada.Last<QueryRankRsp>().RankListArray;
        ada.Do(
            new QueryRankReq
            {
                RankType = 2,
                SubType = card,
                Start = 1,
                Count = 3,
            }
        );
        var rankedByCard = ada.Last<QueryRankRsp>().RankListArray.RankListInfo;
        ada.Do(new SearchPlayerWithNicknameReq { Nickname = "player 999", Count = 20 });
        var found = ada.Last<SearchPlayerWithNicknameRsp>().Uid;
        ada.Do(new QueryPlayerBriefInfoReq { QueryBriefType = 3, Uid = { found } });
        var details = ada.Last<QueryPlayerBriefInfoRsp>().BriefInfo;
        ada.Do(new ApplyFriendReq { Uid = found[0] });
        ada.Do(new RecommendFriendReq());
        var memory = ResidentMegabytes();

        // A machine so busy that a server without accounts takes over a second to start may take longer.
        Assert.True(
            started < TimeSpan.FromSeconds(Math.Max(2, emptyStart.TotalSeconds + 1)) && memory < 250,
            $"With {Accounts:N0} accounts the server took {started.TotalSeconds:F2} s to start, "
                + $"{emptyStart.TotalSeconds:F2} s without, and held {memory} MB."
        );
        Assert.True(ranked.TotalCount > Accounts + 41);
        Assert.Equal(
            [(209_999ul, 109_999), (209_998ul, 109_998), (209_997ul, 109_997)],
            rankedByCard.Select(row => (row.Key, row.Score))
        );
        Assert.Equal(
            ranked.RankListInfo.Select(row => row.Score).OrderDescending(),
            ranked.RankListInfo.Select(row => row.Score)
        );
        Assert.Equal([.. Enumerable.Range(0, 10).Select(i => 200_000ul + 9990 + (ulong)i)], found.Skip(1).Order());
        Assert.Equal(
            found.Select(uid => $"Player {uid - 200_000}"),
            details.Select(brief => brief.PlayerInfo.RoleInfo.Nickname)
        );
        Assert.NotEmpty(details[0].PlayerInfo.HeroSystemInfo.HeroInfoMap);
        Assert.NotEmpty(ada.Last<RecommendFriendRsp>().Uid);
    }

    /// <returns>
    /// The record of an account that has just named its role, as the server keeps it, and how long the server took to
    /// start without any.
    /// </returns>
    private (PlayerInfo, TimeSpan) ModelRecord()
    {
        var (port, started) = Timed(Start);
        using (var rig = new Rig(port))
        {
            rig.SignIn("Model");
        }

        Stop();
        var file = Directory.GetFiles(mFolder, "*.player").Single();
        var record = PlayerInfo.Parser.ParseFrom(File.ReadAllBytes(file)[64..]);
        File.Delete(file);
        return (record, started);
    }

    private static (T, TimeSpan) Timed<T>(Func<T> action)
    {
        var since = Stopwatch.GetTimestamp();
        var result = action();
        return (result, Stopwatch.GetElapsedTime(since));
    }

    /// <returns>The gateway's port, once the server answers.</returns>
    private int Start()
    {
        mServer = Process.Start(
            new ProcessStartInfo(
                "dotnet",
                [
                    "exec",
                    Path.Combine(AppContext.BaseDirectory, "Kelm.LocalServer.dll"),
                    "--data",
                    mFolder,
                    "--skip-tutorial",
                ]
            )
            {
                RedirectStandardOutput = true,
            }
        );
        Assert.NotNull(mServer);
        var url = mServer.StandardOutput.ReadLine() ?? "";
        using var http = new HttpClient(new HttpClientHandler { UseProxy = false }) { BaseAddress = new Uri(url) };
        var config = XElement.Parse(http.GetStringAsync("config.xml", TestContext.Current.CancellationToken).Result);
        return int.Parse(config.Descendants("Gateway").Single().Attribute("port")?.Value ?? "");
    }

    private long ResidentMegabytes()
    {
        var status = File.ReadAllLines($"/proc/{mServer!.Id}/status").Single(line => line.StartsWith("VmRSS:"));
        return long.Parse(status.Split(' ', StringSplitOptions.RemoveEmptyEntries)[1]) / 1024;
    }

    private void Stop()
    {
        if (mServer is { HasExited: false })
        {
            mServer.Kill();
            mServer.WaitForExit();
        }

        mServer?.Dispose();
        mServer = null;
    }
}
