/*
 * Checks how battle frames that arrive from a server are put in order, and how a client makes its
 * own. A FrameSequencer passes frames on by number and holds back what lies past a gap; LostFrames
 * then tells what to ask for, and AddHistory takes the answer, which closes the gap or ends in a
 * Failure. A LocalFrameSource gathers commands and turns them into numbered frames as time is fed
 * to it. Both hand their frames to a callback, where the tests collect them.
 */
using BattleFrameNtf = ProtoPkg.BattleFrameNtf;

namespace Kelm.Client.Tests;

public sealed class FrameTests
{
    [Theory]
    [InlineData(new[] { 1, 2, 4, 3, 5 }, 5, 0, 0)]
    [InlineData(new[] { 1, 1, 3, 3, 2, 2, 4 }, 4, 0, 0)]
    // The frame after the jump bears it out.
    [InlineData(new[] { 1, 700, 701 }, 1, 2, 700)]
    // 3 waits behind 4, which came first, until the server sends it again.
    [InlineData(new[] { 1, 4, 3, 2 }, 2, 3, 3)]
    [InlineData(new[] { 1, 4, 3, 2, 3 }, 4, 0, 0)]
    public void Frames_pass_once_and_in_order_and_a_gap_is_asked_for(
        int[] arrivals,
        int passed,
        int lostStart,
        int lostCount
    )
    {
        List<int> seen = [];
        var frames = new FrameSequencer(frame => seen.Add(frame.Frame));

        foreach (var number in arrivals)
        {
            frames.Add(new() { Frame = number });
        }

        // Comparing with the whole run from 1 catches a frame that is skipped, repeated or out of
        // order alike.
        Assert.Equal(Enumerable.Range(1, passed), seen);
        Assert.Equal((lostStart, lostCount), frames.LostFrames);
        // Frames still held back count too: after 1, 4, 3, 2 the highest is 4, though only 1 and 2
        // have passed.
        Assert.Equal(arrivals.Max(), frames.MaxRecvFrame);
    }

    [Theory]
    [InlineData("a short answer", new[] { 2, 3, 4 }, null)]
    [InlineData("an answer from before the gap", new[] { 1, 2, 3, 4 }, null)]
    [InlineData("an empty answer", new int[0], "the server has no frames from 2, though it sent frame 5")]
    [InlineData("an answer past the gap", new[] { 3, 4 }, "the server has no frames from 2, though it sent frame 5")]
    [InlineData("too many held back", new int[0], "1200 frames wait behind the missing frame 2")]
    public void A_gap_that_the_server_leaves_open_stops_the_frames_and_lets_go_of_those_held(
        string what,
        int[] history,
        string? failure
    )
    {
        List<int> seen = [];
        var frames = new FrameSequencer(frame => seen.Add(frame.Frame));
        frames.Add(new() { Frame = 1 });
        frames.Add(new() { Frame = 5 });
        var held = what == "too many held back" ? FrameSequencer.MaxHeldFrames : 0;
        // Frame 5 waits already, so this many more reach the limit on held frames, and the failure
        // comes without any answer from the server.
        for (var frame = 6; frame < 6 + held; frame++)
        {
            frames.Add(new() { Frame = frame });
        }

        if (held == 0)
        {
            frames.AddHistory([.. history.Select(number => new BattleFrameNtf { Frame = number })]);
        }

        Assert.Equal(failure, frames.Failure);
        // After a failure, frame 5 must not slip through behind the gap.
        Assert.Equal(failure is null ? [1, 2, 3, 4, 5] : [1], seen);
        // Nothing is left to ask for, whether the gap was closed or given up.
        Assert.Equal((0, 0), frames.LostFrames);
    }

    [Theory]
    [InlineData("one frame a hundred thousand ahead", new[] { 1, 2, 100_003, 4, 3 }, false, 4, 1, 4)]
    [InlineData("two of them, far apart", new[] { 1, 100_000, 300_000, 2 }, false, 2, 2, 2)]
    [InlineData("one a thousand ahead", new[] { 1, 2, 1002, 4, 3 }, false, 4, 1, 4)]
    [InlineData("one far ahead, then one far behind it", new[] { 1, 100_000, 5000, 2 }, false, 2, 2, 2)]
    [InlineData("a battle joined late", new[] { 3000, 1, 2 }, false, 2, 0, 3000)]
    [InlineData("a jump that the next frame bears out", new[] { 1, 5000, 5001 }, false, 1, 0, 5001)]
    [InlineData("a jump that the server's history denies", new[] { 1, 5000, 5001 }, true, 1, 2, 1)]
    public void A_frame_far_past_the_battle_is_left_out_and_counted_and_the_battle_goes_on(
        string what,
        int[] arrivals,
        bool isHistoryEmpty,
        int passed,
        int dropped,
        int maxRecvFrame
    )
    {
        List<int> seen = [];
        var frames = new FrameSequencer(frame => seen.Add(frame.Frame));
        List<object?[]> told = [];
        SLogger.LogFormatDelegate tell = (_, values) => told.Add(values);
        // The logger is static, so the handler would outlive this test if it were not removed in
        // the finally block.
        SLogger.WarningFormatFunc += tell;
        try
        {
            foreach (var number in arrivals)
            {
                frames.Add(new() { Frame = number });
            }
            if (isHistoryEmpty)
            {
                // With frames truly held behind a gap an empty answer is a failure, but here it
                // disproves the jump: 5000 and 5001 are dropped and the highest frame falls back
                // to 1.
                frames.AddHistory([]);
            }
        }
        finally
        {
            SLogger.WarningFormatFunc -= tell;
        }

        // The frame left out, then the one it lies far past.
        Assert.All(told, values => Assert.True((int)values[0]! > (int)values[1]! + FrameSequencer.FarAheadFrames));

        Assert.True(frames.Failure is null, $"{what}: {frames.Failure}");
        Assert.Equal(Enumerable.Range(1, passed), seen);
        Assert.Equal((dropped, maxRecvFrame), (frames.DroppedFrames, frames.MaxRecvFrame));
        // The next frame in turn must still pass, which shows that the far frames did not block
        // the sequence.
        frames.Add(new() { Frame = passed + 1 });
        Assert.Equal(passed + 1, seen[^1]);
    }

    [Fact]
    public void Local_frames_follow_the_clock_and_the_first_carries_one_command_of_each_type()
    {
        List<BattleFrameNtf> frames = [];
        var source = new LocalFrameSource(seatIndex: 2, frames.Add);
        foreach (var (index, (type, subType)) in new[] { (2, 1), (1, 1), (2, 1), (1, 0) }.Index())
        {
            source.FilterCommand(
                new()
                {
                    CommandType = type,
                    SubCommandType = subType,
                    Data = { index },
                }
            );
        }

        source.GenerateFrame(0.04f);
        Assert.Empty(frames);
        // One call can owe several frames: the first call made none, and this one makes two.
        source.GenerateFrame(0.08f);

        Assert.Equal([1, 2], frames.Select(frame => frame.Frame));
        var seat = Assert.Single(frames[0].BattleFrameData);
        Assert.Equal(2, seat.SeatIndex);
        // The later (2, 1), with data 2, takes the place of the first one, while (1, 0) does not
        // displace (1, 1), which keeps data 1.
        Assert.Equal([2, 1], seat.OperateCommand.Cmds.Select(command => command.Data[0]));
        // The commands went out with frame 1 and are not sent again.
        Assert.Empty(frames[1].BattleFrameData);
    }
}
