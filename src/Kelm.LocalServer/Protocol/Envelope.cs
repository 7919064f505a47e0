using Google.Protobuf.Reflection;

namespace Kelm.LocalServer;

/// <summary>Puts command messages into their envelope.</summary>
public static class Envelope
{
    private static readonly Dictionary<Type, FieldDescriptor> Commands = CSBody
        .Descriptor.Fields.InFieldNumberOrder()
        .Where(field => field.FieldType == FieldType.Message)
        .ToDictionary(field => field.MessageType.ClrType);

    public static byte[] Encode(IMessage body, RetErrorCode result = RetOk, ulong sequence = 0) =>
        Enclose(body, result, sequence).ToByteArray();

    private static Msg Enclose(IMessage body, RetErrorCode result, ulong sequence)
    {
        var field = Commands[body.GetType()];
        var message = new Msg
        {
            Head = new Head
            {
                Cmd = field.FieldNumber,
                Ret = (int)result,
                Seq = sequence,
            },
            CsBody = new CSBody(),
        };
        field.Accessor.SetValue(message.CsBody, body);
        return message;
    }

    /// <summary>Null unless the bytes are an envelope whose head names the command in its body.</summary>
    public static (Head Head, IMessage Body)? Decode(ReadOnlySpan<byte> bytes)
    {
        try
        {
            return
                Msg.Parser.ParseFrom(bytes) is { Head: { } head, CsBody: { } body }
                && head.Cmd == (int)body.CsBodyCase
                && CSBody.Descriptor.FindFieldByNumber(head.Cmd)?.Accessor.GetValue(body) is IMessage command
                ? (head, command)
                : null;
        }
        catch (InvalidProtocolBufferException)
        {
            return null;
        }
    }

    /// <summary>An empty reply to a request, or null when the message is no request.</summary>
    internal static IMessage? CreateReply(IMessage request)
    {
        var field = Commands[request.GetType()];
        return field.Name.EndsWith("_req", StringComparison.Ordinal)
            ? CSBody.Descriptor.Fields[field.FieldNumber + 1].MessageType.CreateEmpty()
            : null;
    }

    internal static IMessage CreateEmpty(this MessageDescriptor type) => type.Parser.ParseFrom(ByteString.Empty);

    internal static void Send(
        this FlowConnection connection,
        IMessage body,
        RetErrorCode result = RetOk,
        ulong sequence = 0
    )
    {
        // Written straight into what the connection keeps: a page of a ranking is over a hundred kilobytes, and a copy
        // of each that lived only until it was copied again was garbage that the collector let pile up.
        var message = Enclose(body, result, sequence);
        connection.Send(message.CalculateSize(), message, static (bytes, message) => message.WriteTo(bytes));
    }
}
