namespace Kelm.LocalServer;

/// <summary>
/// Runs the battles, admits connections to their seats, and settles each battle's verdict. The battle port and the
/// frames (<see cref="Run"/>) may go on a thread of their own beside the one that serves the sessions and settles
/// (<see cref="Update"/>), since a record saved on that thread may hold it for half a second on a busy disk, and a
/// battle's frames must keep their pace whatever the players' requests cost.
/// </summary>
internal sealed class BattleServer : IFeature
{
    // Guards the battles, their seats and the battle port, which both threads reach. Nothing under it waits for the
    // disk: the records are saved outside it.
    private readonly Lock mLock = new();
    private readonly List<Battle> mBattles = [];
    private readonly List<(Battle Battle, BattleStatistics Verdict)> mEnded = [];
    private readonly List<(Player Player, BattleStatistics Verdict)> mLateSettlements = [];

    // The seats given up since the last update, with their verdicts; only the sessions' thread reaches it.
    private readonly List<(Player Player, BattleStatistics Verdict)> mGivenUp = [];
    private readonly Dictionary<FlowConnection, Seat> mSeats = [];
    private readonly ServerContext mContext;
    private readonly Settlement mSettlement;
    private readonly IReferee mReferee;
    private readonly FlowServer mEndpoint;
    private readonly SetAsideSettlements? mSetAside;
    private TimeSpan mLastRetry;

    // Whether a place holds settlements set aside, by this run or an earlier one, to be cleared once all are saved.
    private bool mHasSetAside;
    private int mLastHandle;
    private ulong mLastUid;

    /// <param name="setAside">Where the settlements late at a stop wait for the next start; none for a server that keeps no records.</param>
    public BattleServer(
        ServerContext context,
        FlowServer endpoint,
        Settlement settlement,
        IReferee referee,
        SetAsideSettlements? setAside = null
    )
    {
        mContext = context;
        mReferee = referee;
        mSettlement = settlement;
        mEndpoint = endpoint;
        mSetAside = setAside;
        mLastUid = (ulong)context.Time.GetUtcNow().ToUnixTimeMilliseconds();
        endpoint.Received += OnReceived;
        endpoint.Closed += OnClosed;
        TakeUpSetAside();
    }

    /// <summary>A battle is open, or a settlement waits to be saved.</summary>
    public bool IsAnyOpen
    {
        get
        {
            lock (mLock)
            {
                return mBattles.Count > 0 || mEnded.Count > 0 || mLateSettlements.Count > 0;
            }
        }
    }

    /// <summary>
    /// Nothing for the battles' thread to do: no battle open and nobody on the battle port. Only that thread may ask,
    /// between its steps.
    /// </summary>
    public bool IsIdle
    {
        get
        {
            lock (mLock)
            {
                return mBattles.Count == 0 && mEndpoint.IsEmpty;
            }
        }
    }

    /// <summary>A battle was opened, on the sessions' thread: its players come to the battle port next.</summary>
    public event Action? Opened;

    /// <summary>
    /// Whether a connection may give its place on a full battle port once its client has been silent for the idle
    /// time: one that holds a seat, since a client that plays sends its frames' hashes many times a second. The seat
    /// stays the player's, to take again.
    /// </summary>
    public bool MayGiveWay(FlowConnection connection) => mSeats.ContainsKey(connection);

    /// <summary>
    /// Whether the player has played lately: its client sent something on a seat within so long, in a battle that may
    /// have ended since. A battle longer than that leaves the game port silent all along, so a player who has just
    /// played one is no idler.
    /// </summary>
    public bool IsPlaying(Player player, TimeSpan within)
    {
        lock (mLock)
        {
            return player.PlayedAt is { } played && mContext.Uptime - played < within;
        }
    }

    /// <summary>The battles that someone plays whose replays keep pace with their frames; null where every one does.</summary>
    public Arenas? Arenas => mReferee.Arenas;

