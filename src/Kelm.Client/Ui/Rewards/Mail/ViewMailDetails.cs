/*
 * Shows the mail passed as object1, with the operators' body, if any, as object2. OnCreateData
 * fills the screen and registers for changes to the mail records; UpdateMailInfo then takes the
 * current record and adjusts the buttons and cards. Claiming sends a read request and closes the
 * screen when the answer comes. OnCloseData must undo the registration.
 */
using ProtoComm;

namespace Kelm.Game;

/// <summary>An opened mail: its text, the attachments to claim and the link that it may hold.</summary>
public sealed class ViewMailDetails : ViewBase<ScriptMailDetails>
{
    private readonly List<CommonCardItem> mAwardsList = [];
    private MailInfo? mInfo;
    private string mUrl = "";
    private bool mIsHaveAward;

    private static MailSystem? Mailbox => PlayerSystem.Instance.MailSystem;

    public override void OnInstall()
    {
        (mMoldType, mAsyncLoadEnable) = (EViewMoldType.Second, false);
        OpensOn(EEventType.CreateMailDetails, EEventType.CloseMailDetails);
    }

    protected override void InitScript()
    {
        Listen(mScript.btnClose, OnClose);
        Listen(mScript.btnOk, OnClose);
        Listen(mScript.btnGet, OnClickBtnGet);
        Listen(mScript.btnJumpToWeb, () => WebLink.Open(mUrl));
    }

    protected override void OnCreateData(CoreEvent e)
    {
        var gmInfo = e.object2 as GmMailInfo;
        // A mail without content closes the screen at once, before anything is filled or
        // registered.
        if (e.object1 is not MailInfo info || MailContent.Of(info, gmInfo) is not { } content)
        {
            OnClose();
            return;
        }

        (mInfo, mUrl, mIsHaveAward) = (info, gmInfo?.Url ?? "", content.Attachments.Count > 0);
        mScript.textTitle.Value = content.Title;
        // Both layouts get the text, as only one of their nodes is shown.
        mScript.textAwardContent.Value = mScript.textNoAwardContent.Value = content.Body;
        mScript.textJumpToWeb.Value = gmInfo?.UrlName;
        UIUtils.SetActive(mScript.btnJumpToWeb, mUrl.Length > 0);
        UIUtils.SetActive(mScript.rectAwardNode, mIsHaveAward);
        UIUtils.SetActive(mScript.rectNoAwardNode, !mIsHaveAward);
        mAwardsList.AddRange(AssetCards.FillWithPlainCards(this, mScript.svAward, content.Attachments));
        ShowStatus((MailStatus)info.MailStatus);
        (mIsHaveAward ? mScript.svContent : mScript.svPlainContent).VerticalNormalizedPosition = 1;
        // Registered last, so that an update finds the mail and its cards in place.
        GprotosyncAgent.RegisterUpdateCallBack(UpdateMailInfo, RecordPaths.Mails);
    }

    protected override void OnCloseData()
    {
        GprotosyncAgent.UnregisterUpdateCallBack(UpdateMailInfo, RecordPaths.Mails);
        mAwardsList.ReleaseAll();
        mInfo = null;
    }

    private void ShowStatus(MailStatus status)
    {
        // Reading and claiming are one step, so a read mail has nothing left to claim. An unread
        // one with two attachments shows btnGet, and btnOk once it is read.
        var canClaim = mIsHaveAward && status != MailStatus.Read;
        UIUtils.SetActive(mScript.btnGet, canClaim);
        UIUtils.SetActive(mScript.btnOk, !canClaim);
        mAwardsList.ForEach(card => card.SetMailStatus(status));
    }

    private void UpdateMailInfo()
    {
        // A mail that is gone from the mailbox leaves the screen as it is.
        if (mInfo is null || Mailbox?.GetAllMailInfos()?.GetValueOrDefault(mInfo.MailId) is not { } current)
        {
            return;
        }

        mInfo = current;
        ShowStatus((MailStatus)current.MailStatus);
    }

    private void OnClickBtnGet()
    {
        // Ignores clicks once the mail is no longer unread, so a claimed mail is not requested
        // again.
        if (mInfo is not { MailStatus: (int)MailStatus.Unread, MailId: var mailId })
        {
            return;
        }

        Mailbox?.ReadMailReq(mailId, () =>
        {
            // The answer may come after the screen has closed or opened another mail, which must
            // then stay open.
            if (mInfo?.MailId == mailId)
            {
                OnClose();
            }
        });
    }
}
