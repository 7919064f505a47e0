namespace Kelm.Game;

/// <summary>
/// Numbers a session's requests, and keeps each until its reply has come, or until it is withdrawn: a request that the
/// player was told had failed, or the oldest once the cache is full, is never sent again.
/// </summary>
public sealed class SessionSequence
{
    public const int MaxSequenceCount = 50;

    // The withdrawn numbers that are remembered, so that a late reply to one is known for what it is.
    private const int WithdrawnMemory = 64;

    private readonly SortedDictionary<ulong, byte[]> mCached = [];
    private readonly Dictionary<ulong, Func<bool>?> mWithdrawn = [];
    private readonly Queue<ulong> mWithdrawnOrder = new();

    // A random start keeps the server from taking a new session's request for the repeat of an old one.
    private ulong mSequence = (ulong)Random.Shared.NextInt64((long)Utils.GetUnixTimeStamp());

    public ulong GetSequence() => ++mSequence;

    /// <summary>Keeps a request under the number that was handed out last; the oldest gives way past the bound.</summary>
    public void SetSequence(byte[] bytes)
    {
        mCached.Add(mSequence, bytes);
        if (mCached.Count > MaxSequenceCount)
        {
            SLogger.WarningFormat("Sequence超出最大容量。当前:{0}，最大:{1}", mCached.Count, MaxSequenceCount);
            Withdraw(mCached.Keys.First());
        }
    }

    public bool IsCached(ulong seq) => mCached.ContainsKey(seq);

    public void RemoveCachedMsg(ulong seq) => mCached.Remove(seq);

    /// <summary>Drops a request that is no longer to be answered, and remembers its number.</summary>
    /// <param name="undo">
    /// Undoes the request once the server shows that it carried it out, and says whether it did; tried until it does.
    /// </param>
    public void Withdraw(ulong seq, Func<bool>? undo = null)
    {
        if (!mCached.Remove(seq))
        {
            return;
        }

        if (mWithdrawnOrder.Count == WithdrawnMemory)
        {
            mWithdrawn.Remove(mWithdrawnOrder.Dequeue());
        }

        mWithdrawnOrder.Enqueue(seq);
        mWithdrawn[seq] = undo;
    }

    /// <summary>Whether the number is of a withdrawn request, with what undoes it if not yet undone; it is forgotten then.</summary>
    public bool TakeWithdrawn(ulong seq, out Func<bool>? undo) => mWithdrawn.Remove(seq, out undo);

    /// <summary>Tries the undo of a withdrawn request that is not yet undone; whether it undid it now.</summary>
    public bool TryUndo(ulong seq)
    {
        if (!mWithdrawn.TryGetValue(seq, out var undo) || undo is null || !undo())
        {
            return false;
        }

        mWithdrawn[seq] = null;
        return true;
    }

    public void ClearAllCachedMsg() => mCached.Clear();

    /// <summary>Oldest first.</summary>
    public IReadOnlyCollection<byte[]> GetAllCachedMsg() => mCached.Values;
}
