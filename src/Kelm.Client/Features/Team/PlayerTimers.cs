/*
 * Stores only when each player's period began and works out the rest from Seconds at each query,
 * so a new Seconds also changes periods under way.
 */
namespace Kelm.Game;

/// <summary>Periods of one length, one for each player, on the device's clock.</summary>
internal sealed class PlayerTimers
{
    private readonly Dictionary<ulong, double> mStarts = [];

    public int Seconds { get; set; }

    public void Start(ulong uid)
    {
        if (uid != 0)
        {
            mStarts[uid] = Utils.GetUnixTimeStamp();
        }
    }

    public int SecondsLeft(ulong uid)
    {
        if (!mStarts.TryGetValue(uid, out var start))
        {
            return 0;
        }

        // With Seconds at 10, 3.4 elapsed leaves 7, and 9.5 already rounds to 10 and ends the
        // period.
        var elapsed = (int)Math.Round(Utils.GetUnixTimeStamp() - start);
        if (elapsed < Seconds)
        {
            return Seconds - elapsed;
        }

        mStarts.Remove(uid);
        return 0;
    }
}
