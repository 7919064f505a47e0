/*
 * Wires four buttons that each close this menu, dispatch the event that creates another screen and
 * report the click. While the menu is open it also follows the mail records: OnCreateData
 * registers UpdateMailRedPoint for them, and OnCloseData takes the same callback off again. The
 * two calls must keep the same method and path to stay paired.
 */
namespace Kelm.Game;

/// <summary>The lobby's menu, which leads to the leaderboards, the mail, the guide and the settings.</summary>
public sealed class ViewOtherFunction : ViewBase<ScriptOtherFunction>
{
    public override void OnInstall()
    {
        (mMoldType, mAsyncLoadEnable) = (EViewMoldType.Second, false);
        OpensOn(EEventType.CreateOtherFunction, EEventType.CloseOtherFunction);
    }

    protected override void InitScript()
    {
        Entry(mScript.btnRank, EEventType.CreateRank, ClickAreaType.RankEntrance);
        Entry(mScript.btnMail, EEventType.CreateMail, ClickAreaType.MailEntrance);
        Entry(mScript.btnIllustrated, EEventType.CreateIllustrated, ClickAreaType.GameIllustrationsEntrance);
        Entry(mScript.btnSetting, EEventType.CreateSetting, ClickAreaType.SettingEntrance);
    }

    protected override void OnCreateData(CoreEvent e)
    {
        GprotosyncAgent.RegisterUpdateCallBack(UpdateMailRedPoint, RecordPaths.Mails);
        // Sets the mark for the mail count at opening, without waiting for a change in the
        // records.
        UpdateMailRedPoint();
    }

    protected override void OnCloseData() =>
        GprotosyncAgent.UnregisterUpdateCallBack(UpdateMailRedPoint, RecordPaths.Mails);

    private void Entry(Button button, EEventType create, string area) => Listen(button, () =>
        {
            OnClose();
            EventMgr.Instance.Dispatch(create);
            TraceEventMgr.Instance.TraceClickData(ClickPageType.MainInterface, area);
        });

    private void UpdateMailRedPoint()
    {
        var mails = PlayerSystem.Instance.MailSystem;
        // Without a mail system the count is null, and null > 0 is false, so the mark is hidden.
        UIUtils.SetActive(mScript.rectMailRedPoint, mails?.GetUnreadMailsCount() > 0);
        mScript.textMailRedPoint.Value = mails?.GetUnreadMailsCountStr();
    }
}
