using System.Buffers.Binary;
using System.Net;
using LiteNetLib;
using LiteNetLib.Layers;

namespace Kelm.Transport;

/// <summary>
/// Refuses a packet that is too long from the first of its parts to arrive, which says how many parts it has, so that
/// no peer makes the library gather more than one allowed packet's worth. Called from the network threads.
/// </summary>
internal sealed class FragmentGuard(int maxPacketLength, Action<IPEndPoint> onRefused) : PacketLayerBase(0)
{
    private const byte FragmentedFlag = 0x80;
    private static readonly int PartCountOffset = NetConstants.FragmentedHeaderTotalSize - sizeof(ushort);

    // The smallest part that the library makes of a long packet: every part but the last fills a datagram this size.
    private static readonly int SmallestPart = NetConstants.InitialMtu - NetConstants.FragmentedHeaderTotalSize;

    /// <summary>Told of every datagram that comes, before it is read.</summary>
    public Action? Heard { get; set; }

    public override void ProcessInboundPacket(ref IPEndPoint endPoint, ref byte[] data, ref int length)
    {
        Heard?.Invoke();
        if (length == 0 || (data[0] & FragmentedFlag) == 0 || !IsTooLong(data, length))
        {
            return;
        }

        length = 0;
        onRefused(endPoint);
    }

    public override void ProcessOutBoundPacket(
        ref IPEndPoint endPoint,
        ref byte[] data,
        ref int offset,
        ref int length
    ) { }

    // A sender that makes smaller parts, or fills them less, than the library does is refused too soon, not too late.
    private bool IsTooLong(byte[] data, int length) =>
        length < NetConstants.FragmentedHeaderTotalSize
        || length > NetConstants.MaxPacketSize
        || (BinaryPrimitives.ReadUInt16LittleEndian(data.AsSpan(PartCountOffset)) - 1L) * SmallestPart
            >= maxPacketLength;
}
