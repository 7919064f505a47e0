using Google.Protobuf;
using ProtoComm;

namespace Kelm.Battle;

/// <summary>
/// Replays a match from the frames that its server sealed, as every client plays it. What goes in and out is encoded
/// messages and numbers, so that a host can load the simulation in an assembly context of its own, beside a battle
/// that it plays itself. One replay at a time, like any battle of a process.
/// </summary>
public sealed class BattleReplay : IDisposable
{
    private readonly MatchInfo mMatch;
    private readonly HeadlessBattle mBattle;

    /// <param name="match">An encoded <see cref="MatchInfo"/>.</param>
    /// <exception cref="InvalidDataException">The match cannot be played on the loaded tables.</exception>
    public BattleReplay(byte[] match)
    {
        mMatch = MatchInfo.Parser.ParseFrom(match);
        var data = MatchStart.Create(mMatch) ?? throw new InvalidDataException("The match cannot be played.");
        mBattle = new HeadlessBattle(data, recycleEvents: true);
    }

    /// <summary>The encoded statistics of the result, as a client reports them; null until the battle is decided.</summary>
    public byte[]? Outcome { get; private set; }

    /// <summary>Loads the tables, maps and formulas, replacing what was loaded.</summary>
    /// <param name="log">Receives the simulation's warnings and errors.</param>
    public static void Load(Func<string, byte[]?> files, Action<string> log)
    {
        SLogger.WarningFunc = SLogger.ErrorFunc = text => log(text);
        SLogger.WarningFormatFunc = SLogger.ErrorFormatFunc = (format, values) => log(SLogger.Compose(format, values));
        Table.Instance.Reload(files);
    }

    /// <summary>Executes the next frame, an encoded <see cref="BattleFrameNtf"/>.</summary>
    /// <returns>The hash that the frame computed, with the number that clients report it under; null when none.</returns>
    /// <exception cref="InvalidOperationException">The simulation failed.</exception>
    public (int Frame, uint Hash)? Step(byte[] frame)
    {
        mBattle.Step(BattleFrameNtf.Parser.ParseFrom(frame));
        (int, uint)? hash = null;
        foreach (var msg in mBattle.Events)
        {
            if (msg.CsBody.FrameHash is { } reported)
            {
                hash = (reported.Frame, reported.Hash);
            }
        }

        if (Outcome is null && mBattle.Result is { } result)
        {
            Outcome = MatchOutcome.Report(result, mMatch).ToByteArray();
        }
        return hash;
    }

    public void Dispose() => mBattle.Dispose();
}
