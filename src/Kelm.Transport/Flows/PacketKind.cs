namespace Kelm.Transport;

/// <summary>The first byte of every packet.</summary>
internal enum PacketKind : byte
{
    Malformed,

    /// <summary>Client to server, first on every link: opens a flow, or resumes the one with the token.</summary>
    Hello,

    /// <summary>The server's acceptance of a hello.</summary>
    Welcome,
    Message,
    Acknowledge,
    Close,
}
