using ProtoComm;
using BattleFrameNtf = ProtoPkg.BattleFrameNtf;

namespace Kelm.Game;

/// <summary>Stands in for the battle server: makes frames from elapsed time and puts the player's commands into them.</summary>
internal sealed class LocalFrameSource(int seatIndex, Action<BattleFrameNtf> send)
{
    public const int FrameRate = 20;
    private const float FrameInterval = 1f / FrameRate;

    private float mElapse;
    private int mCurFrame;
    private OperateCommand? mCacheCmd;

    /// <summary>A frame carries one command of each type, and a lower sub-type never displaces a higher.</summary>
    public void FilterCommand(SingleCommand command)
    {
        var commands = (mCacheCmd ??= new()).Cmds;
        for (var i = 0; i < commands.Count; i++)
        {
            if (commands[i].CommandType != command.CommandType)
            {
                continue;
            }

            if (command.SubCommandType >= commands[i].SubCommandType)
            {
                commands[i] = command;
            }

            return;
        }
        commands.Add(command);
    }

    public void GenerateFrame(float seconds)
    {
        for (mElapse += seconds; mElapse > FrameInterval; mElapse -= FrameInterval)
        {
            var frame = new BattleFrameNtf { Frame = ++mCurFrame };
            if (mCacheCmd is not null)
            {
                frame.BattleFrameData.Add(
                    new MultiFightFrameData { SeatIndex = seatIndex, OperateCommand = mCacheCmd }
                );
            }

            mCacheCmd = null;
            send(frame);
        }
    }
}
