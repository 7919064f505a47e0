using ProtoPkg;

namespace Kelm.Playtest;

/// <summary>Notes what this client makes of one online battle, so that it can be held against another's.</summary>
internal sealed class BattleWitness
{
    private readonly Dictionary<int, int> mLastCommandFrames = [];
    private readonly HashSet<int> mHashedFrames = [];
    private ulong mDigest;

    /// <summary>Begins after the sign-in, and ends with the game.</summary>
    public BattleWitness()
    {
        EventMgr.Instance.Register(EEventType.SystemSyncFrameHash, OnHash);
        NetMgr
            .Instance
            .Battle
            ?.ConnClient.OnReceive += (buffer, length, _) =>
                OnFrame(Msg.Parser.ParseFrom(buffer, 0, length).CsBody?.BattleFrameNtf);
    }

    /// <summary>The number of the latest frame from the server.</summary>
    public int Frame { get; private set; }

    /// <summary>How many seats have given a command since that frame. Robots give none.</summary>
    public int CountPlayersSince(int frame) => mLastCommandFrames.Values.Count(last => last > frame);

    /// <summary>Checks that the verdict is valid, and sums up the result and the hash of every frame.</summary>
    public string Testify(GameDriver game)
    {
        var verdict = BattleSystem.Instance.SettlementDataSystem?.GetBattleStatistics();
        game.Expect(verdict is not null, "a verdict");
        game.Expect(!BattleMgr.Instance.HasInconsistent, "every reported hash to agree");
        game.Expect(mHashedFrames.Count > 0, "frames to be hashed");
        var bases = string.Join(':', verdict.TeamBaseHealth.Select(entry => entry.Health));
        return $"battle {verdict.BattleUid}, won by team {verdict.WinTeamFlag} with {bases} at frame {verdict.ReportSvrFrame}, "
            + $"{mHashedFrames.Count} hashes, digest {mDigest:x16}";
    }

    private void OnHash(CoreEvent e)
    {
        if (mHashedFrames.Add(e.int1))
        {
            mDigest = unchecked(mDigest * 31 + e.ulong1);
        }
    }

    private void OnFrame(BattleFrameNtf? frame)
    {
        if (frame is null)
        {
            return;
        }

        Frame = frame.Frame;
        foreach (var seat in frame.BattleFrameData)
        {
            mLastCommandFrames[seat.SeatIndex] = Frame;
        }
    }
}
