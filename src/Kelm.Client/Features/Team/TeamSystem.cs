using Gprotosync;
using ProtoComm;
using TeamInfo = ProtoComm.TeamInfo;
using TeamSystemInfo = ProtoComm.TeamSystemInfo;

namespace Kelm.Game;

/// <summary>The team with which the player enters matchmaking: its members and seats, invitations and applications.</summary>
public sealed partial class TeamSystem : FeatureSystem
{
    public const int MaxMembers = (int)ETeamerSlot.Max;
    private const int DefaultCoolDownSeconds = 10;
    private const int DefaultShieldSeconds = 300;

    private readonly Dictionary<ETeamerSlot, ulong> mTeamerSlotDic = new()
    {
        [ETeamerSlot.Slot1] = 0,
        [ETeamerSlot.Slot2] = 0,
        [ETeamerSlot.Slot3] = 0,
    };

    /// <summary>The team as the server last sent it; a player alone in it counts as being in a team.</summary>
    public TeamInfo? TeamInfo { get; set; }

    public override void Init()
    {
        mInviteCoolDowns.Seconds = Option(TeamOptionType.InviteSamePlayerInterval, DefaultCoolDownSeconds);
        mShieldedInviters.Seconds = Option(TeamOptionType.ShieldInviteDuration, DefaultShieldSeconds);
        mApplyCoolDowns.Seconds = Option(TeamOptionType.ApplySamePlayerInterval, DefaultCoolDownSeconds);
        mShieldedApplicants.Seconds = Option(TeamOptionType.ShieldApplyDuration, DefaultShieldSeconds);
        Listen(EEventType.SystemBattleStart, BattleStart);
        WatchValue(RecordPaths.TeamMemberCount, OnTeamMemberChange);
        WatchValue(RecordPaths.TeamId, OnTeamIdChange);
    }

    public bool IsInTeam() => TeamInfo is not null;

    public ulong GetTeamId() => TeamInfo?.TeamId ?? 0;

    public TeamSystemInfo? GetTeamSystemInfo() => Record?.TeamSystemInfo;

    public int GetTeamerCount() => TeamInfo?.Members.Count ?? 0;

    public bool IsTeamer(ulong uid) => TeamInfo?.Members.ContainsKey(uid) == true;

    /// <summary>Whether the player may no longer change hero or team: it is matching, or the player is prepared.</summary>
    public bool GetTeamLockState() => LocksOf(TeamInfo) != default;

    /// <summary>Who sits where; 0 is an empty seat.</summary>
    public Dictionary<ETeamerSlot, ulong> GetTeamerSlotDic() => mTeamerSlotDic;

    /// <summary>The player's <see cref="ETeamerSlot"/>, or -1.</summary>
    public int GetSlot(ulong uid) =>
        mTeamerSlotDic.Where(seat => seat.Value == uid).Select(seat => (int)seat.Key).FirstOrDefault(-1);

    /// <summary>Those who listen to the lock and to the members' changes still see the old team.</summary>
    public void TeamInfoNtf(TeamInfo? teamInfo)
    {
        if (teamInfo is null)
        {
            ForgetTeam();
            return;
        }

        // A team that does not hold the player is no team of the player's: a faulty server's, kept out as the gate's
        // other faults are.
        if (!teamInfo.Members.ContainsKey(Player.GetUID()))
        {
            ServerGate.Refuse("teams that do not hold the player");
            return;
        }

        var locks = LocksOf(teamInfo);
        if (locks != LocksOf(TeamInfo))
        {
            Events.Dispatch(EEventType.UpdateTeamLockState, locks != default);
        }

        if (UpdateTeamerChange(teamInfo))
        {
            UpdateTeamerSlot(teamInfo);
        }

        TeamInfo = teamInfo;
        Events.Dispatch(EEventType.UpdateTeamInfo);
    }

    public void KickTeamNtf() => UIUtils.CreateCommonTipsByLanId("team_kicked_team");

    private static (bool IsLocked, bool IsPrepared) LocksOf(TeamInfo? team) =>
        (team?.LockFlag == true, OwnEntry(team)?.Prepare == true);

    private static FighterInfo? OwnEntry(TeamInfo? team) => team?.Members.GetValueOrDefault(Player.GetUID());

