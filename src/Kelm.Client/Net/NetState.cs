namespace Kelm.Game;

/// <summary>Looks at the device's network once a second, and has the connections follow a change.</summary>
public sealed class NetState
{
    private const float mNetStateCheckInterval = 1;

    private float mNetStateCheckElapse;

    /// <summary>Asks the platform; a host that can tell more, or that has a network of its own, replaces it.</summary>
    public static Func<NetReachability> Probe { get; set; } =
        () => Device.IsNetworkReachable ? NetReachability.ViaLocalArea : NetReachability.NotReachable;

    // Starts at the true state, or the first look would break the links that the sign-in has just made.
    public NetReachability CurNetworkState { get; private set; } = Probe();

    public void Update()
    {
        mNetStateCheckElapse += Time.Delta;
        if (mNetStateCheckElapse <= mNetStateCheckInterval)
        {
            return;
        }

        mNetStateCheckElapse = 0;
        var state = Probe();
        if (state != CurNetworkState)
        {
            NetworkStateChange(CurNetworkState, state);
        }

        CurNetworkState = state;
    }

    private static void NetworkStateChange(NetReachability oldNetworkState, NetReachability networkState)
    {
        SLogger.InfoFormat("NetStateChange to {0}", networkState);
        // A link over carrier data keeps working when a local network appears.
        if ((oldNetworkState, networkState) is not (NetReachability.ViaCarrierData, NetReachability.ViaLocalArea))
        {
            NetMgr.Instance.SwitchNetwork();
        }
    }
}
