namespace Kelm.Transport;

/// <summary>Why a connection ended or could not be made.</summary>
public enum DisconnectReason
{
    Self = 0,
    Os = 1,
    ServerClose = 2,
    ServerFull = 3,
    FlowNotExist = 4,
    RelinkTimeout = 5,
    NotSupportBigEndian = 6,
    NetworkBusy = 7,
    ConnectTimeout = 8,

    /// <summary>The server sent a message longer than the client takes, which ended the connection.</summary>
    MessageTooLong = 9,

    /// <summary>The server's process was seen to end, so that no relink could restore the connection.</summary>
    ServerGone = 10,

    /// <summary>The server left a probe of whether it lives unanswered for too long: it may run, but it answers nothing.</summary>
    ServerSilent = 11,

    /// <summary>
    /// The server sent faster than the client could take it in: for longer than the client may stay behind, or more
    /// work in one message than the client does of one.
    /// </summary>
    ServerTooFast = 12,

    /// <summary>The server sent bytes that are not a message, which ended the connection.</summary>
    BadMessage = 13,

    /// <summary>The connection's link broke again and again, too soon each time for the connection to go on.</summary>
    Unsteady = 14,
}
