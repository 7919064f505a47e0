/*
 * Fills one friend's row and keeps it current. Init sets the row up once, and UpdateInfo then
 * redraws the status and chooses between the invite button, the apply button and the full mark.
 * Both buttons go through Offer and share one Countdown, which works because UpdateTeamState shows
 * at most one of them at a time. A tap only sends the request; the wait on the button comes
 * through StartInviteCD or StartApplyCD.
 */
using ProtoComm;

namespace Kelm.Game;

/// <summary>A friend who can be invited while alone, and asked for a seat while their team has one.</summary>
public sealed class TeamInviteItem : PlayerItem<ScriptTeamInviteItem>
{
    private const string InviteWord = "team_invite_word";
    private const string ApplyWord = "team_apply_word";

    private static readonly Color OnlineColor = Color.FromRgb(0x20B56D);
    private static readonly Color MatchingColor = Color.FromRgb(0xFF7F17);
    private static readonly Color FightColor = Color.FromRgb(0x5B5B70);
    private static readonly Color OfflineColor = Color.FromRgb(0x000000);

    private readonly Countdown mCountdown = new();
    private ulong mUid;

    public void Init(ulong uid, BriefInfo info)
    {
        mUid = uid;
        // Gives both buttons their words first, since UpdateTeamState writes no label when there
        // is no team system.
        Offer(mScript.btnInvide, mScript.btnInvideText, InviteWord);
        Offer(mScript.btnApply, mScript.btnApplyText, ApplyWord);
        if (InitInfo(info.PlayerInfo))
        {
            UpdateInfo(info);
        }
    }

    public void UpdateInfo(BriefInfo info)
    {
        UpdateStatus(info);
        UpdateTeamState(info);
    }

    /// <summary>
    /// A wait of 0 or less makes the button usable at once.
    /// </summary>
    public void StartInviteCD(int seconds) => Offer(mScript.btnInvide, mScript.btnInvideText, InviteWord, seconds);

    public void StartApplyCD(int seconds) => Offer(mScript.btnApply, mScript.btnApplyText, ApplyWord, seconds);

    protected override void OnBind()
    {
        Listen(mScript.btnDetail, () => BriefQueries.ShowPlayerInfo(mUid, nameof(TeamInviteItem)));
        Listen(mScript.btnInvide, OnClickInvite);
        Listen(mScript.btnApply, OnClickApply);
    }

    protected override void OnRelease() => mCountdown.Stop();

    protected override string FormatScore(RankGradeInfo rank) => $"{rank.CurRankGradeExp}";

    /// <summary>
    /// A team of one counts as merely online: status Team with TeamSize 1 fails the first case and
    /// falls to the second. A status not listed shows as offline.
    /// </summary>
    private void UpdateStatus(BriefInfo info)
    {
        (var word, mScript.textState.Color) = (PlayerStatus)info.Status switch
        {
            PlayerStatus.Team when info.TeamSize > 1 => ("social_state_in_team", OnlineColor),
            PlayerStatus.Online or PlayerStatus.Team => ("social_state_online", OnlineColor),
            PlayerStatus.MakeMatch => ("social_state_in_matching", MatchingColor),
            PlayerStatus.Fight => ("social_state_in_game", FightColor),
            _ => ("social_state_offline", OfflineColor),
        };
        mScript.textState.Value = LanMgr.Instance.GetText(word);
        PlayerDisplay.ShowPresence(info, mScript.imgStateOnline, mScript.imgStateBusy, mScript.imgStateOffline);
    }

    private void UpdateTeamState(BriefInfo info)
    {
        var isFree = info.Presence == EPresence.Online;
        // A friend who is not free counts as size 0, which rules out the apply button and the full
        // mark, while isFree itself rules out the invite button. A free friend with size 0 or 1
        // can be invited; from 2 up to one below MaxMembers they can be asked for a seat.
        var size = isFree ? info.TeamSize : 0;
        var (canInvite, canApply) = (isFree && size <= 1, size is > 1 and < TeamSystem.MaxMembers);
        PlayerDisplay.ShowTeamSize(size, mScript.rectTeamMemberNode, mScript.rectTeamerLightList);
        UIUtils.SetActive(mScript.btnInvide, canInvite);
        UIUtils.SetActive(mScript.btnApply, canApply);
        UIUtils.SetActive(mScript.rectTeamFull, size >= TeamSystem.MaxMembers);

        // Stopped before any branch, as not all of them start a new countdown. An old one left
        // running would, at its end, make the apply button usable again for a friend who is
        // already a teammate.
        mCountdown.Stop();
        if (Player.TeamSystem is not { } team)
        {
            return;
        }

        if (canInvite)
        {
            // Takes up the time still left according to the team system, so a refresh of the row
            // does not cut the wait short.
            StartInviteCD(team.GetInviteCdLeftTime(mUid));
        }
        else if (canApply && team.IsTeamer(mUid))
        {
            mScript.btnApply.Interactable = false;
            mScript.btnApplyText.Value = LanMgr.Instance.GetText("team_already_in_team");
        }
        else if (canApply)
        {
            StartApplyCD(team.GetApplyCdLeftTime(mUid));
        }
    }

    /// <summary>Makes a button usable, at once or after counting down on it.</summary>
    private void Offer(Button button, Text label, string word, int afterSeconds = 0)
    {
        button.Interactable = afterSeconds <= 0;
        if (button.Interactable)
        {
            label.Value = LanMgr.Instance.GetText(word);
        }
        else
        {
            // With 3 seconds the label reads [3s], [2s], [1s] and [0s], and a second later Offer
            // runs again with no wait, which restores the word and the button.
            mCountdown.Start(afterSeconds, left => label.Value = $"[{left}s]", () => Offer(button, label, word));
        }
    }

    private void OnClickInvite()
    {
        TraceEventMgr.Instance.TraceClickData(ClickPageType.TeamInvite, ClickAreaType.BtnTeamInviteInvite);
        Player.TeamSystem?.InviteToTeam((int)RES.MatchType.Rank, mUid);
    }

    private void OnClickApply()
    {
        TraceEventMgr.Instance.TraceClickData(ClickPageType.TeamInvite, ClickAreaType.BtnTeamInviteApply);
        Player.TeamSystem?.ApplyJoinTeamReq(mUid);
    }
}