    /// <summary>Gives each player the way to their seat. It stays in their record, so that a later sign-in rejoins.</summary>
    public void Open(MatchInfo match)
    {
        match.Ip = Server.Address;
        match.Port = mEndpoint.Port;
        // The battle flow runs over UDP already, so its one endpoint is the fast address as well.
        match.FastAddr.Add(new FastAddr { Ip = Server.Address, Port = mEndpoint.Port });
        match.BattleHandle = ++mLastHandle;
        match.BattleUid = ++mLastUid;

        var battle = new Battle(mContext, match, mReferee);
        mReferee.Expect(match);
        foreach (var seat in battle.Seats)
        {
            var own = match.Clone();
            own.FighterHandle = seat.Handle;
            own.BattleKey = seat.Key;
            seat.Player.Record.MatchInfo = own;
            seat.Player.Notify(new MakeMatchNtf { MatchInfo = own });
        }

        lock (mLock)
        {
            mBattles.Add(battle);
        }

        Opened?.Invoke();
    }

    /// <summary>
    /// Takes back the battle of a match whose opening was undone, as when its players' records could not be saved:
    /// nobody was told of it and nobody will join it, so its arena and the referee's readiness go to the next match at
    /// once. Its handle and uid are not given again.
    /// </summary>
    public void Withdraw(MatchInfo match)
    {
        lock (mLock)
        {
            if (mBattles.Find(battle => battle.Match.BattleUid == match.BattleUid) is not { } battle)
            {
                return;
            }

            if (battle.State == BattleServerState.BattleStateLoading)
            {
                mReferee.Forget(battle.Match);
            }

            mBattles.Remove(battle);
            battle.Dispose();
        }
    }

    /// <summary>Takes what the battles' players sent and seals the frames that are due.</summary>
    public void Run()
    {
        lock (mLock)
        {
            mEndpoint.Update();
            for (var i = 0; i < mBattles.Count; i++)
            {
                var battle = mBattles[i];
                if (battle.Update() is { } verdict)
                {
                    mBattles.RemoveAt(i--);
                    battle.Dispose();
                    mEnded.Add((battle, verdict));
                }
            }
            AbandonUnplayed();
        }
    }

    /// <summary>
    /// Keeps at most <see cref="ServerRules.UnplayedBattles"/> battles that nobody plays: those quiet longest are void
    /// and settled so, as their players would find them on coming back. One is void only once nobody has been heard on
    /// it for <see cref="ServerRules.UnplayedBattleWait"/>, so that a player whose game was killed has that long to come
    /// back however many battles are left after his.
    /// </summary>
    private void AbandonUnplayed()
    {
        var abandoned = GiveWay.Beyond(
            mBattles,
            mBattles.Count(battle => battle.QuietSince is not null),
            ServerRules.UnplayedBattles,
            battle =>
                battle.QuietSince is { } since && mContext.Uptime - since >= ServerRules.UnplayedBattleWait
                    ? (0, since.Ticks)
                    : null
        );
        foreach (var battle in abandoned)
        {
            mBattles.Remove(battle);
            battle.Dispose();
            mEnded.Add((battle, battle.Abandon()));
            SLogger.Warning(
                $"Local server: battle {battle.Match.BattleUid} is void: nobody has played it for "
                    + $"{(mContext.Uptime - battle.QuietSince!.Value).TotalMinutes:F0} min, and {ServerRules.UnplayedBattles} other "
                    + "battles that nobody plays are open"
            );
        }
    }

    /// <summary>
    /// Lets the player out of a battle that its game cannot play, when it has never taken its seat: the seat is settled
    /// at the next update as one of a battle that nobody played, void, so that the player may search again at once. The
    /// battle goes on for the others, and one that nobody is left to play is void. A seat once taken is not given up
    /// this way, since its player has seen the battle: that one goes on, and is settled at its end.
    /// </summary>
    public RetErrorCode GiveUp(Player player, ulong battleUid)
    {
        lock (mLock)
        {
            var battle = mBattles.Find(battle => battle.Match.BattleUid == battleUid);
            if (battle?.Seats.Find(seat => seat.Player == player) is not { IsTaken: false, IsGivenUp: false } seat)
            {
                return RetBattleAgainBattleUidInvalid;
            }

            mGivenUp.Add((player, battle.GiveUp(seat)));
            SLogger.Warning(
                $"Local server: battle {battleUid}: player {player.Uid} left it before taking the seat, as the game "
                    + "cannot play it"
            );
            if (battle.Seats.TrueForAll(other => other.IsGivenUp))
            {
                if (battle.State == BattleServerState.BattleStateLoading)
                {
                    mReferee.Forget(battle.Match);
                }

                mBattles.Remove(battle);
                battle.Dispose();
            }
        }
        return RetOk;
    }

