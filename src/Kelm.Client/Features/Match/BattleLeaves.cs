namespace Kelm.Game;

/// <summary>
/// Carries the game's leave of each battle that it will not play until the server has taken it, and remembers the
/// battles left, so that a start that the server repeats for one of them enters nothing and costs nothing.
/// </summary>
/// <remarks>
/// The server keeps the player in a battle until told, and refuses every search meanwhile, so a leave that is lost or
/// refused would hold the player back for the battle's length. A leave that is refused or not answered goes again after
/// a pause that doubles, a few times, and then whenever a search is refused because the player is in a battle. The
/// first leave of a battle that a server starts in answer to a leave waits for a pace that grows the same way.
/// </remarks>
internal sealed class BattleLeaves
{
    private const float FirstPause = 1;
    private const float LastPause = 16;

    // How often a leave goes by itself before it waits for a search that the battle refuses.
    private const int Tries = 5;

    // The battles that are remembered as left, so many that a server's repeats cannot make them unbounded.
    private const int Remembered = 64;

    private readonly Dictionary<ulong, Leave> mLeaves = [];
    private readonly Queue<ulong> mOrder = new();
    private readonly Dictionary<ulong, Leave> mBySeq = [];

    // The first leave of a battle that comes within the last pause of the one before waits for the pace, which grows
    // with each such one; in seconds since the start, as the last first leave went or is due.
    private float mPace = FirstPause;
    private float mLastFirst = float.NegativeInfinity;

    /// <summary>Whether the game has left this battle, or is leaving it.</summary>
    public bool IsLeft(ulong battleUid) => battleUid != 0 && mLeaves.ContainsKey(battleUid);

    /// <summary>Leaves a battle before its seat is taken, until the server takes it; once for each battle.</summary>
    public void Add(ulong battleUid)
    {
        if (battleUid == 0 || mLeaves.ContainsKey(battleUid))
        {
            return;
        }

        var leave = mLeaves[battleUid] = new Leave(battleUid);
        mOrder.Enqueue(battleUid);
        if (mOrder.Count > Remembered)
        {
            Forget(mOrder.Dequeue());
        }

        var now = Time.RealSinceStart;
        var isQuiet = now - mLastFirst >= LastPause;
        mLastFirst = isQuiet ? now : Math.Max(now, mLastFirst + mPace);
        mPace = isQuiet ? FirstPause : Math.Min(mPace * 2, LastPause);
        if (mLastFirst - now is > 0 and var wait)
        {
            SLogger.InfoFormat("Battle {0} follows a leave at once: it is left in {1:0.0} s", battleUid, wait);
            leave.Next = Tweens.DelayedCall(wait, () => Send(leave)).SetUnscaledTime();
        }
        else
        {
            Send(leave);
        }
    }

    /// <summary>The server started a battle again that the game has left: it is said once in the log, and no more.</summary>
    public void Repeated(ulong battleUid)
    {
        if (mLeaves.TryGetValue(battleUid, out var leave) && !leave.IsRepeatTold)
        {
            leave.IsRepeatTold = true;
            SLogger.InfoFormat(
                "The server starts battle {0} again, which the game has left; it is not entered",
                battleUid
            );
        }
    }

    /// <summary>Takes the server's answer to a leave; a refused one goes again at its pause, as an unanswered one does.</summary>
    public void Answer(ulong seq, int ret)
    {
        if (!mBySeq.Remove(seq, out var leave) || leave.IsTaken)
        {
            return;
        }

        if (ret != 0)
        {
            SLogger.InfoFormat("The server refused to let the player out of battle {0}: {1}", leave.BattleUid, ret);
            return;
        }

        leave.IsTaken = true;
        leave.Next?.Kill();
        SLogger.InfoFormat("The server has let the player out of battle {0}", leave.BattleUid);
    }

    /// <summary>A search was refused as the player is in a battle: every leave not yet taken goes again now.</summary>
    public void Again()
    {
        foreach (var leave in mLeaves.Values.Where(leave => !leave.IsTaken))
        {
            (leave.Sent, leave.Pause) = (0, FirstPause * 2);
            Send(leave);
        }
    }

    public void Release()
    {
        foreach (var leave in mLeaves.Values)
        {
            leave.Next?.Kill();
        }

        (mPace, mLastFirst) = (FirstPause, float.NegativeInfinity);
        mLeaves.Clear();
        mOrder.Clear();
        mBySeq.Clear();
    }

    private void Send(Leave leave)
    {
        leave.Next?.Kill();
        if (leave.IsTaken || !mLeaves.ContainsKey(leave.BattleUid))
        {
            return;
        }

        if (leave.Sent >= Tries)
        {
            SLogger.InfoFormat("Battle {0} waits to be left until a search meets it", leave.BattleUid);
            return;
        }

        mBySeq[SendMsg.LeaveUnplayableBattleReq(leave.BattleUid)] = leave;
        leave.Sent++;
        leave.Next = Tweens.DelayedCall(leave.Pause, () => Send(leave)).SetUnscaledTime();
        leave.Pause = Math.Min(leave.Pause * 2, LastPause);
    }

    private void Forget(ulong battleUid)
    {
        if (mLeaves.Remove(battleUid, out var leave))
        {
            leave.Next?.Kill();
            foreach (var seq in mBySeq.Where(sent => sent.Value == leave).Select(sent => sent.Key).ToList())
            {
                mBySeq.Remove(seq);
            }
        }
    }

    private sealed class Leave(ulong battleUid)
    {
        public ulong BattleUid => battleUid;
        public bool IsTaken { get; set; }
        public bool IsRepeatTold { get; set; }
        public int Sent { get; set; }
        public float Pause { get; set; } = FirstPause * 2;
        public Tween? Next { get; set; }
    }
}
