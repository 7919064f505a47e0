using Google.Protobuf;
using ProtoComm;
using ProtoPkg;

namespace Kelm.Playtest;

/// <summary>What a misbehaving server does to its messages, for a <see cref="MeddlingNetwork"/> to do.</summary>
public static class Meddles
{
    /// <summary>A command type that no game knows.</summary>
    public const int UnsupportedCommandType = 77;

    /// <summary>The seats of a battle of three against three.</summary>
    public const int Seats = 6;

    // An unknown field, which a reader keeps aside without looking at it.
    private const int PaddingField = 1999;

    /// <summary>Adds commands of a type that the game does not support to every seat of a battle's frame.</summary>
    public static Msg WithUnsupportedCommands(Msg message, int perSeat)
    {
        if (message.CsBody?.BattleFrameNtf is not { } frame)
        {
            return message;
        }

        for (var seat = 0; seat < Seats; seat++)
        {
            var entry = frame.BattleFrameData.FirstOrDefault(entry => entry.SeatIndex == seat);
            if (entry is null)
            {
                frame.BattleFrameData.Add(entry = new MultiFightFrameData { SeatIndex = seat });
            }

            entry.OperateCommand ??= new();
            for (var i = 0; i < perSeat; i++)
            {
                entry.OperateCommand.Cmds.Add(new SingleCommand { CommandType = UnsupportedCommandType });
            }
        }

        return message;
    }

    /// <summary>Moves a battle's frame this many frames on, past any that the server has made.</summary>
    public static Msg FarAhead(Msg message, int frames)
    {
        if (message.CsBody?.BattleFrameNtf is { } frame)
        {
            frame.Frame += frames;
        }

        return message;
    }

    /// <summary>A win flag of no side.</summary>
    public const int UnknownWinFlag = 7;

    /// <summary>The cards of unknown ids that <see cref="WithWildSettlement"/> adds.</summary>
    public const int UnknownCards = 600;

    /// <summary>The server's verdict on a battle, its winner replaced by a flag of no side.</summary>
    public static Msg WithUnknownWinner(Msg message)
    {
        if (message.CsBody?.BattleReportNtf?.BattleStatistics is { } verdict)
        {
            verdict.WinTeamFlag = UnknownWinFlag;
        }

        return message;
    }

    /// <summary>
    /// A battle's settlement with every figure at the ends of its range and hundreds of cards of ids that no table
    /// has, the player's own cards first.
    /// </summary>
    public static Msg WithWildSettlement(Msg message)
    {
        if (message.CsBody?.BattleSettleNtf?.RankSettlement is not { } settlement)
        {
            return message;
        }

        settlement.AwardRankExp = int.MinValue;
        settlement.ExtraRankExp = int.MaxValue;
        settlement.LoseTimes = int.MaxValue;
        settlement.RoleExpChange.Clear();
        settlement.RoleExpChange.Add([
            new() { ChangeType = (int)RoleExpChangeType.Total, RoleExp = int.MaxValue },
            new() { ChangeType = (int)RoleExpChangeType.Settlement, RoleExp = int.MaxValue - 1 },
            new() { ChangeType = (int)RoleExpChangeType.MvpAward, RoleExp = int.MaxValue - 2 },
        ]);
        foreach (var card in settlement.SkillCard)
        {
            card.RankExpChange = int.MaxValue;
        }
        for (var i = 0; i < UnknownCards; i++)
        {
            settlement.SkillCard.Add(
                new RankSettlementSkillCard { SkillCardId = 900_000 + i, RankExpChange = int.MinValue + 245 + i }
            );
        }

        return message;
    }

    /// <summary>Gives the player of a whole record this level, whatever the tables have.</summary>
    public static Msg WithRoleLevel(Msg message, int level)
    {
        if (message.CsBody?.PlayerInfoNtf?.PlayerInfo?.RoleInfo is { } role)
        {
            role.RoleLevel = level;
        }

        return message;
    }

    /// <summary>A team invitation from a player whose name is this many letters long, in place of the message.</summary>
    public static Msg InvitationFromLongName(Msg message, int letters) =>
        new()
        {
            Head = new() { Cmd = (int)CSBody.CsBodyOneofCase.InviteToTeamNtf, Seq = message.Head?.Seq ?? 0 },
            CsBody = new()
            {
                InviteToTeamNtf = new()
                {
                    TeamId = 1,
                    Uid = 1,
                    Nickname = new string('W', letters),
                },
            },
        };

    /// <summary>The message grown by this many bytes, in a field that the game does not know.</summary>
    public static Msg Padded(Msg message, int bytes)
    {
        using var padding = new MemoryStream();
        var output = new CodedOutputStream(padding);
        output.WriteTag(PaddingField, WireFormat.WireType.LengthDelimited);
        output.WriteBytes(ByteString.CopyFrom(new byte[bytes]));
        output.Flush();
        var padded = message.Clone();
        padded.MergeFrom(padding.ToArray());
        return padded;
    }
}
