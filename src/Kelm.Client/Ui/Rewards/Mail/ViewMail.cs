/*
 * Rebuilds the whole list whenever something changes, instead of patching rows. Opening selects
 * the personal tab and asks the mail system for the operators' mails, with UpdateMailInfo as the
 * callback; the update event and a change of tab lead to the same method. It releases the old
 * rows, sorts the mails, skips expired ones and adds a row for each that has content. A ticker
 * then refreshes the age of the rows each second.
 */
using ProtoComm;

namespace Kelm.Game;

/// <summary>The mailbox: unread mails before read ones, the newest first.</summary>
public sealed class ViewMail : ViewBase<ScriptMail>
{
    private readonly List<MailItem> mMails = [];
    private readonly SecondTicker mAges = new();

    private static MailSystem? Mailbox => PlayerSystem.Instance.MailSystem;

    public override void OnInstall()
    {
        (mMoldType, mAsyncLoadEnable) = (EViewMoldType.Second, false);
        OpensOn(EEventType.CreateMail, EEventType.CloseMail);
        Shows(EEventType.UpdateMailInfo, _ => UpdateMailInfo());
    }

    protected override void InitScript()
    {
        Listen(mScript.btnClose, OnClose);
        Listen(mScript.togglePersonal.ValueChanged, isOn => OnToggle(isOn, isPersonal: true));
        Listen(mScript.toggleLeague.ValueChanged, isOn => OnToggle(isOn, isPersonal: false));
    }

    protected override void OnCreateData(CoreEvent e)
    {
        // Set without a notice, since OnToggle would trace the click and fill the list as well.
        mScript.togglePersonal.SetWithoutNotify(true);
        ShowTab(isPersonal: true);
        Mailbox?.UpdateGMMailInfo(UpdateMailInfo);
    }

    protected override void OnCloseData() => ResetData();

    private void OnToggle(bool isOn, bool isPersonal)
    {
        // The toggle that is switched off reports too, and only the one switched on should change
        // the tab.
        if (!isOn)
        {
            return;
        }

        ShowTab(isPersonal);
        UpdateMailInfo();
    }

    private void ShowTab(bool isPersonal)
    {
        TraceEventMgr.Instance.TraceClickData(
            ClickPageType.Mail,
            isPersonal ? ClickAreaType.BtnMailPersonal : ClickAreaType.BtnMailLeague
        );
        UIUtils.SetActive(mScript.rectPersonalNode, isPersonal);
        UIUtils.SetActive(mScript.rectLeagueNode, !isPersonal);
        mScript.textPresonal.Color = isPersonal ? mScript.BlackColor : mScript.WhiteColor;
        mScript.textLeague.Color = isPersonal ? mScript.WhiteColor : mScript.BlackColor;
    }

    private void UpdateMailInfo()
    {
        // The operators' mails may arrive after the screen has closed.
        if (!IsShowing() || Mailbox is not { } mailbox)
        {
            return;
        }

        SLogger.Info("UpdateMailInfo");
        ResetData();
        // The league tab has no list to fill, but the red point below is still brought up to date.
        if (mScript.togglePersonal.IsOn)
        {
            InitMails(mailbox);
        }

        UIUtils.SetActive(mScript.rectPersonalRedPoint, mailbox.GetUnreadMailsCount() > 0);
        mScript.textPersonalRedPointNum.Value = mailbox.GetUnreadMailsCountStr();
    }

    private void ResetData()
    {
        // The ticker stops before the rows go, so that no tick reaches a released row.
        mAges.Stop();
        mMails.ReleaseAll();
    }

    private void InitMails(MailSystem mailbox)
    {
        // Only a mailbox with no mail at all says so; one whose mails have all expired shows an empty list.
        var mails = mailbox.GetAllMailInfos()?.Values ?? [];
        UIUtils.SetActive(mScript.rectNoPersonalMailsNode, mails.Count == 0);
        UIUtils.SetActive(mScript.rectPersonalMailsNode, mails.Count > 0);
        if (mails.Count == 0)
        {
            return;
        }

        // Sorting by the status number relies on unread having a lower number than read.
        foreach (
            var (index, mail) in mails
                .OrderBy(mail => mail.MailStatus)
                .ThenByDescending(mail => mail.RecvTimestamp)
                .Index()
        )
        {
            if (!mailbox.IsExpired(mail))
            {
                // An id of 0 marks a mail from the table, which has no separate body to look up.
                AddRow(mail, mail.GmMailId == 0 ? null : mailbox.GetGmMailInfo(mail.GmMailId), index);
            }
        }
        mAges.Start(() => mMails.ForEach(row => row.UpdateMailTimeShow()));
    }

    /// <summary>
    /// Adds nothing when the content is missing, as for an operators' mail whose body has not come
    /// yet. The next refresh tries again.
    /// </summary>
    private void AddRow(MailInfo mail, GmMailInfo? body, int index)
    {
        if (
            MailContent.Of(mail, body) is not { } content
            || CreateItem<MailItem>(ESubItemType.MailItem, mScript.rectMailContent) is not { } row
        )
        {
            return;
        }

        row.Init(mail, body, content, index);
        mMails.Add(row);
    }
}