    /// <summary>Settles the battles that have ended, and tries again those whose records could not be saved.</summary>
    public void Update()
    {
        RetryLateSettlements();
        foreach (var (player, verdict) in mGivenUp)
        {
            Settle(player, verdict);
        }

        mGivenUp.Clear();
        List<(Battle Battle, BattleStatistics Verdict)> ended;
        lock (mLock)
        {
            if (mEnded.Count == 0)
            {
                return;
            }

            ended = [.. mEnded];
            mEnded.Clear();
        }

        foreach (var (battle, verdict) in ended)
        {
            Settle(battle, verdict);
        }

        lock (mLock)
        {
            foreach (var (battle, verdict) in ended)
            {
                battle.Broadcast(new BattleReportNtf { BattleStatistics = verdict });
                battle.Seats.ForEach(seat => seat.Connection?.Close());
            }
        }
    }

    // The settlement goes out first: the verdict opens the screens that show it. One that could not be saved is
    // announced by its result code, with no settlement, so that the screens show none and the player reads that it
    // is late; the settlement itself follows once it has been saved.
    private void Settle(Battle battle, BattleStatistics verdict)
    {
        foreach (var seat in battle.Seats.Where(seat => !seat.IsGivenUp))
        {
            Settle(seat.Player, verdict);
        }
    }

    private void Settle(Player player, BattleStatistics verdict)
    {
        if (!TrySettle(player, verdict))
        {
            mLateSettlements.Add((player, verdict));
            mLastRetry = mContext.Uptime;
            SetAside();
            player.Connection?.Send(
                new BattleSettleNtf { MatchType = verdict.MatchType, FightMode = verdict.FightMode },
                RetBattleSettleLate
            );
        }
    }

    /// <summary>
    /// Keeps the late settlements where the next start takes them up, as they stand, so that a process killed before
    /// its stop loses none of them; once none is late, the place is cleared.
    /// </summary>
    private void SetAside()
    {
        if (mSetAside is null)
        {
            return;
        }

        var kept = mSetAside.Keep([.. mLateSettlements.Select(late => (late.Player.Uid, late.Verdict))]);
        mHasSetAside = kept is not null;
        if (mLateSettlements.Count > 0 && kept is null)
        {
            SLogger.Warning(
                "Local server: no place takes the late settlements as they wait: a stop tries again, and a kill loses them"
            );
        }
    }

    /// <summary>Returns false when the records could not be saved, so that nothing the player won is lost.</summary>
    private bool TrySettle(Player player, BattleStatistics verdict)
    {
        void Leave() =>
            player.Record.MatchInfo =
                player.Record.MatchInfo?.BattleUid == verdict.BattleUid ? null : player.Record.MatchInfo;

        var result = mContext.Players.Transact(() =>
        {
            Leave();
            mSettlement.Settle(player, verdict);
        });

        // A fault of the content would fail every time: the player leaves the battle without its settlement, as ever.
        if (result is not (RetOk or RetServerInnerError))
        {
            mContext.Players.Transact(Leave);
        }
        return result != RetServerInnerError;
    }

    private void RetryLateSettlements()
    {
        if (mLateSettlements.Count == 0 || mContext.Uptime - mLastRetry < ServerRules.DiskRetry)
        {
            return;
        }

        mLastRetry = mContext.Uptime;
        var settled = mLateSettlements.RemoveAll(late => TrySettle(late.Player, late.Verdict));
        if (settled > 0)
        {
            SLogger.Warning(
                $"Local server: saved the late settlements of {settled} player{(settled == 1 ? "" : "s")} once the disk took them"
            );
            SetAside();
        }
    }

    /// <summary>
    /// At the stop: the open battles end, the settlements that the disk refused are tried once more, and those it still refuses are set aside
    /// for the next start or, where nothing takes them, named in the log as lost.
    /// </summary>
    public void Stop()
    {
        // The battles end with the process: their arenas, which every server of the process shares, are free.
        lock (mLock)
        {
            mBattles.ForEach(battle => battle.Dispose());
        }

        mLateSettlements.RemoveAll(late => TrySettle(late.Player, late.Verdict));
        if (mLateSettlements.Count == 0 && !mHasSetAside)
        {
            return;
        }

        var kept = mSetAside?.Keep([.. mLateSettlements.Select(late => (late.Player.Uid, late.Verdict))]);
        mHasSetAside = false;
        if (mLateSettlements.Count == 0)
        {
            return;
        }

        var named = string.Join(
            ", ",
            mLateSettlements.Select(late => $"{late.Player.Uid} in battle {late.Verdict.BattleUid}")
        );
        if (kept is not null)
        {
            SLogger.Warning(
                $"Local server: the settlements of {named}, which the disk did not take, are set aside in {kept}; "
                    + "the next start settles them"
            );
        }
        else
        {
            SLogger.Error(
                $"Local server: stopping without the settlements of {named}, which the disk did not take, nor any "
                    + "place to set them aside: they are lost"
            );
        }
    }

