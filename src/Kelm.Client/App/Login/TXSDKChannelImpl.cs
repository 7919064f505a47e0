/*
 * Translates ChannelInterface calls into calls on the publisher's SDK, whose answers to login,
 * bind and switch arrive through one passport handler. Each of those methods stores its callback
 * in a field and then starts the SDK request; OnPassportResult picks the field by the kind of
 * result. Init must run first, since it registers that handler. A successful login also keeps the
 * user, which GetQvid reads and a later switch is compared with.
 */
using Kelm.Sdk;

namespace Kelm.Game;

/// <summary>The account channel of the publisher's SDK.</summary>
public sealed class TXSDKChannelImpl : ChannelInterface
{
    private bool isInit;
    /// <summary>
    /// Set by a successful login alone and cleared by Release; a bind or switch leaves it as it
    /// was.
    /// </summary>
    private TXUser? mTXUser;
    /// <summary>
    /// There is one field for each kind of request, so a second request before the answer replaces
    /// the first one's callback.
    /// </summary>
    private Action<string, string>? OnLoginSucessCallback;
    private Action<int>? OnSwitchAccountCallback;
    private Action? OnBindAccountSucessCallback;

    private static TXSDK Sdk => TXSDK.Instance;

    public bool Init(string gameVersion, string resVersion, string language)
    {
        // A repeated call must not add the passport handler again, or one result would run its
        // callback twice.
        if (isInit)
        {
            return true;
        }

        Log("init");
        // Version and language are handed over before Sdk.Init, so they are in place when the SDK
        // starts.
        UpdateSetting(gameVersion, resVersion, language);
        Sdk.Init(null);
        Sdk.AddPassportHandler(OnPassportResult);
        return isInit = true;
    }

    public void Release() => (isInit, mTXUser) = (false, null);

    public void UpdateSetting(string gameVersion, string resVersion, string language)
    {
        var game = TXGame.Instance;
        (game.GameVersion, game.ResVersion, game.Language) = (gameVersion, resVersion, language);
        Sdk.SetGameInfo(game);
    }

    public void Login(Action<string, string> sucessCallback)
    {
        Log("login");
        // Stored before the request, so that the handler finds it even if the answer comes during
        // the call.
        OnLoginSucessCallback = sucessCallback;
        Sdk.Login(TXLoginType.Auto);
    }

    public void Logout() { }

    public void EnterGame(
        string playerId,
        string playerName,
        string level,
        string vipLv,
        long createTime,
        string? serverId
    )
    {
        Log("enter game");
        var player = TXPlayer.Instance;
        (player.PlayerId, player.PlayerName, player.Level) = (playerId, playerName, level);
        (player.VipLevel, player.CreateTime, player.ServerId) = (vipLv, createTime, serverId);
        Sdk.EnterGame(player);
    }

    public void SwitchAccount(Action<int>? callback)
    {
        Log("switch account");
        OnSwitchAccountCallback = callback;
        Sdk.SwitchAccount(TXSocialType.FB, silent: false);
    }

    public void BindAccount(Action? sucessCallback)
    {
        Log("bind account");
        OnBindAccountSucessCallback = sucessCallback;
        Sdk.BindAccount(TXSocialType.FB, silent: false);
    }

    public bool IsBind() => Sdk.IsBound(TXSocialType.FB);

    public void ShowWebView(string url, Action<bool> opened)
    {
        SLogger.Info("txsdk ShowWebView");
        // Any code but Success counts as not opened, which makes ChannelMgr show the address to
        // the player.
        Sdk.ShowWebView(url, hidden: false, "#FFFFFF", result => opened(result.Code == TXCode.Success));
    }

    public void RegistNotifications()
    {
        Log("RegistNotifications");
        Sdk.RegistNotifications(null);
    }

    /// <summary>Schedules a test notification.</summary>
    public void SendNotification()
    {
        Log("SendNotification");
        Sdk.SendLocalNotification(
            new()
            {
                Title = "push title",
                Subtitle = "push subtitle",
                Message = "push message",
                Data = """{"data" : "push data"}""",
                AudioName = "sfx_notification_prompt.mp3",
                Delay = 3,
            }
        );
        SLogger.Info("push device :" + SdkJson.Write(Sdk.PushDeviceAttrs()));
    }

    public void TraceEvent(string ev, ValueMap attrs)
    {
        Sdk.TraceEvent(TXEventType.FB, ev, attrs);
        Sdk.TraceEvent(TXEventType.VNX, ev, attrs);
    }

    /// <summary>
    /// A null attribute is sent as an empty string, so the call is still made.
    /// </summary>
    public void SetVNXProperty(string key, string? attr) => Sdk.SetVNXProperty(key, attr ?? "");

    public void TraceCompleteTutorial() => Sdk.TraceCompleteTutorial();

    public string GetQvid() => mTXUser?.QvId ?? "";

    private static void Log(string step) => SLogger.Info($"[TXSDKChannel] {step}");

    private void OnPassportResult(TXPassportHandlerType type, TXPassportResult result)
    {
        switch (type)
        {
            case TXPassportHandlerType.Login:
                OnLoginResult(result);
                break;
            // The code is tested in the case's guard, so a failed bind or switch matches no case:
            // its callback is not called and nothing is logged here.
            case TXPassportHandlerType.Bind when result.Code == TXCode.Success:
                OnBindAccountSucessCallback?.Invoke();
                break;
            case TXPassportHandlerType.Switch when result.Code == TXCode.Success:
                // Same only if both users have a Facebook part and the OpenIds match: kept "a" and
                // new "a" give 1, while "a" and "b", or no kept user, give 0.
                var isSame =
                    (mTXUser?.Facebook, result.User?.Facebook) is ({ } before, { } after)
                    && before.OpenId == after.OpenId;
                OnSwitchAccountCallback?.Invoke(isSame ? 1 : 0);
                break;
            case not (TXPassportHandlerType.Bind or TXPassportHandlerType.Switch):
                SLogger.ErrorFormat("not support TXPassportHandlerType, type:{0}", type);
                break;
        }
    }

    private void OnLoginResult(TXPassportResult result)
    {
        // Success alone is not enough: key and id must both be non-empty, as they become the
        // gateway credentials. A Success with an empty key falls through and is traced as a
        // failure with the code Success.
        if (
            result is { Code: TXCode.Success, User: { SessionKey: { Length: > 0 } key, QvId: { Length: > 0 } id } user }
        )
        {
            // Kept before the callback, so that GetQvid answers the new id while the sign-in goes
            // on.
            mTXUser = user;
            OnLoginSucessCallback?.Invoke(key, id);
            return;
        }
        TraceEventMgr.Instance.TraceLoadingData(
            LoadStepType.SdkLoginFailure,
            ("code", $"{result.Code}"),
            ("message", result.Message)
        );
        // A full disk gets its own notice in place of the general tip; the failure has been traced
        // by then.
        if (result.Code == TXCode.Disk_Full)
        {
            DiskFullNotice.TellOfAccount();
            return;
        }
        ChannelMgr.ShowLoginFailed();
    }
}
