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
}
