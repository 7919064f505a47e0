using Kelm.Transport;

namespace Kelm.Game;

/// <summary>A session's end of the transport. Every event is raised inside <see cref="Update"/>.</summary>
public sealed partial class ConnClient
{
    private const int Accepted = 0;
    private const int Refused = -1;

    private readonly List<(string Ip, int Port)> mAddresses = [];
    private readonly List<(string Ip, int Port)> mFastAddresses = [];
    private FlowClient? mFlow;
    private string mName = "";
    private bool mIsConnecting;

    /// <summary>While it is raised for a connect that failed, <see cref="IsConnecting"/> is still true.</summary>
    public event Action<DisconnectReason>? OnDisconnect;
    public event Action? OnConnectSuccess;

    /// <summary>An attempt to restore a lost link: its number, and how many there will be at most.</summary>
    public event Action<int, int>? OnRelink;
    public event Action? OnRelinkSuccess;

    /// <summary>A buffer that is only lent, the length of the message in it, and its time in milliseconds.</summary>
    public event Action<byte[], int, long>? OnReceive;

    /// <summary>Carries the connections made from now on; the host sets it.</summary>
    public static INetwork Network { get; set; } = new UdpNetwork();

    public bool NativeLogEnable { get; set; }

    /// <param name="relinkParam">How long each attempt to restore a lost link may take, in milliseconds.</param>
    public void Init(string name, int magicNum, IEnumerable<int> relinkParam)
    {
        mName = name;
        mFlow = new(Network, Time.Provider, magicNum);
        mFlow.RelinkIntervals.AddRange(relinkParam);
        mFlow.Connected += HandleConnect;
        mFlow.Disconnected += HandleDisconnect;
        mFlow.Relinking += HandleRelink;
        mFlow.Relinked += HandleRelinkSuccess;
        mFlow.Received += HandleMessage;
    }

    /// <summary>After it every operation answers as on a client that was never set up.</summary>
    public void Release()
    {
        // Closed first, so that the server hears of the end at once instead of waiting out its time-out, and no
        // attempt to connect is left holding a socket.
        Close();
        mFlow = null;
    }

    public bool IsConnected() => mFlow?.IsConnected ?? false;

    public bool IsConnecting() => mIsConnecting;

    /// <summary>Whether the connection stands while its lost link is being restored.</summary>
    public bool IsRelinking() => mFlow?.IsRelinking ?? false;

    /// <summary>Whether messages that had come were left unread by the last update, for want of time.</summary>
    public bool IsBehind() => mFlow?.IsBehind ?? false;

    public void AddIPAddr(string ip, int port) => mAddresses.Add((ip, port));

    /// <summary>Names an address to try before the ordinary ones.</summary>
    public void SetFastUDPIPAddr(string ip, int port) => mFastAddresses.Add((ip, port));

    public void ClearIPAddr()
    {
        mAddresses.Clear();
        mFastAddresses.Clear();
    }

    /// <returns>-1 when already connected or connecting.</returns>
    public int AsyncConnect(string ip, int port) => Connect([(ip, port)], ConnectionRules.SingleAddressConnect);

    /// <inheritdoc cref="AsyncConnect"/>
    public int AsyncMultiIPConnect() => Connect(mFastAddresses.Union(mAddresses), ConnectionRules.MultiAddressConnect);

    public void Close()
    {
        mIsConnecting = false;
        mFlow?.Close();
    }

    /// <returns>0 when the message was accepted.</returns>
    public int SendMsg(byte[] buf, int len) => mFlow?.Send(buf.AsSpan(0, len)) == true ? Accepted : Refused;

    /// <summary>Ends the connection for good, or its attempt, without waiting for relinks that cannot succeed.</summary>
    /// <remarks>Raises <see cref="OnDisconnect"/> at once, for a caller inside the sessions' update.</remarks>
    public void Lose(DisconnectReason reason)
    {
        if (mFlow is null || !(mFlow.IsConnected || mIsConnecting))
        {
            return;
        }

        mFlow.Close();
        HandleDisconnect(reason);
    }

    /// <summary>The transport has a single path, which is UDP already.</summary>
    public int SendUdpMsg(byte[] buf, int len) => SendMsg(buf, len);

    /// <summary>Moves the connection to a new link, without waiting for the old one to time out.</summary>
    public void SwitchNetwork() => mFlow?.Relink();

    /// <returns>-1 once released.</returns>
    public int Update()
    {
        if (mFlow is null)
        {
            return Refused;
        }

        mFlow.Update();
        SamplePerformance();
        return Accepted;
    }

    /// <summary>In milliseconds.</summary>
    public int GetRTT() => mFlow?.RoundTripTime ?? 0;

    /// <summary>Smoothed, in milliseconds.</summary>
    public int GetSRTT() => mFlow?.SmoothedRoundTripTime ?? 0;

    private int Connect(IEnumerable<(string, int)> addresses, TimeSpan timeout)
    {
        if (mIsConnecting || mFlow?.Connect(addresses, timeout) != true)
        {
            return Refused;
        }

        mIsConnecting = true;
        return Accepted;
    }

    private void HandleConnect()
    {
        Log("ConnectSuccessCB");
        mIsConnecting = false;
        EngineLog.Guard(OnConnectSuccess);
    }

    private void HandleDisconnect(DisconnectReason reason)
    {
        Log($"DisconnectCB:{reason}");
        if (reason == DisconnectReason.MessageTooLong)
        {
            SLogger.Error(
                $"The {mName.ToLowerInvariant()} server sent a message longer than {mFlow?.MaxMessageLength} bytes; the connection is ended."
            );
        }
        var wasConnecting = mIsConnecting;
        EngineLog.Guard(OnDisconnect, reason);
        // A subscriber that answers the end of a working connection with a new connect keeps it marked.
        if (wasConnecting)
        {
            mIsConnecting = false;
        }
    }

    private void HandleRelink(int count, int total)
    {
        Log("RelinkCB");
        OnRelink?.Invoke(count, total);
    }

    private void HandleRelinkSuccess()
    {
        Log("RelinkSuccessCB");
        EngineLog.Guard(OnRelinkSuccess);
    }

    private void HandleMessage(ReadOnlyMemory<byte> message, long time)
    {
        if (message.IsEmpty)
        {
            return;
        }

        var buffer = BytePool.Get(message.Length);
        message.CopyTo(buffer);
        OnReceive?.Invoke(buffer, message.Length, time);
        BytePool.Put(buffer);
    }

    private void Log(string text)
    {
        if (NativeLogEnable)
        {
            EngineLog.Info($"{mName}:ConnClient {text}");
        }
    }
}
