namespace Kelm.Game;

/// <summary>
/// Carries the game's leave of each battle that it will not play until the server has taken it, and remembers the
/// battles left, so that a start that the server repeats for one of them enters nothing and costs nothing.
/// </summary>
/// <remarks>
/// The server keeps the player in a battle until told, and refuses every search meanwhile, so a leave that is lost or
/// refused would hold the player back for the battle's length. A leave that is refused or not answered goes again after
/// a pause that doubles, a few times, and then whenever a search is refused because the player is in a battle. The
/// first leave of a battle that a server starts in answer to a leave waits for a pace that grows the same way. Such
/// battles (any that start within the last pause of a leave), and those that start while the game plays another, may
/// be none that the game asked for: a few of them are left between two searches, and the rest only once a search meets
/// them, so that a server that answers each leave with another start gets a bounded number of leaves in all.
/// </remarks>
internal sealed class BattleLeaves
{
    private const float FirstPause = 1;

    /// <summary>The longest pause, in seconds, between two leaves of a battle, or before the first.</summary>
    internal const float LastPause = 16;

    /// <summary>How long, in seconds, a leave waits for its answer before it goes again.</summary>
    internal const float AnswerWait = FirstPause * 2;

    // How often a leave goes by itself before it waits for a search that the battle refuses.
    private const int Tries = 5;

    /// <summary>How many battles that the game did not ask for it leaves by itself between two searches.</summary>
    internal const int UnaskedBattles = 3;

    // The battles that are remembered as left, so many that a server's repeats cannot make them unbounded.
    private const int Remembered = 64;

    private readonly Dictionary<ulong, Leave> mLeaves = [];
    private readonly Queue<ulong> mOrder = new();
    private readonly Dictionary<ulong, Leave> mBySeq = [];

    // The first leave of a battle that comes within the last pause of the one before waits for the pace, which grows
    // with each such one; in seconds since the start, as the last first leave went or is due.
    private float mPace = FirstPause;
    private float mLastFirst = float.NegativeInfinity;

    // When any leave last went, in seconds since the start.
    private float mLastSent = float.NegativeInfinity;

    // The battles not asked for that were left since the last search, and whether the rest were said to wait.
    private int mUnasked;
    private bool mIsUnaskedTold;

    /// <summary>Whether the game has left this battle, or is leaving it.</summary>
    public bool IsLeft(ulong battleUid) => battleUid != 0 && mLeaves.ContainsKey(battleUid);

    /// <summary>Leaves a battle before its seat is taken, until the server takes it; once for each battle.</summary>
    /// <param name="isAsked">Whether the battle came of what the game asked for, rather than while it played another.</param>
    public void Add(ulong battleUid, bool isAsked = true)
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

        // A battle that starts within the last pause of any leave may be the server's answer to it.
        var now = Time.RealSinceStart;
        var isQuiet = now - mLastFirst >= LastPause;
        var isAnswer = now - mLastSent < LastPause;
        if ((!isAsked || isAnswer) && ++mUnasked > UnaskedBattles)
        {
            leave.Sent = Tries;
            if (!mIsUnaskedTold)
            {
                mIsUnaskedTold = true;
                SLogger.InfoFormat(
                    "Battle {0} and the later ones that the game did not ask for wait to be left until a search meets them",
                    battleUid
                );
            }

            return;
        }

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

    /// <summary>The player searches: battles not asked for are left again by themselves, a few of them.</summary>
    public void NewSearch() => (mUnasked, mIsUnaskedTold) = (0, false);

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

    /// <summary>
    /// Takes the server's answer to a leave; a refused one goes again at its pause, as an unanswered one does. Says
    /// whether it answered a leave of the game's.
    /// </summary>
    public bool Answer(ulong seq, int ret)
    {
        if (!mBySeq.Remove(seq, out var leave) || leave.IsTaken)
        {
            return false;
        }

        if (ret != 0)
        {
            if (!leave.IsRefusalTold)
            {
                leave.IsRefusalTold = true;
                SLogger.InfoFormat("The server refused to let the player out of battle {0}: {1}", leave.BattleUid, ret);
            }

            return true;
        }

        leave.IsTaken = true;
        leave.Next?.Kill();
        SLogger.InfoFormat("The server has let the player out of battle {0}", leave.BattleUid);
        return true;
    }

    /// <summary>
    /// Sends again now every leave not yet taken: as a search is made, those that are still being tried, so that the
    /// server takes them before the search; as a search is refused because the player is in a battle, those too that
    /// wait for it, less any that went just now. Says whether any went.
    /// </summary>
    public bool Again(bool isRefused)
    {
        var now = Time.RealSinceStart;
        var isSent = false;
        foreach (var leave in mLeaves.Values.Where(leave => !leave.IsTaken))
        {
            if (isRefused ? now - leave.LastSent < FirstPause : leave.Sent >= Tries)
            {
                continue;
            }

            (leave.Sent, leave.Pause, isSent) = (0, AnswerWait, true);
            Send(leave);
        }

        return isSent;
    }

    public void Release()
    {
        foreach (var leave in mLeaves.Values)
        {
            leave.Next?.Kill();
        }

        (mPace, mLastFirst, mLastSent) = (FirstPause, float.NegativeInfinity, float.NegativeInfinity);
        (mUnasked, mIsUnaskedTold) = (0, false);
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
        (leave.Sent, leave.LastSent) = (leave.Sent + 1, Time.RealSinceStart);
        mLastSent = leave.LastSent;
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
        public bool IsRefusalTold { get; set; }
        public int Sent { get; set; }
        public float LastSent { get; set; } = float.NegativeInfinity;
        public float Pause { get; set; } = AnswerWait;
        public Tween? Next { get; set; }
    }
}
