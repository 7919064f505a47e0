namespace Kelm.Sdk;

/// <summary>How the network is reached.</summary>
public enum TXReachable
{
    None = 0,
    Wifi = 1,
    WWAN = 2,
}
