using ProtoComm;

namespace Kelm.Game;

/// <summary>A player who could be asked to become a friend.</summary>
public sealed class FindFriendItem : PlayerItem<ScriptFindFriendItem>
{
    private ulong mUid;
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
        var isDone =
            Player.SocialSystem is { } social && (social.IsFriend(mUid) || social.IsPlayerAlreadySendReq(mUid));
        UIUtils.SetActive(mScript.btnFriendApplyOn, !isDone);
        UIUtils.SetActive(mScript.btnFriendApplyOff, isDone);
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
