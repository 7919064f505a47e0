/*
 * Offers sign-in and the announcement. UpdateLoginState events drive the login mask: a true bool1
 * raises it and hides the login button, a false one does the reverse, and a timer lowers it if no
 * answer comes. The announcement goes its own way, under the common mask, and its pop-up opens
 * only after a successful download.
 */
namespace Kelm.Game;

/// <summary>The title screen. Signing in starts by itself; the button is there to try again.</summary>
public sealed class ViewLogin : ViewBase<ScriptLogin>
{
    /// <summary>
    /// Killed when the view closes, so that a late call does not touch the controls of a closed
    /// screen.
    /// </summary>
    private Tween? mLoginMaskDelay;

    public override void OnInstall()
    {
        mAsyncLoadEnable = false;
        OpensOn(EEventType.CreateLogin, EEventType.CloseLogin);
        Shows(EEventType.UpdateLoginState, OnLoginState);
    }

    protected override void InitScript()
    {
        Listen(mScript.btnSingleGame, OnClickBtnSingleGame);
        Listen(mScript.btnLogin, () => ChannelMgr.Instance.Login());
        Listen(mScript.btnAnnouncement, OnClickBtnAnnouncement);
    }

    protected override void OnCreateData(CoreEvent e)
    {
        EventMgr.Instance.Dispatch(EEventType.CreateDebugLogin, this, mScript.Rect);
        AudioMgr.Instance.MusicMgr.PlayMusic(Table.Instance.GetGlobalInt(GlobalType.LoginMusicId));
        UIUtils.SetActive(mScript.btnSingleGame, false);
        ShowLoginMask(false);
    }

    protected override void OnCloseData() => mLoginMaskDelay?.Kill();

    private static void OnClickBtnAnnouncement()
    {
        // The mask goes up first, so that an answer that comes at once takes it down again.
        EventMgr.Instance.Dispatch(EEventType.CreateMask);
        AnnouncementMgr.Instance.LoadAnnouncement((success, _) => LoadAnnouncementFini(success));
    }

    private static void LoadAnnouncementFini(bool success)
    {
        // Comes before the test, because a failed download must free the screen too.
        EventMgr.Instance.Dispatch(EEventType.CloseMask);
        if (success)
        {
            EventMgr.Instance.Dispatch(EEventType.CreateAnnouncement);
        }
        else
        {
            UIUtils.CreateCommonTipsByLanId("login_no_anno");
        }
    }

    private void OnClickBtnSingleGame()
    {
        LocalPlayerSystem.Instance.Init();
        OnClose();
        EventMgr.Instance.Dispatch(EEventType.CreateMainInterface);
    }

    private void OnLoginState(CoreEvent e)
    {
        if (e.bool1)
        {
            CreateLoginMask();
        }
        else
        {
            CloseLoginMask();
        }
    }

    private void CreateLoginMask()
    {
        SLogger.Debug("CreateLoginMask");
        ShowLoginMask(true);
        // Each step of signing in gets the full wait. Without this, a step begun 3 seconds after
        // another would lose its mask after 2 seconds of a 5 second wait.
        mLoginMaskDelay?.Kill();
        mLoginMaskDelay = Tweens.DelayedCall(mScript.loginMaskSeconds, CloseLoginMask);
    }

    private void CloseLoginMask()
    {
        SLogger.Debug("CloseLoginMask");
        ShowLoginMask(false);
    }

    private void ShowLoginMask(bool isShow)
    {
        UIUtils.SetActive(mScript.rectLoginMask, isShow);
        UIUtils.SetActive(mScript.btnLogin, !isShow);
    }
}
