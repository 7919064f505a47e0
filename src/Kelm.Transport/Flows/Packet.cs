using System.Buffers;
using System.Buffers.Binary;

namespace Kelm.Transport;

/// <summary>
/// What a flow sends over its link. A message is its kind and its bytes; every other packet has one fixed layout:
/// kind, code (the magic number, or the reason of a close), count of messages received, token.
/// </summary>
internal readonly record struct Packet(PacketKind Kind, int Code = 0, long Received = 0, UInt128 Token = default)
{
    private const int CodeOffset = 1;
    private const int ReceivedOffset = CodeOffset + sizeof(int);
    private const int TokenOffset = ReceivedOffset + sizeof(long);
    private const int ControlLength = TokenOffset + 16;

    public ReadOnlyMemory<byte> Payload { get; private init; }

    /// <summary>The longest packet that carries a message of at most this length.</summary>
    public static int MaxLength(int maxMessageLength) => Math.Max(ControlLength, 1 + maxMessageLength);

    public static byte[] EncodeMessage(ReadOnlySpan<byte> message) => [(byte)PacketKind.Message, .. message];

    /// <summary>A message of so many bytes, written in place by the writer.</summary>
    public static byte[] EncodeMessage<TState>(int length, TState state, SpanAction<byte, TState> write)
    {
        var bytes = new byte[1 + length];
        bytes[0] = (byte)PacketKind.Message;
        write(bytes.AsSpan(1), state);
        return bytes;
    }

    public static byte[] EncodeClose(DisconnectReason reason) => new Packet(PacketKind.Close, (int)reason).Encode();

    public static Packet Decode(byte[] bytes)
    {
        if (bytes is [(byte)PacketKind.Message, ..])
        {
            return new Packet(PacketKind.Message) { Payload = bytes.AsMemory(1) };
        }

        if (bytes.Length != ControlLength)
        {
            return new Packet(PacketKind.Malformed);
        }

        return new Packet(
            (PacketKind)bytes[0],
            BinaryPrimitives.ReadInt32LittleEndian(bytes.AsSpan(CodeOffset)),
            BinaryPrimitives.ReadInt64LittleEndian(bytes.AsSpan(ReceivedOffset)),
            BinaryPrimitives.ReadUInt128LittleEndian(bytes.AsSpan(TokenOffset))
        );
    }

    public byte[] Encode()
    {
        var bytes = new byte[ControlLength];
        bytes[0] = (byte)Kind;
        BinaryPrimitives.WriteInt32LittleEndian(bytes.AsSpan(CodeOffset), Code);
        BinaryPrimitives.WriteInt64LittleEndian(bytes.AsSpan(ReceivedOffset), Received);
        BinaryPrimitives.WriteUInt128LittleEndian(bytes.AsSpan(TokenOffset), Token);
        return bytes;
    }
}
