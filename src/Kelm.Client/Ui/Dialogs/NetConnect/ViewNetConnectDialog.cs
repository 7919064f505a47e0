using Kelm.Transport;

namespace Kelm.Game;

/// <summary>Says that the connection is lost for good. The only way on is to start the game over.</summary>
public sealed class ViewNetConnectDialog : ViewBase<ScriptNetConnectDialog>
{
    public override void OnInstall()
    {
        (mLayerType, mMoldType) = (EViewLayerType.High, EViewMoldType.Second);
        mAsyncLoadEnable = mClickBGEnable = false;
        OpensOn(EEventType.CreateNetConnectDialog, EEventType.CloseNetConnectDialog);
    }

    protected override void InitScript() => Listen(mScript.Relogin, OnRelogin);

    /// <summary>
    /// The event's number is the reason that the connection ended, when a server gave one; its object, when set, is the
    /// text to show.
    /// </summary>
    protected override void OnCreateData(CoreEvent e)
    {
        SLogger.Debug("CreateNetConnectDialog");
        // Nothing is on its way any more: the reconnecting tip would lie over these words, and a request's mask over
        // the one way on.
        EventMgr.Instance.Dispatch(EEventType.CloseNetConnectTips);
        EventMgr.Instance.Dispatch(EEventType.CloseMask);
        // A full server, or one that sent more than the game takes, faster than it can or what it cannot read, is
        // reached: the player's connection is not to blame.
        var text = (DisconnectReason)e.int1 switch
        {
            DisconnectReason.ServerFull => "net_server_full",
            DisconnectReason.MessageTooLong => "net_message_too_long",
            DisconnectReason.ServerSilent => "net_server_silent",
            DisconnectReason.ServerTooFast => "net_server_too_fast",
            DisconnectReason.BadMessage => "net_bad_message",
            DisconnectReason.Unsteady => "net_unsteady",
            _ => "net_lost",
        };
        // What the host says of its own server stands in for the general words.
        mScript.textContent.Value = e.object1 as string ?? LanMgr.Instance.GetText(text);
    }

    private void OnRelogin()
    {
        OnClose();
        Game.Instance.RestartGame();
    }
}
