namespace Kelm.LocalServer;

/// <summary>Up to three players who enter matchmaking together.</summary>
internal sealed class Team(ulong id)
{
    private TeamInfo? mAnnounced;

    // What the announcement followed from besides the members' records: who is in, in which order, and each one's
    // state. Every change of a transaction looks at every team, so one whose members' records were not touched and whose
    // state is as it was is passed over without describing it.
    private (ulong Uid, bool IsOnline, bool IsMatching, bool IsFighting, bool IsReady)[] mAnnouncedState = [];

    // What the members were told before the last announcement, for a transaction that is undone after it.
    private (TeamInfo? Info, (ulong, bool, bool, bool, bool)[] State) mBefore = (null, []);

    public ulong Id => id;

    /// <summary>In the order of joining.</summary>
    public List<Player> Members { get; } = [];

    public HashSet<Player> Ready { get; } = [];

    /// <summary>The earliest member who is online, so that an absent founder cannot hold the others up.</summary>
    public Player Leader => Members.Find(member => member.IsOnline) ?? Members[0];

    public bool IsFull => Members.Count >= (int)CommonDef_Team.TeamMembersMaxCount;

    public bool IsMatching => Members.Exists(member => member.IsMatching);

    public bool IsFighting => Members.Exists(member => member.IsFighting);

    /// <summary>Why the team cannot be changed now, if it cannot.</summary>
    public RetErrorCode Lock =>
        IsFighting ? RetTeamInFight
        : IsMatching ? RetTeamInMatch
        : RetOk;

    public void Add(Player player)
    {
        Members.Add(player);
        player.Team = this;
    }

    public void Remove(Player player)
    {
        Members.Remove(player);
        player.Team = null;
        player.Record.TeamSystemInfo = new TeamSystemInfo();

        // Those who stay were ready for a different line-up.
        Ready.Clear();
    }

    /// <summary>Makes the next announcement go out even if nothing has changed.</summary>
    public void Repeat() => mAnnounced = null;

    /// <summary>
    /// Forgets the last announcement, whose transaction was undone: its notifications never went out, so the members
    /// still hold what they were told before, and the next announcement compares with that.
    /// </summary>
    public void Forget() => (mAnnounced, mAnnouncedState) = mBefore;

    /// <summary>Tells the members the team's state if it has changed, and brings their records in line.</summary>
    public void Announce()
    {
        mBefore = (mAnnounced, mAnnouncedState);
        (ulong, bool, bool, bool, bool)[] state =
        [
            .. Members.Select(member =>
                (member.Uid, member.IsOnline, member.IsMatching, member.IsFighting, Ready.Contains(member))
            ),
        ];
        if (
            mAnnounced is not null
            && !Members.Exists(member => member.MayHaveChanged)
            && state.AsSpan().SequenceEqual(mAnnouncedState)
        )
        {
            return;
        }

        mAnnouncedState = state;
        var info = Describe();
        var hasChanged = !info.Equals(mAnnounced);
        mAnnounced = info;
        foreach (var member in Members)
        {
            // The client reacts to the member count in its record only while it holds the team.
            if (hasChanged)
            {
                member.NotifyBeforePatch(new TeamInfoNtf { TeamInfo = info });
            }

            member.Record.TeamSystemInfo = new TeamSystemInfo
            {
                TeamId = id,
                MatchType = info.MatchType,
                FightMode = info.FightMode,
                MemberCount = Members.Count,
                TeamLeaderUid = info.TeamLeaderUid,
            };
        }
    }

    private TeamInfo Describe() =>
        new()
        {
            TeamId = id,
            MatchType = (int)RES.MatchType.Rank,
            FightMode = (int)FightMode.Normal,
            TeamLeaderUid = Leader.Uid,
            LockFlag = Lock != RetOk,
            Members =
            {
                Members.ToDictionary(
                    member => member.Uid,
                    member => new FighterInfo
                    {
                        PlayerInfo = member.Fighter(),
                        Prepare = Ready.Contains(member),
                        Online = member.IsOnline,
                    }
                ),
            },
        };
}
