/*
 * Draws one friend's row: the shared player details, a status text and the presence icons. Init
 * and UpdateInfo replace the whole record, while UpdateStatusInfo only copies the status fields
 * from the social system's latest record. All of them end in UpdateStatus, which reads mInfo, so
 * that field must be current before it runs.
 */
using ProtoComm;

namespace Kelm.Game;

/// <summary>A friend and what they are doing. A tap opens the player menu.</summary>
public sealed class FriendItem : PlayerItem<ScriptFriendItem>
{
    /// <summary>
    /// Starts as an empty record rather than null, so that UpdateStatusInfo can test its uid
    /// without a null check.
    /// </summary>
    private BriefInfo mInfo = new();

    public void Init(BriefInfo info, bool isBlue)
    {
        mScript.UpdateBgShow(isBlue);
        UpdateInfo(info);
    }

    public void UpdateInfo(BriefInfo info)
    {
        mInfo = info;
        if (info.Uid is null)
        {
            SLogger.Error("Friend AccountInfo is null");
        }
        else if (InitInfo(info.PlayerInfo))
        {
            UpdateStatus();
        }
    }

    public void UpdateStatusInfo()
    {
        if (mInfo.Uid is not { } uid || Player.SocialSystem?.GetFriendInfo(uid) is not { } latest)
        {
            return;
        }

        (mInfo.Status, mInfo.StatusVar1) = (latest.Status, latest.StatusVar1);
        UpdateStatus();
    }

    protected override void OnBind()
    {
        Listen(mScript.bgBlue, OpenMenu);
        Listen(mScript.bgGrey, OpenMenu);
    }

    protected override string FormatScore(RankGradeInfo rank) =>
        UIUtils.ConvertNumToThousandFormat(rank.MaxRankGradeExp);

    private void UpdateStatus()
    {
        // Team counts as online. A status with no case of its own is drawn as offline, together
        // with the time since the friend left.
        var texts = LanMgr.Instance;
        (mScript.textState.Value, mScript.textState.Color) = (PlayerStatus)mInfo.Status switch
        {
            PlayerStatus.Online or PlayerStatus.Team => (texts.GetText("social_state_online"), mScript.onlineColor),
            PlayerStatus.MakeMatch => (texts.GetText("social_state_in_matching"), mScript.matchingColor),
            PlayerStatus.Fight => (texts.GetText("social_state_in_game"), mScript.matchingColor),
            _ => (
                $"{texts.GetText("social_state_offline")} {TimeMgr.Instance.SecondToPastTimeString(SecondsOffline())}",
                mScript.offlineColor
            ),
        };
        PlayerDisplay.ShowPresence(
            mInfo,
            mScript.imgOnlineStateIcon,
            mScript.imgBusyStateIcon,
            mScript.imgOfflineStateIcon
        );

        var isOffline = mInfo.Presence == EPresence.Offline;
        UIUtils.SetActive(mScript.imgIconNormalBg, !isOffline);
        UIUtils.SetActive(mScript.imgIconGreyBg, isOffline);
        UIUtils.SetGrey(mScript.imgIcon, isOffline);
    }

    /// <summary>
    /// Server time less the time of leaving: 1000 against 940 gives 60. Both are cast to long
    /// first, so that a leave time slightly ahead of the clock gives a small negative number.
    /// Without a role the result is 0.
    /// </summary>
    private long SecondsOffline() =>
        mInfo.PlayerInfo?.RoleInfo is { } role ? (long)Player.GetSeverTimeStamp() - (long)role.OfflineTime : 0;

    private void OpenMenu()
    {
        var at = mScript.Rect.Position;
        UIUtils.CreateSecondMenuTips(mInfo.PlayerInfo, (int)ESecondMenuTipsType.FriendItem, at.X, at.Y);
    }
}
