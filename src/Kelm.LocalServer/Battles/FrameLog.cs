namespace Kelm.LocalServer;

/// <summary>Collects the seats' commands into numbered frames, and keeps every frame for those who missed it.</summary>
internal sealed class FrameLog
{
    private readonly List<BattleFrameNtf> mFrames = [];
    private BattleFrameNtf mNext = new() { Frame = 1 };

    public int Count => mFrames.Count;

    /// <summary>
    /// A dragged stick sends a command for every drawn picture, so a frame keeps one command a seat and type: the
    /// latest, unless its sub type is lower. That way a stick's release is never lost to a drag.
    /// </summary>
    public void Add(int seat, SingleCommand command)
    {
        var entry = mNext.BattleFrameData.FirstOrDefault(entry => entry.SeatIndex == seat);
        if (entry is null)
        {
            mNext.BattleFrameData.Add(entry = new MultiFightFrameData { SeatIndex = seat, OperateCommand = new() });
        }

        var commands = entry.OperateCommand.Cmds;
        if (commands.FirstOrDefault(pending => pending.CommandType == command.CommandType) is not { } earlier)
        {
            commands.Add(command);
        }
        else if (command.SubCommandType >= earlier.SubCommandType)
        {
            commands[commands.IndexOf(earlier)] = command;
        }
    }

    public BattleFrameNtf Seal()
    {
        var frame = mNext;
        mFrames.Add(frame);
        mNext = new BattleFrameNtf { Frame = frame.Frame + 1 };
        return frame;
    }

    /// <summary>The frames from the first asked for, as many as were asked for and fit a page; at least one.</summary>
    public IEnumerable<BattleFrameNtf> History(int start, int count)
    {
        var bytes = 0;
        foreach (var frame in mFrames.Skip(Math.Max(start, 1) - 1).Take(Math.Min(count, ServerRules.FramesPerPage)))
        {
            var size = frame.CalculateSize();
            if (bytes > 0 && bytes + size > ServerRules.FramePageBytes)
            {
                yield break;
            }

            bytes += size;
            yield return frame;
        }
    }
}
