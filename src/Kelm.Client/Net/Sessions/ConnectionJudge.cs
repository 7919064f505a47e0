using Kelm.Transport;

namespace Kelm.Game;

/// <summary>
/// Judges, from what one session sees of its server, whether the player is told that the connection is held up or has
/// ended, and when that word is taken back: a link lost too long, questions left unanswered, a connection that ended.
/// Every road to the connection's dialog goes through a judge, and its words through <see cref="ConnectionNotice"/>.
/// </summary>
public sealed class ConnectionJudge(ESessionType session)
{
    // Since when the link has been lost and is being restored.
    private long? mLostSince;

    // How long, over how many updates, questions have waited with none of them answered, as of when.
    private (TimeSpan Waited, int Updates, long At)? mAsked;

    // Why the player was told last that the connection is held up, while it is; whether that came so soon after the
    // word was last taken back that the connection must now prove steady first, and since when it has.
    private DisconnectReason? mHeldFor;
    private bool mIsUnsteady;
    private long? mSteadySince;
    private long? mResumedAt;

    /// <summary>Whether the player has been told that the connection is held up, and it still is.</summary>
    private bool IsHeldUp => mHeldFor is not null;

    /// <summary>Once an update: whether the link is lost and being restored.</summary>
    public void WatchLink(bool isRelinking)
    {
        if (!isRelinking)
        {
            mLostSince = null;
            if (mHeldFor == DisconnectReason.RelinkTimeout)
            {
                Works();
            }

            WatchSteadiness();
            return;
        }

        var time = Time.Provider;
        mLostSince ??= time.GetTimestamp();
        mSteadySince = null;
        if (!IsHeldUp && time.GetElapsedTime(mLostSince.Value) >= ConnectionRules.RelinkPatience)
        {
            SLogger.Warning(
                $"The {session} connection's link has been lost for {ConnectionRules.RelinkPatience.TotalSeconds:0} s."
            );
            HoldUp(DisconnectReason.RelinkTimeout);
        }
    }

    /// <summary>
    /// Once an update while the server is asked: whether a question waits for its answer, and whether the last update
    /// left messages unread, whose time counts for nothing as the answer may be among them.
    /// </summary>
    /// <param name="patience">How long questions may wait with none answered before the player is told.</param>
    /// <param name="note">What the host knows of its own server, for the words.</param>
    public void WatchAnswers(bool isWaiting, bool isBehind, TimeSpan patience, Func<string?> note)
    {
        if (!isWaiting)
        {
            mAsked = null;
            WatchSteadiness();
            return;
        }

        var time = Time.Provider;
        var now = time.GetTimestamp();
        var asked = mAsked ?? (TimeSpan.Zero, 0, now);
        var waited = asked.Waited + (isBehind ? TimeSpan.Zero : time.GetElapsedTime(asked.At, now));
        mAsked = (waited, asked.Updates + 1, now);
        if (waited >= ConnectionRules.SilenceBeforeLoss)
        {
            mSteadySince = null;
        }

        if (asked.Updates + 1 >= ConnectionRules.AnswerUpdates && waited >= patience && !IsHeldUp)
        {
            SLogger.Warning(
                $"The {session} server has answered nothing for {waited.TotalSeconds:0.0} s while a request waited; it is still asked."
            );
            HoldUp(DisconnectReason.ServerSilent, note());
        }

        WatchSteadiness();
    }

    /// <summary>How long the questions have waited with none answered; zero when none waits.</summary>
    public TimeSpan Waited => mAsked?.Waited ?? TimeSpan.Zero;

    /// <summary>Forgets the questions that wait, as when they cannot be answered for a while, and not for silence.</summary>
    public void StopAsking() => mAsked = null;

    /// <summary>The server has answered, or the link is restored.</summary>
    public void Answered()
    {
        mAsked = null;
        Works();
    }

    /// <summary>The connection has ended for good: nothing sent now is answered, and the player is told so.</summary>
    public void Lose(DisconnectReason reason, string? note = null)
    {
        (mHeldFor, mIsUnsteady, mSteadySince, mAsked, mLostSince) = (null, false, null, null, null);
        ConnectionNotice.End(reason, note);
    }

    private void HoldUp(DisconnectReason reason, string? note = null)
    {
        var time = Time.Provider;
        mIsUnsteady = mResumedAt is { } resumed && time.GetElapsedTime(resumed) < ConnectionRules.SteadyAnswers;
        (mHeldFor, mSteadySince) = (reason, null);
        ConnectionNotice.HoldUp(session, reason, note);
        if (mIsUnsteady)
        {
            SLogger.Info(
                $"The {session} connection was held up again within {ConnectionRules.SteadyAnswers.TotalSeconds:0} s of working: the word stays until it works that long."
            );
        }
    }

    // The connection works again: at once after a steady spell, else once it has gone on working for a while.
    private void Works()
    {
        if (mHeldFor is null)
        {
            return;
        }

        if (!mIsUnsteady)
        {
            Resume();
            return;
        }

        mSteadySince ??= Time.Provider.GetTimestamp();
    }

    private void WatchSteadiness()
    {
        if (
            mHeldFor is not null
            && mSteadySince is { } since
            && Time.Provider.GetElapsedTime(since) >= ConnectionRules.SteadyAnswers
        )
        {
            Resume();
        }
    }

    private void Resume()
    {
        (mHeldFor, mIsUnsteady, mSteadySince, mResumedAt) = (null, false, null, Time.Provider.GetTimestamp());
        ConnectionNotice.Resume(session);
    }
}
