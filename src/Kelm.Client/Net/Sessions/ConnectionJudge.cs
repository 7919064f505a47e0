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

    // How long, over how many updates, questions have waited with none of them answered, as of when; and whether they
    // began to wait so soon after the connection was last held up or slow that they are told only after a longer wait.
    private (TimeSpan Waited, int Updates, long At, bool IsUnsteady)? mAsked;

    // Why the player was told last that the connection is held up, while it is.
    private DisconnectReason? mHeldFor;

    // Whether the questions that wait have waited longer than a server that works takes to answer, told or not; and
    // when the connection last came out of such a wait, or out of a hold-up that was told.
    private bool mIsSlow;
    private long? mUnsteadyAt;

    /// <summary>Whether the player has been told that the connection is held up, and it still is.</summary>
    private bool IsHeldUp => mHeldFor is not null;

    /// <summary>Once an update: whether the link is lost and being restored.</summary>
    /// <param name="hearsAnswers">
    /// Whether the session's server is asked something that it answers: then a restored link takes back no word, as a
    /// server may take links and answer nothing on them, and the first answer does.
    /// </param>
    public void WatchLink(bool isRelinking, bool hearsAnswers)
    {
        if (!isRelinking)
        {
            mLostSince = null;
            if (mHeldFor == DisconnectReason.RelinkTimeout && !hearsAnswers)
            {
                Resume();
            }

            return;
        }

        var time = Time.Provider;
        mLostSince ??= time.GetTimestamp();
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
    /// <param name="patience">
    /// How long questions may wait with none answered before the player is told, unless the connection was held up or
    /// slow to answer lately (<see cref="ConnectionRules.UnsteadyPatience"/>).
    /// </param>
    /// <param name="note">What the host knows of its own server, for the words.</param>
    public void WatchAnswers(bool isWaiting, bool isBehind, TimeSpan patience, Func<string?> note)
    {
        if (!isWaiting)
        {
            StopAsking();
            return;
        }

        var time = Time.Provider;
        var now = time.GetTimestamp();
        var asked = mAsked
            ?? (
                TimeSpan.Zero,
                0,
                now,
                mUnsteadyAt is { } unsteady && time.GetElapsedTime(unsteady, now) < ConnectionRules.SteadyAnswers
            );
        var waited = asked.Waited + (isBehind ? TimeSpan.Zero : time.GetElapsedTime(asked.At, now));
        mAsked = (waited, asked.Updates + 1, now, asked.IsUnsteady);
        mIsSlow |= waited >= ConnectionRules.SilenceBeforeLoss;
        if (waited < patience || IsHeldUp)
        {
            return;
        }

        var told =
            asked.IsUnsteady && ConnectionRules.UnsteadyPatience > patience
                ? ConnectionRules.UnsteadyPatience
                : patience;
        if (told > patience && asked.Waited < patience)
        {
            SLogger.Info(
                $"The {session} server has answered nothing for {waited.TotalSeconds:0.0} s, within {ConnectionRules.SteadyAnswers.TotalSeconds:0} s of the last time that it was slow or held up: the player is told after {told.TotalSeconds:0} s."
            );
        }

        if (asked.Updates + 1 >= ConnectionRules.AnswerUpdates && waited >= told)
        {
            SLogger.Warning(
                $"The {session} server has answered nothing for {waited.TotalSeconds:0.0} s while a request waited; it is still asked."
            );
            HoldUp(DisconnectReason.ServerSilent, note());
        }
    }

    /// <summary>How long the questions have waited with none answered; zero when none waits.</summary>
    public TimeSpan Waited => mAsked?.Waited ?? TimeSpan.Zero;

    /// <summary>Forgets the questions that wait, as when they cannot be answered for a while, and not for silence.</summary>
    public void StopAsking()
    {
        mAsked = null;
        if (mIsSlow)
        {
            (mIsSlow, mUnsteadyAt) = (false, Time.Provider.GetTimestamp());
        }
    }

    /// <summary>The server has answered, or the link is restored.</summary>
    public void Answered()
    {
        StopAsking();
        Resume();
    }

    /// <summary>The connection has ended for good: nothing sent now is answered, and the player is told so.</summary>
    public void Lose(DisconnectReason reason, string? note = null)
    {
        (mHeldFor, mIsSlow, mUnsteadyAt, mAsked, mLostSince) = (null, false, null, null, null);
        ConnectionNotice.End(reason, note);
    }

    private void HoldUp(DisconnectReason reason, string? note = null)
    {
        mHeldFor = reason;
        ConnectionNotice.HoldUp(session, reason, note);
    }

    // The word goes at once, whatever came before: a connection that answers is not kept behind the dialog.
    private void Resume()
    {
        if (mHeldFor is null)
        {
            return;
        }

        (mHeldFor, mUnsteadyAt) = (null, Time.Provider.GetTimestamp());
        ConnectionNotice.Resume(session);
    }
}
