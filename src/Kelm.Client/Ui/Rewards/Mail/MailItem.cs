/*
 * Fills a row from a mail and its content, which the mailbox has already worked out. The read
 * status picks between two sets of backgrounds, icons and colours. The mailbox calls
 * UpdateMailTimeShow again each second, so the row keeps the time of receipt.
 */
using ProtoComm;

namespace Kelm.Game;

/// <summary>One mail of the mailbox. Opening it marks it read, unless it has attachments to claim.</summary>
public sealed class MailItem : ItemBase<ScriptMailItem>
{
    private long mRecvTimestamp;

    public void Init(MailInfo info, GmMailInfo? gmInfo, MailContent content, int index)
    {
        var (isRead, hasAttachments) = (info.MailStatus == (int)MailStatus.Read, content.Attachments.Count > 0);
        mRecvTimestamp = info.RecvTimestamp;
        (mScript.textTitle.Value, mScript.textSenderName.Value) = (content.Title, content.Sender);
        UIUtils.SetActive(mScript.rectAwardLogo, hasAttachments && !isRead);
        // Unread rows take their background by index: 0 and 2 use the first, 1 and 3 the second.
        // Read rows use neither.
        UIUtils.SetActive(mScript.rectUnreadBg1, !isRead && int.IsEvenInteger(index));
        UIUtils.SetActive(mScript.rectUnreadBg2, !isRead && int.IsOddInteger(index));
        SetItemState(isRead);
        UpdateMailTimeShow();
        UiLayout.Rebuild(mScript.rectSenderNode);

        Listen(mScript.btnBg, () =>
        {
            // The status is read at the tap, not when the row was filled. A mail with attachments
            // stays unread here, because reading it is what claims them in the details.
            if (info.MailStatus == (int)MailStatus.Unread && !hasAttachments)
            {
                PlayerSystem.Instance.MailSystem?.ReadMailReq(info.MailId);
            }

            EventMgr.Instance.Dispatch(EEventType.CreateMailDetails, object1: info, object2: gmInfo);
        });
    }

    public void UpdateMailTimeShow() =>
        mScript.textSendTime.Value = TimeMgr.Instance.SecondToPastTimeString(
            (long)PlayerSystem.Instance.GetSeverTimeStamp() - mRecvTimestamp
        );

    private void SetItemState(bool isRead)
    {
        UIUtils.SetActive(mScript.rectReadBg, isRead);
        UIUtils.SetActive(mScript.objGrayhead, isRead);
        UIUtils.SetActive(mScript.objGraySenderNameBg, isRead);
        UIUtils.SetActive(mScript.rectUnreadLogo, !isRead);
        UIUtils.SetActive(mScript.objNormalhead, !isRead);
        UIUtils.SetActive(mScript.objNormalSenderNameBg, !isRead);
        mScript.textTitle.Color = isRead ? mScript.TitleGrayColor : mScript.TitleNormalColor;
        mScript.textSendTime.Color = isRead ? mScript.TimeGrayColor : mScript.TimeNormalColor;
    }
}
