/*
 * Ties the gateway, game and battle sessions to the client's frame loop. Init stores and
 * configures them and registers Update; Release unhooks Update and lets them go. In between, each
 * frame checks the device's network, ends the links if the entrance has ended, pumps the sessions
 * and then updates the connection notice. The calls that go to all sessions walk mSessions, which
 * is empty before Init and after Release, so they reach no session then.
 */
using Kelm.Transport;
using Cmd = ProtoPkg.CSBody.CsBodyOneofCase;

namespace Kelm.Game;

/// <summary>Owns the three sessions and pumps them at the start of every frame.</summary>
public sealed class NetMgr : GlobalSingleton<NetMgr>
{
    /// <summary>
    /// Reported by GetPing, in milliseconds, when the client still counts as connected but the
    /// device has no network.
    /// </summary>
    private const int UnreachablePing = 490;

    /// <summary>
    /// Indexed by the numeric value of ESessionType, so the order in Init must match that enum.
    /// Empty means not initialised.
    /// </summary>
    private Session[] mSessions = [];
    private NetState? mNetState;
    private bool mNetworkLogEnable;
    private bool mEnableBattleUdp;

    public Session? Gateway => GetSession(ESessionType.Gateway);
    public Session? Game => GetSession(ESessionType.Game);
    public Session? Battle => GetSession(ESessionType.Battle);

    /// <summary>
    /// Asks Probe afresh instead of using the state NetState last saw. No network gives "UNKNOWN",
    /// and "4G" needs a replaced Probe, as the default one tells only local area from nothing.
    /// </summary>
    public static string GetNetwokType() =>
        NetState.Probe() switch
        {
            NetReachability.ViaLocalArea => "WIFI",
            NetReachability.ViaCarrierData => "4G",
            _ => "UNKNOWN",
        };

    public void Init(Session gateway, Session game, Session battle, bool networkLogEnable)
    {
        ConnectionNotice.Reset();
        // Must come before SetNativeNetworkLogEnable, which walks this array.
        mSessions = [gateway, game, battle];
        gateway.Init(enableSequence: false);
        game.Init(enableSequence: true);
        HoldBackUntil(game, Cmd.PlayerInfoNtf, Cmd.LoginRsp, Cmd.LoginBanNtf);
        battle.Init(enableSequence: false);
        HoldBackUntil(battle, Cmd.BattleStateNtf);
        SetNativeNetworkLogEnable(networkLogEnable);
        mNetState = new();
        MsgHandler.Instance.Init();
        // Registered last, so the first Update finds the sessions, the network state and the
        // message handler in place.
        Kelm.Game.Game.Instance.SetUpdate(UpdateOrder.NetMgr, Update);
    }

    public void Release()
    {
        // Unhooked first, so that no later frame pumps a released session.
        Kelm.Game.Game.Instance.SetUpdate(UpdateOrder.NetMgr, null);
        Array.ForEach(mSessions, session => session.Release());
        (mSessions, mNetState) = ([], null);
        MsgHandler.Instance.Release();
        ConnectionNotice.Reset();
    }

    public Session? GetSession(ESessionType sessionType) => mSessions.Length > 0 ? mSessions[(int)sessionType] : null;

    public void Close() => Array.ForEach(mSessions, session => session.Close());

    /// <summary>Withdraws the requests that the player waited for, on every session, once told that they failed.</summary>
    public void WithdrawAwaited() => Array.ForEach(mSessions, session => session.WithdrawAwaited());

    public void SwitchNetwork()
    {
        foreach (var session in mSessions.Where(session => session.IsConnected()))
        {
            session.ConnClient.SwitchNetwork();
        }
    }

    /// <summary>In milliseconds, of the battle's connection when there is one; 0 with no connection.</summary>
    public int GetPing()
    {
        // Also picks the figure at the end. With logging off, a battle reports GetSRTT and
        // anything else GetRTT; with logging on, the two swap. A missing battle session counts as
        // not in battle.
        var inBattle = Battle?.IsConnected() == true;
        if ((inBattle ? Battle : Game)?.ConnClient is not { } client || !client.IsConnected())
        {
            return 0;
        }

        if (NetState.Probe() == NetReachability.NotReachable)
        {
            return UnreachablePing;
        }
        // The log switch shows developers the other of the two figures.
        return inBattle != mNetworkLogEnable ? client.GetSRTT() : client.GetRTT();
    }

    public bool IsNetworkLogEnable() => mNetworkLogEnable;

    public void SetNativeNetworkLogEnable(bool enable)
    {
        // Kept as well as passed on, because GetPing reads it.
        mNetworkLogEnable = enable;
        Array.ForEach(mSessions, session => session.ConnClient.NativeLogEnable = enable);
    }

    public bool IsBattleUdpEnable() => mEnableBattleUdp;

    public void SetEnableBattleUdp(bool enable)
    {
        mEnableBattleUdp = enable;
        Array.ForEach(mSessions, session => session.SetEnableBattleUdp(enable));
    }

    // Every connection ends now, as one whose relinks have run out would, and says so as that one does.
    private void LoseAll()
    {
        // Sessions still connecting are ended too, and idle ones are left alone. Update comes here
        // on every frame for which HasEntranceEnded returns true.
        foreach (var session in mSessions.Where(session => session.IsConnected() || session.IsConnecting()))
        {
            SLogger.Warning($"The server of the {session.SessionType} connection has ended: the connection is lost.");
            session.ConnClient.Lose(DisconnectReason.ServerGone);
        }
    }

    /// <summary>
    /// The commands are appended to FirstValidMsgTypeId, not put in place of what it holds.
    /// </summary>
    private static void HoldBackUntil(Session session, params Cmd[] firstCommands)
    {
        session.SetEnableHandler(false);
        session.FirstValidMsgTypeId.AddRange(firstCommands);
    }

    private void Update()
    {
        mNetState?.Update();
        // With no HasEntranceEnded set, the call gives null, which is not true, so nothing is
        // lost. It stands before the pumping so that the sessions are updated after the loss
        // within the same frame.
        if (ConfigMgr.Instance.HasEntranceEnded?.Invoke() == true)
        {
            LoseAll();
        }

        foreach (var session in mSessions)
        {
            session.Update();
        }

        // Runs after the sessions, so it follows what they did in this frame.
        ConnectionNotice.Update();
    }
}
