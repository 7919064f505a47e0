using Kelm.Data;

namespace Kelm.LocalServer.Tests;

/// <summary>
/// A player who comes back into a battle, on the game's own tables and the test's own clock, reads the frames that it
/// missed whatever the others put in them.
/// </summary>
public sealed class HistoryTests
{
    private const int MissedFrames = 600;

    // How many frames come in a wait of the rig's, at most: the missed ones come in several.
    private const int FramesAWait = 100;

    private static readonly Table Tables = BuiltTables.Load(BuiltTables.DefaultFolder);

    [Fact]
    public void A_player_who_comes_back_reads_every_page_of_frames_full_of_fat_commands_and_plays_on()
    {
        using var rig = new Rig(realTables: Tables);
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
        while (last < MissedFrames)
        {
            var before = last;
            rig.RunUntil(() =>
            {
                foreach (var attacker in attackers)
                {
                    Assert.Null(attacker.Ended);
                    last = Math.Max(last, LastFrame(attacker) ?? 0);
                    attacker.Inbox.Clear();
                    attacker.Send(fat);
                }
                return last >= Math.Min(MissedFrames, before + FramesAWait);
            });
        }

        var back = new Line(rig, ada.Record.MatchInfo.Port);
        back.Do(ada.Admission());
        var pages = new List<(int First, int Count, int Bytes)>();
        var caught = 0;
        for (var since = rig.Time.GetTimestamp(); caught < MissedFrames; )
        {
            var asked = new GetHistoryFrameReq { StartFrame = caught + 1, Count = 500 };
            back.Send(Envelope.Encode(asked));
            rig.RunUntil(() => back.Ended is not null || back.All<GetHistoryFrameRsp>().Count > 0);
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
            Assert.True(rig.Time.GetElapsedTime(since).TotalSeconds < 20, $"Pages {string.Join(", ", pages)}");
        }

        Assert.True(pages.Count > 1, $"Pages {string.Join(", ", pages)}");
        var seat = ada.Record.MatchInfo.FighterHandle - 1;
        back.Send(Envelope.Encode(new ProcBattleReq { OperateCommand = Command(OperateCommandType.MoveCamera) }));
        var playing = rig.Time.GetTimestamp();
        rig.RunUntil(() =>
            back.All<BattleFrameNtf>().Exists(frame => frame.BattleFrameData.Any(entry => entry.SeatIndex == seat))
        );
        Assert.True(rig.Time.GetElapsedTime(playing).TotalSeconds < 10);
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
