using System.Diagnostics;

namespace Kelm.LocalServer.Tests;

/// <summary>
/// A player who comes back into a battle, on a server in a process of its own, reads the frames that it missed
/// whatever the others put in them.
/// </summary>
public sealed class HistoryTests : IDisposable
{
    // So many times as fast, a frame comes every 25 ms: often enough for a page of them within seconds, and seldom
    // enough that each carries what every attacker sends.
    private const int Speed = 2;
    private const int MissedFrames = 600;

    private readonly ServerProcess mServer = ServerProcess.InNewFolder("kelm-history-");

    public void Dispose() => mServer.Dispose();

    [Fact]
    public void A_player_who_comes_back_reads_every_page_of_frames_full_of_fat_commands_and_plays_on()
    {
        using var rig = new Rig(mServer.Start("--speed", $"{Speed}"));
        var games = new[] { "Ada", "Bo", "Cy", "Di" }.Select(name => rig.SignIn(name)).ToArray();
        foreach (var game in games)
        {
            game.Do(Rig.Queue);
        }

        var battles = rig.Fight(games);
        var (ada, attackers) = (games[0], battles[1..]);
        battles[0].Dispose();

        // Each attacker fills every frame with one command of each type that is relayed, as long as the server takes.
        var fat = Fat();
        var last = 0;
        rig.WaitUntil(
            () =>
            {
                foreach (var attacker in attackers)
                {
                    Assert.Null(attacker.Ended);
                    last = Math.Max(last, LastFrame(attacker) ?? 0);
                    attacker.Inbox.Clear();
                    attacker.Send(fat);
                }
                return last >= MissedFrames;
            },
            60
        );

        var back = new Line(rig, ada.Record.MatchInfo.Port);
        back.Do(ada.Admission());
        var pages = new List<(int First, int Count, int Bytes)>();
        var caught = 0;
        for (var since = Stopwatch.GetTimestamp(); caught < MissedFrames; )
        {
            var asked = new GetHistoryFrameReq { StartFrame = caught + 1, Count = 500 };
            back.Send(Envelope.Encode(asked));
            rig.WaitUntil(() => back.Ended is not null || back.All<GetHistoryFrameRsp>().Count > 0, 20);
            Assert.True(
                back.Ended is null,
                $"The connection ended ({back.Ended}) on asking for frames from {asked.StartFrame}, after pages "
                    + string.Join(", ", pages)
            );

            var page = back.Last<GetHistoryFrameRsp>().BattleFrameNtfArray;
            back.Inbox.RemoveAll(message => message.Body is GetHistoryFrameRsp);
            Assert.Equal(Enumerable.Range(caught + 1, page.Count), page.Select(frame => frame.Frame));
            Assert.NotEmpty(page);
            pages.Add((caught + 1, page.Count, page.Sum(frame => frame.CalculateSize())));
            caught += page.Count;
            Assert.True(Stopwatch.GetElapsedTime(since).TotalSeconds < 20, $"Pages {string.Join(", ", pages)}");
        }

        Assert.True(pages.Count > 1, $"Pages {string.Join(", ", pages)}");
        var seat = ada.Record.MatchInfo.FighterHandle - 1;
        back.Send(Envelope.Encode(new ProcBattleReq { OperateCommand = Command(OperateCommandType.MoveCamera) }));
        rig.WaitUntil(
            () =>
                back.All<BattleFrameNtf>().Exists(frame => frame.BattleFrameData.Any(entry => entry.SeatIndex == seat)),
            10
        );
    }

    private static int? LastFrame(Line line) =>
        (line.Inbox.FindLast(message => message.Body is BattleFrameNtf).Body as BattleFrameNtf)?.Frame;

    /// <summary>One command of every type that is relayed, each with as many arguments as any, at their longest.</summary>
    private static byte[] Fat() =>
        Envelope.Encode(
            new ProcBattleReq
            {
                OperateCommand = new()
                {
                    Cmds =
                    {
                        new[] { 1, 2, 3, 6, 9, 10, 11, 12 }.Select(type =>
                        {
                            var command = Command((OperateCommandType)type);
                            command.Cmds[0].SubCommandType = int.MinValue;
                            command.Cmds[0].Data.Add([int.MinValue, int.MinValue, int.MinValue]);
                            command.Cmds[0].Data64.Add(Enumerable.Repeat(long.MinValue + 1, 6));
                            return command.Cmds[0];
                        }),
                    },
                },
            }
        );

    private static OperateCommand Command(OperateCommandType type) =>
        new() { Cmds = { new SingleCommand { CommandType = (int)type } } };
}
