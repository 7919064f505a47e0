using System.Text;

namespace Kelm.Battle;

/// <summary>
/// Plays one battle on the caller's thread, with no presentation, from the tables that are loaded. For tools and
/// tests; a process holds one battle at a time.
/// </summary>
public sealed class HeadlessBattle : IDisposable
{
    private readonly bool mWasThreaded = BattleConst.UseMultiThread;
    private readonly List<BattleMsg> mEvents = [];
    private readonly EventDigest mDigest = new();
    private readonly bool mRecycleEvents;

    /// <summary>Prepares and starts the battle.</summary>
    /// <param name="recycleEvents">
    /// Whether a frame's events may be raised again once the next frame is stepped, which spares allocating them: for
    /// a caller that keeps none of them past that, nor anything they hold.
    /// </param>
    public HeadlessBattle(BattleData data, bool guideLevel = false, bool recycleEvents = false)
    {
        mRecycleEvents = recycleEvents;
        BattleConst.UseMultiThread = false;
        ReadTextsFromTables();
        BattleMsgQueue.Instance.Init();
        try
        {
            Battle.Instance.PrepareBattle(data, guideLevel, enableSync: true);
            Battle.Instance.StartBattle();
        }
        catch
        {
            Dispose();
            throw;
        }
        Collect();
    }

    /// <summary>Frames handed in so far, those of the start delay included.</summary>
    public int Frames { get; private set; }
    public BattleResultInfo? Result { get; private set; }
    public ulong Digest => mDigest.Value;

    /// <summary>
    /// The events of the latest frame; before the first, those of preparation and start. Where events are recycled,
    /// they hold until the next frame is stepped.
    /// </summary>
    public IReadOnlyList<BattleMsg> Events => mEvents;

    /// <summary>Lets the battle read its formula files from where the table store reads.</summary>
    public static void ReadTextsFromTables() =>
        BattleRes.SetLoader(
            path => Table.Instance.LoadAllBytes(path) is { } bytes ? Encoding.UTF8.GetString(bytes) : null,
            Table.Instance.ReleaseResource
        );

    /// <summary>Executes the next frame, with the given commands.</summary>
    public void Step(params ReadOnlySpan<(int Seat, SingleCommand Command)> commands)
    {
        var frame = new BattleFrameNtf { Frame = Frames + 1 };
        foreach (var (seat, command) in commands)
        {
            frame.BattleFrameData.Add(
                new ProtoComm.MultiFightFrameData
                {
                    SeatIndex = seat,
                    OperateCommand = new() { Cmds = { command } },
                }
            );
        }
        Step(frame);
    }

    /// <exception cref="InvalidOperationException">The simulation failed; the cause is the inner exception.</exception>
    public void Step(BattleFrameNtf frame)
    {
        Frames++;
        Battle.Instance.ExeFrameMsg(frame);
        Collect();
    }

    /// <summary>Plays frames without commands until the battle is decided or has seen that many.</summary>
    public BattleResultInfo? PlayToResult(int maxFrames)
    {
        while (Result is null && Frames < maxFrames)
        {
            Step();
        }
        return Result;
    }

    public void Dispose()
    {
        BattleConst.UseMultiThread = mWasThreaded;
        BattleRes.ClearLoader();
        Battle.Instance.CleanupBattle();
    }

    private void Collect()
    {
        if (Battle.Instance.Failure is { } failure)
        {
            throw new InvalidOperationException($"The battle failed in frame {Frames}.", failure);
        }
        if (mRecycleEvents)
        {
            SyncMgr.Instance.Recycle(mEvents);
        }
        mEvents.Clear();
        BattleMsgQueue.Instance.GetMsgs(mEvents);
        foreach (var msg in mEvents)
        {
            mDigest.Add(msg);
            Result ??= msg.CsBody.BattleResult?.BattleResultInfo;
        }
    }
}
