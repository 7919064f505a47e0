using System.Buffers;

namespace Kelm.Transport;

/// <summary>The server's end of one client's connection.</summary>
public sealed class FlowConnection
{
    internal FlowConnection(Flow flow, long openedAt, TokenBucket pace, int? owner)
    {
        Flow = flow;
        Owner = owner;
        HeardAt = openedAt;
        Pace = pace;
    }

    /// <summary>False once either end has closed it or the client has stayed away too long.</summary>
    public bool IsOpen { get; private set; } = true;

    /// <summary>False while the server waits for its client to come back.</summary>
    public bool IsLinked => Flow.Link is not null;

    /// <summary>True once the server knows who is at the other end; see <see cref="Admit"/>.</summary>
    public bool IsAdmitted { get; private set; }

    /// <summary>
    /// Set while the client is on its way in and not yet admitted, as one that has proved who it is and has a step left
    /// to take: it gives its place to a newcomer only once no stranger is left to give one, but before any connection
    /// that is admitted.
    /// </summary>
    public bool IsOnItsWay { get; set; }

    /// <summary>
    /// The uid of the user of the machine whose program holds the client's end, where the system tells; null where it
    /// does not. Each user's connections hold a share of the places (see <see cref="SharePolicy"/>).
    /// </summary>
    public int? Owner { get; internal set; }

    /// <summary>
    /// Set while a request of the client's waits for its turn to be answered: a connection that asks so gives no way
    /// to a newcomer, unless its user holds more than its share of the places.
    /// </summary>
    public bool IsAsking { get; set; }

    internal Flow Flow { get; }

    /// <summary>Since when the server has been waiting for the client to come back or to take its leave.</summary>
    internal long? WaitingSince { get; set; }

    internal bool IsCloseReported { get; set; }

    /// <summary>
    /// When the client last sent a message while admitted, or the one that admitted it, or else when the connection was
    /// opened, as a time stamp of the server's clock; acknowledgements do not count. This is the one clock of when a
    /// connection was last heard, which the idle rule and its owner read alike.
    /// </summary>
    public long HeardAt { get; internal set; }

    /// <summary>
    /// Set by the owner while it takes in a message that only asks whether the server still answers: like an
    /// acknowledgement, it leaves <see cref="HeardAt"/> as it was, so that a client that keeps asking still counts as idle.
    /// </summary>
    public bool IsKeepAlive { get; set; }

    /// <summary>How many packets the client may still send before it must wait.</summary>
    internal TokenBucket Pace { get; }

    /// <summary>Since when the client has had packets waiting while its allowance was spent.</summary>
    internal long? SlowedSince { get; set; }

    /// <summary>
    /// Where the client stands in its group's virtual time, in timestamp ticks of what its messages cost the thread:
    /// while it has packets waiting, the start of the next one's turn; else the end of its last one's.
    /// </summary>
    internal double Tag { get; set; }

    /// <summary>What the client's messages have cost the thread lately, each one on average, in timestamp ticks.</summary>
    internal double MessageCost { get; set; }

    /// <summary>
    /// What the client's last hundred or so messages were counted for, each one on average, and each one's square: their
    /// ratio is what those of its messages cost that take most of the thread's time for it.
    /// </summary>
    internal (double Cost, double Squares) SpentCost { get; set; }

    /// <summary>Whether one of the client's messages has already been counted for less than it cost.</summary>
    internal bool IsSpared { get; set; }

    /// <summary>
    /// What the client's next message may be taken to cost: what they cost lately, or what those cost that take most of
    /// its time, whichever is more. A client that sends many cheap messages between costly ones has the costly ones'.
    /// </summary>
    internal double UsualCost => Math.Max(MessageCost, SpentCost.Cost > 0 ? SpentCost.Squares / SpentCost.Cost : 0);

    /// <summary>Whether the client had packets waiting when last looked at, and since which update.</summary>
    internal bool IsQueued { get; set; }

    internal long QueuedAt { get; set; }

    /// <summary>The group whose virtual time <see cref="Tag"/> is in: those signing in, or those signed in; none at first.</summary>
    internal int TurnGroup { get; set; } = -1;

    /// <summary>Where the connection's turn falls in the rotation of the update being served.</summary>
    internal int TurnInRotation { get; set; }

    /// <summary>Set when the unconfirmed bytes of every connection together passed their budget, and this one must go.</summary>
    internal bool IsOverBudget { get; set; }

    /// <summary>
    /// Marks the client as one that the server knows. Until then the connection gives its place to a newcomer whenever
    /// the server is full, the one that said hello first going first, however young and whatever it has said since.
    /// </summary>
    public void Admit() => IsAdmitted = true;

    /// <summary>Takes the mark back, as when the client is still connected but no longer signed in.</summary>
    public void RevokeAdmission() => IsAdmitted = false;

    public void Send(ReadOnlySpan<byte> message)
    {
        if (IsOpen && !message.IsEmpty)
        {
            Flow.Send(message);
        }
    }

    /// <summary>
    /// Sends a message of so many bytes that the writer writes where it is kept until the client confirms it, so a long
    /// message is never copied on its way.
    /// </summary>
    public void Send<TState>(int length, TState state, SpanAction<byte, TState> write)
    {
        if (IsOpen && length > 0)
        {
            Flow.Send(Packet.EncodeMessage(length, state, write));
        }
    }

    /// <summary>What the client is told when the server ends the connection.</summary>
    internal DisconnectReason CloseReason { get; set; } = DisconnectReason.ServerClose;

    /// <summary>The client still receives everything sent so far, then <see cref="DisconnectReason.ServerClose"/>.</summary>
    public void Close()
    {
        if (!IsOpen)
        {
            return;
        }

        IsOpen = false;
        SendClose();
    }

    internal void SendClose() => Flow.Link?.Send(Packet.EncodeClose(CloseReason));
}
