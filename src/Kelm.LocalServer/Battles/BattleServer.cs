namespace Kelm.LocalServer;

/// <summary>Runs the battles and admits connections to their seats.</summary>
internal sealed class BattleServer : IFeature
{
    private readonly List<Battle> mBattles = [];
    private readonly Dictionary<FlowConnection, Seat> mSeats = [];
    private readonly ServerContext mContext;
    private readonly Settlement mSettlement;
    private readonly int mPort;
    private int mLastHandle;
    private ulong mLastUid;

    public BattleServer(ServerContext context, FlowServer endpoint, Settlement settlement)
    {
        mContext = context;
        mSettlement = settlement;
        mPort = endpoint.Port;
        mLastUid = (ulong)context.Time.GetUtcNow().ToUnixTimeMilliseconds();
        endpoint.Received += OnReceived;
        endpoint.Closed += OnClosed;
    }

    public bool IsAnyOpen => mBattles.Count > 0;

    /// <summary>Gives each player the way to their seat. It stays in their record, so that a later sign-in rejoins.</summary>
    public void Open(MatchInfo match)
    {
        match.Ip = Server.Address;
        match.Port = mPort;
        match.BattleHandle = ++mLastHandle;
        match.BattleUid = ++mLastUid;

        var battle = new Battle(mContext, match);
        foreach (var seat in battle.Seats)
        {
            var own = match.Clone();
            own.FighterHandle = seat.Handle;
            own.BattleKey = seat.Key;
            seat.Player.Record.MatchInfo = own;
            seat.Player.Notify(new MakeMatchNtf { MatchInfo = own });
        }
        mBattles.Add(battle);
    }

    public void Update()
    {
        for (var i = 0; i < mBattles.Count; i++)
        {
            var battle = mBattles[i];
            if (battle.Update() is not { } verdict)
            {
                continue;
            }

            mBattles.RemoveAt(i--);
            End(battle, verdict);
        }
    }

    // The settlement goes out first: the verdict opens the screens that show it.
    private void End(Battle battle, BattleStatistics verdict)
    {
        foreach (var player in battle.Seats.Select(seat => seat.Player))
        {
            mContext.Players.Transact(() =>
            {
                player.Record.MatchInfo = null;
            });
            mContext.Players.Transact(() => mSettlement.Settle(player, verdict));
        }
        battle.Broadcast(new BattleReportNtf { BattleStatistics = verdict });
        battle.Seats.ForEach(seat => seat.Connection?.Close());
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
            _ => RetRequestArgError,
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
                seat.Handle == request.FighterHandle && seat.Player.Uid == request.Uid && seat.Key == request.BattleKey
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