    /// <summary>Tells the player who came and went; true when anybody did.</summary>
    private bool UpdateTeamerChange(TeamInfo team)
    {
        var added = team.Members.Where(member => !IsTeamer(member.Key)).ToList();
        var removed = TeamInfo?.Members.Where(member => !team.Members.ContainsKey(member.Key)).ToList() ?? [];
        if (!added.Exists(member => member.Key == Player.GetUID()))
        {
            added.ForEach(member => Tell("team_some_one_joined_team", member.Value));
        }
        // The record names the team already where the player was in it before signing in, as after a restart.
        else if (added.Count > 1 && GetTeamSystemInfo()?.TeamId != team.TeamId)
        {
            UIUtils.CreateCommonTipsByLanId("team_joined_team");
        }

        removed.ForEach(member => Tell("team_some_one_left_team", member.Value));
        return added.Count + removed.Count > 0;

        void Tell(string key, FighterInfo member)
        {
            if (member.PlayerInfo?.RoleInfo is not { } role)
            {
                return;
            }

            var text = TipAbout(key, role.Nickname);
            if (team.Members.Count > 1)
            {
                Events.Dispatch(EEventType.OnSendTeamMemberChangeStr, text);
            }
        }
    }

    /// <summary>Members keep their seats, newcomers take the free ones, and a lone teammate sits on the left.</summary>
    /// <remarks>
    /// Seats are kept first and filled after, rather than in one pass over the members: in one pass a member who kept
    /// the right seat while the left one came free moved left, and a newcomer who joined with them found no seat.
    /// </remarks>
    private void UpdateTeamerSlot(TeamInfo team)
    {
        var self = Player.GetUID();
        var (left, right) = (StillSeated(ETeamerSlot.Slot1), StillSeated(ETeamerSlot.Slot3));
        foreach (var uid in team.Members.Keys.Except([self, left, right]))
        {
            if (left == 0)
            {
                left = uid;
            }
            else if (right == 0)
            {
                right = uid;
            }
        }
        if (left == 0)
        {
            (left, right) = (right, 0);
        }

        mTeamerSlotDic[ETeamerSlot.Slot1] = left;
        mTeamerSlotDic[ETeamerSlot.Slot2] = team.Members.ContainsKey(self) ? self : 0;
        mTeamerSlotDic[ETeamerSlot.Slot3] = right;

        ulong StillSeated(ETeamerSlot slot) =>
            team.Members.ContainsKey(mTeamerSlotDic[slot]) ? mTeamerSlotDic[slot] : 0;
    }

    /// <summary>A team lost while it locked the player unlocks the lobby, whose controls would otherwise stay locked.</summary>
    private void ForgetTeam()
    {
        var wasLocked = GetTeamLockState();
        TeamInfo = null;
        if (wasLocked)
        {
            Events.Dispatch(EEventType.UpdateTeamLockState, false);
        }

        Events.Dispatch(EEventType.UpdateTeamInfo);
    }

    private void OnTeamMemberChange(object? newValue, object? oldValue, SyncPath path)
    {
        if (!IsInTeam())
        {
            return;
        }

        if ((oldValue, newValue) is (> 1, 1))
        {
            RejectAllApply();
            Events.Dispatch(EEventType.OnChatSystemLeaveTeam);
        }
        else if ((oldValue, newValue) is (<= 1, > 1))
        {
            Events.Dispatch(EEventType.OnChatSystemJoinTeam);
        }
    }

    private void OnTeamIdChange(object? newValue, object? oldValue, SyncPath path)
    {
        if ((oldValue, newValue) is not (> 0UL, 0UL))
        {
            return;
        }

        RejectAllApply();
        ForgetTeam();
        Events.Dispatch(EEventType.OnChatSystemLeaveTeam);
    }

    private void BattleStart(CoreEvent e)
    {
        RejectAllApply();
        RejectAllInvite();
    }

    /// <summary>Shows a tip that names a player, and returns its text.</summary>
    private static string TipAbout(string key, string nickName)
    {
        var text = LanMgr.Instance.Format(key, nickName);
        UIUtils.CreateCommonTips(text);
        return text;
    }

    private static int Option(TeamOptionType key, int fallback) =>
        Option(key, Table.Instance.GetTeamOption(key)?.Value, fallback);
}
