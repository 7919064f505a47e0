using System.Diagnostics.CodeAnalysis;

namespace Kelm.Transport;

/// <summary>Carries whole packets in order until it breaks; what was on its way then is lost.</summary>
public interface ILink
{
    /// <summary>True once the link has ended and every packet that did arrive has been taken.</summary>
    bool IsClosed { get; }

    /// <summary>Whether the other end ended the link, as against a network that failed; false while it stands.</summary>
    bool IsEndedByPeer => false;

    /// <summary>In milliseconds.</summary>
    int RoundTripTime { get; }

    /// <summary>The bytes of the packets that have come and not yet been taken.</summary>
    long WaitingBytes { get; }

    /// <summary>How many packets have come and not yet been taken.</summary>
    int WaitingPackets { get; }

    /// <summary>
    /// The bytes of the packets sent that the link keeps a copy of until the peer has them, beside the packets
    /// themselves: a sender that keeps each packet until the peer confirms it holds these twice.
    /// </summary>
    long UndeliveredBytes { get; }

    /// <summary>
    /// The uid of the user of the machine whose program holds the other end, where the system tells (see
    /// <see cref="SocketOwners"/>); null where it does not.
    /// </summary>
    int? Owner { get; }

    /// <summary>False while the system is still being asked for the <see cref="Owner"/>.</summary>
    bool IsOwnerRead { get; }

    /// <summary>Takes over the packet. It waits while the link connects and is dropped once the link has ended.</summary>
    void Send(byte[] packet);

    bool TryReceive([NotNullWhen(true)] out byte[]? packet);

    /// <summary>Ends the link after what was sent has gone out.</summary>
    void Close();
}
