namespace Kelm.Game;

/// <summary>How the device reaches the network.</summary>
public enum NetReachability
{
    NotReachable = 0,
    ViaCarrierData = 1,
    ViaLocalArea = 2,
}