    /// <summary>Makes late settlements of those that an earlier stop set aside, to be saved at the first update.</summary>
    private void TakeUpSetAside()
    {
        foreach (var (uid, verdict) in mSetAside?.Load() ?? [])
        {
            mHasSetAside = true;
            if (mContext.Players.Find(uid) is not { } player)
            {
                SLogger.Error(
                    $"Local server: the settlement of battle {verdict.BattleUid} set aside for {uid} is lost: the "
                        + "record cannot be read"
                );
                continue;
            }

            // Settled already, should a stop have set it aside again after saving it; or held in both places, where a
            // later stop's place left the earlier one's file behind.
            if (
                player.Record.FightRecordInfo.RecordMap.Values.Any(record => record.BattleUid == verdict.BattleUid)
                || mLateSettlements.Any(late => late.Player == player && late.Verdict.BattleUid == verdict.BattleUid)
            )
            {
                continue;
            }

            mLateSettlements.Add((player, verdict));
        }

        mLastRetry = mContext.Uptime - ServerRules.DiskRetry;
    }

    private void OnReceived(FlowConnection connection, ReadOnlyMemory<byte> bytes)
    {
        var request = Envelope.Decode(bytes.Span)?.Body;
        if (
            mSeats.TryGetValue(connection, out var seat)
            && request is not null
            && Envelope.CreateReply(request) is { } reply
        )
        {
            seat.Player.PlayedAt = mContext.Uptime;
            // A seat is played from its client's last word in the battle: taking the seat again says nothing.
            seat.HeardAt = request is ConnectBattleReq ? seat.HeardAt : mContext.Uptime;
            Answer(connection, seat, request, reply);
        }
        else if (request is ConnectBattleReq admission)
        {
            Admit(connection, admission);
        }
        else
        {
            connection.Close();
        }
    }

    private static void Answer(FlowConnection connection, Seat seat, IMessage request, IMessage reply)
    {
        var result = request switch
        {
            ProcBattleReq upload => seat.Battle.Upload(seat, upload),
            ReportLoadingReq loading => seat.Battle.ReportLoading(seat, loading.LoadingValue),
            GetHistoryFrameReq history => seat.Battle.GetHistory(history, (GetHistoryFrameRsp)reply),
            ReportBattleReq report => seat.Battle.Report(seat, report.BattleStatistics),

            // As the game server answers a request that it does not take.
            _ => RetSystemIsOff,
        };

        // An upload is answered by the frame that carries it.
        if (result != RetOk || request is not ProcBattleReq)
        {
            connection.Send(reply, result);
        }
    }

    private void Admit(FlowConnection connection, ConnectBattleReq request)
    {
        var seat = mBattles
            .Find(battle => battle.Match.BattleHandle == request.BattleHandle)
            ?.Seats.Find(seat =>
                seat.Handle == request.FighterHandle
                && seat.Player.Uid == request.Uid
                && seat.Key == request.BattleKey
                && !seat.IsGivenUp
            );

        // The client drops everything, even a refusal, until it has seen a state.
        connection.Send(new BattleStateNtf { BattleState = (int)(seat?.Battle.State ?? default) });
        connection.Send(new ConnectBattleRsp(), seat is null ? RetBattleJoinBattleError : RetOk);
        if (seat is null)
        {
            connection.Close();
            return;
        }

        seat.Connection?.Close();
        seat.Connection = connection;
        seat.IsTaken = true;
        seat.Player.PlayedAt = mContext.Uptime;
        mSeats[connection] = seat;
        connection.Admit();
    }

    private void OnClosed(FlowConnection connection)
    {
        if (mSeats.Remove(connection, out var seat) && seat.Connection == connection)
        {
            seat.Connection = null;
        }
    }
}
