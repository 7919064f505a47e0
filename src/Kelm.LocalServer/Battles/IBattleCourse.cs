namespace Kelm.LocalServer;

/// <summary>
/// One battle as its referee has followed it so far. The server thread hands it frames and reads it; the referee may
/// follow it on a thread of its own. Disposing it stops the following.
/// </summary>
public interface IBattleCourse : IDisposable
{
    /// <summary>How many of the frames handed in have been followed.</summary>
    int Followed { get; }

    /// <summary>The battle's result, in the form of a client's report, once a frame has decided it.</summary>
    BattleStatistics? Outcome { get; }

    /// <summary>The battle cannot be followed further; the reason has been logged.</summary>
    bool HasFailed { get; }

    /// <summary>Takes the next frame that the server sealed.</summary>
    void Add(BattleFrameNtf frame);

    /// <summary>
    /// Says that the battle has ended by the frame of this number, as a player reports it or the clock tells: a referee
    /// that cannot follow every battle at once follows it ahead of those that play on. The course alone decides the
    /// verdict, so a claim that it does not bear out only loses its place. One that follows every battle as it is
    /// played needs nothing of it.
    /// </summary>
    void ReportEnd(int frame) { }

    /// <summary>
    /// Says whether anyone plays the battle, as against a battle that its players have left or keep still in: a
    /// referee that cannot follow every battle at once follows those that are played ahead of the others.
    /// </summary>
    void SetPlayed(bool isPlayed) { }

    /// <summary>The state hash that a followed frame computed, under the number that clients report it by.</summary>
    bool TryGetHash(int frame, out ulong hash);
}
