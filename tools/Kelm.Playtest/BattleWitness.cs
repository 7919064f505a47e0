using ProtoPkg;

namespace Kelm.Playtest;

/// <summary>Notes what this client makes of one online battle, so that it can be held against another's.</summary>
internal sealed class BattleWitness
{
    private readonly Dictionary<int, int> mLastCommandFrames = [];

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

    /// <summary>The hash of each frame that this client's simulation played.</summary>
    public FrameHashes Hashes { get; } = new();

    /// <summary>The number of the latest frame from the server.</summary>
    public int Frame { get; private set; }

    /// <summary>How many seats have given a command since that frame. Robots give none.</summary>
    public int CountPlayersSince(int frame) => mLastCommandFrames.Values.Count(last => last > frame);

    /// <summary>
    /// Checks that the verdict is valid and that the frames were played one after another up to it, and sums up the
    /// result. The verdict stops the battle wherever the simulation has got to, so the frames played may end up to
    /// <paramref name="longestCut"/> frames short of the verdict's.
    /// </summary>
    public string Testify(GameDriver game, int longestCut)
    {
        var verdict = BattleSystem.Instance.SettlementDataSystem?.GetBattleStatistics();
        game.Expect(verdict is not null, "a verdict");
        game.Expect(!BattleMgr.Instance.HasInconsistent, "every reported hash to agree");
        ExpectNone(game, Hashes.Fault(verdict.ReportSvrFrame, longestCut));
        var bases = string.Join(':', verdict.TeamBaseHealth.Select(entry => entry.Health));
        return $"battle {verdict.BattleUid}, won by team {verdict.WinTeamFlag} with {bases} at frame {verdict.ReportSvrFrame}";
    }

    /// <summary>Checks that another client began at the same frame and agrees on every frame that both played.</summary>
    /// <param name="whose">Whose the other frames are, as "the guest's".</param>
    public void HoldAgainst(GameDriver game, FrameHashes other, string whose) =>
        ExpectNone(game, Hashes.Disagreement(other, whose));

    private static void ExpectNone(GameDriver game, string? fault)
    {
        if (fault is not null)
        {
            game.Expect(false, fault);
        }
    }

    private void OnHash(CoreEvent e) => Hashes.Add(e.int1, e.ulong1);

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
