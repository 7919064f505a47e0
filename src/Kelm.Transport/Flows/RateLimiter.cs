namespace Kelm.Transport;

/// <summary>
/// A <see cref="Rate"/> kept for each key apart, as each player's pace at a request. A key whose bucket has filled again
/// is as one never seen, so such keys are forgotten once there are twice as many as were kept at the last count: the
/// limiter holds little more than the keys that have taken of it within a burst's while.
/// </summary>
/// <example>
/// <code>
/// private readonly RateLimiter&lt;ulong&gt; mLines = new(context.Time, ServerRules.ChatLines);
/// if (!mLines.TryTake(player.Uid)) { return RetChatSendTooOften; }
/// </code>
/// </example>
public sealed class RateLimiter<TKey>(TimeProvider time, Rate rate)
    where TKey : notnull
{
    private const int LeastForgotten = 64;

    private readonly Dictionary<TKey, TokenBucket> mOf = [];
    private int mKept;

    /// <summary>How many keys it holds: those that have taken of it lately, and a few more.</summary>
    public int Count => mOf.Count;

    /// <summary>Takes one for the key if its pace allows, and says whether it did.</summary>
    public bool TryTake(TKey key)
    {
        if (!mOf.TryGetValue(key, out var bucket))
        {
            ForgetFull();
            bucket = new TokenBucket(time, rate);
        }

        if (bucket.Refill() < 1)
        {
            return false;
        }

        bucket.Take();
        mOf[key] = bucket;
        return true;
    }

    private void ForgetFull()
    {
        if (mOf.Count < Math.Max(LeastForgotten, 2 * mKept))
        {
            return;
        }

        foreach (var (key, bucket) in mOf)
        {
            bucket.Refill();
            if (bucket.IsFull)
            {
                mOf.Remove(key);
            }
        }
        mKept = mOf.Count;
    }
}
