namespace Kelm.Game;

/// <summary>Numbers a session's requests, and keeps each until its reply has come.</summary>
public sealed class SessionSequence
{
    public const int MaxSequenceCount = 50;

    private readonly SortedDictionary<ulong, byte[]> mCached = [];

    // A random start keeps the server from taking a new session's request for the repeat of an old one.
    private ulong mSequence = (ulong)Random.Shared.NextInt64((long)Utils.GetUnixTimeStamp());

    public ulong GetSequence() => ++mSequence;

    /// <summary>Keeps a request under the number that was handed out last.</summary>
    public void SetSequence(byte[] bytes)
    {
        mCached.Add(mSequence, bytes);
        if (mCached.Count > MaxSequenceCount)
        {
            SLogger.WarningFormat("Sequence超出最大容量。当前:{0}，最大:{1}", mCached.Count, MaxSequenceCount);
        }
    }

    public void RemoveCachedMsg(ulong seq) => mCached.Remove(seq);

    public void ClearAllCachedMsg() => mCached.Clear();

    /// <summary>Oldest first.</summary>
    public IReadOnlyCollection<byte[]> GetAllCachedMsg() => mCached.Values;
}
