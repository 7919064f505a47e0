/*
 * Shows one player with either an apply button or a mark that says why none is offered. Init
 * stores the uid and name, and UpdateApplyStatus, which ViewFindFriend also calls on later
 * changes, picks the state. Apply hands both values to the request dialog through
 * CreateFriendRequest.
 */
using ProtoComm;

namespace Kelm.Game;

/// <summary>A player who could be asked to become a friend.</summary>
public sealed class FindFriendItem : PlayerItem<ScriptFindFriendItem>
{
    private const string FriendMark = "social_friend_mark";
    private const string SentMark = "social_added_mark";

    private ulong mUid;
    /// <summary>
    /// Null when the record has no role; Apply then opens no dialog.
    /// </summary>
    private string? mNickname;

    public void Init(PlayerInfo found, bool isBlue)
    {
        (mUid, mNickname) = (found.AccountInfo.Uid, found.RoleInfo?.Nickname);
        mScript.UpdateBgShow(isBlue);
        InitInfo(found);
        UpdateApplyStatus();
    }

    public void UpdateApplyStatus()
    {
        var social = Player.SocialSystem;
        var isFriend = social?.IsFriend(mUid) == true;
        // Either reason removes the button, but friendship wins in the label: a friend who was
        // also sent a request gets the friend mark.
        var isDone = isFriend || social?.IsPlayerAlreadySendReq(mUid) == true;
        UIUtils.SetActive(mScript.btnFriendApplyOn, !isDone);
        UIUtils.SetActive(mScript.btnFriendApplyOff, isDone);
        mScript.textFriendApplyOff.Value = LanMgr.Instance.GetText(isFriend ? FriendMark : SentMark);
    }

    protected override void OnBind()
    {
        Listen(mScript.btnFriendApplyOn, Apply);
        Listen(mScript.btnDetail, () => BriefQueries.ShowPlayerInfo(mUid, nameof(FindFriendItem)));
    }

    private void Apply()
    {
        TraceEventMgr.Instance.TraceClickData(ClickPageType.Friend, ClickAreaType.BtnSearchFriendApply);
        if (mUid == Player.GetUID())
        {
            UIUtils.CreateCommonTipsByLanId("social_add_self_failure");
        }
        else if (mNickname is not null)
        {
            EventMgr.Instance.Dispatch(EEventType.CreateFriendRequest, mUid, mNickname);
        }
    }
}
