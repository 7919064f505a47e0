namespace Kelm.Game;

/// <summary>Tells a banned player why and until when. The only way on is to quit.</summary>
public sealed class ViewAccountBan : ViewBase<ScriptAccountBan>
{
    // The server may write "for ever" as a time that no calendar holds.
    private static readonly long LatestTimeStamp = DateTimeOffset.MaxValue.AddDays(-1).ToUnixTimeSeconds();

    public override void OnInstall()
    {
        mMoldType = EViewMoldType.Second;
        mSecondViewBGType = ESecondViewBGType.BlurUIAndGameCamera;
        mAsyncLoadEnable = mClickBGEnable = false;
        OpensOn(EEventType.CreateAccountBan, EEventType.CloseAccountBan);
    }

    protected override void InitScript() => Listen(mScript.btnClickOk, () => Game.Instance.QuitGame());

    protected override void OnCreateData(CoreEvent e)
    {
        var reason = LanMgr.Instance.GetText(e.string1);
        InitContent(
            e.ulong1,
            e.long1,
            string.IsNullOrEmpty(reason) ? LanMgr.Instance.GetText("account_ban_reson_defult") : reason
        );
    }

    private void InitContent(ulong uid, long banTimestamp, string? banReason)
    {
        var utc = Utils.TimeStampToDateTime(Math.Clamp(banTimestamp, 0, LatestTimeStamp));
        var local = TimeZoneInfo.ConvertTimeFromUtc(utc, Time.Provider.LocalTimeZone);
        mScript.textUid.Value = uid.ToString();
        mScript.textAccountBanTime.Value = local.ToString("yyyy-MM-dd HH:mm:ss");
        mScript.textBanReason.Value = banReason;
    }
}
