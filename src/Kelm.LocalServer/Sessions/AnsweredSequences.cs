namespace Kelm.LocalServer;

/// <summary>
/// The sequence numbers that a session has answered, as far back as its client may still repeat one. A client numbers
/// its requests upwards and, after a relink, repeats only those that it has no answer to, which are the latest; so a
/// number older than the last <see cref="ServerRules.AnsweredRequests"/> answered counts as answered, and no client makes
/// the list grow.
/// </summary>
internal sealed class AnsweredSequences
{
    private readonly SortedSet<ulong> mNumbers = [];

    // Every number up to this one counts as answered.
    private ulong mForgotten;

    /// <summary>False when the number counts as answered already.</summary>
    public bool Add(ulong sequence)
    {
        if (sequence <= mForgotten || !mNumbers.Add(sequence))
        {
            return false;
        }

        if (mNumbers.Count > ServerRules.AnsweredRequests)
        {
            mForgotten = mNumbers.Min;
            mNumbers.Remove(mForgotten);
        }

        return true;
    }

    /// <summary>Forgets every number but this one: a login starts a new count, from wherever it begins.</summary>
    public void Restart(ulong sequence)
    {
        mNumbers.Clear();
        mNumbers.Add(sequence);
        mForgotten = 0;
    }
}
