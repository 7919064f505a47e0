namespace Kelm.LocalServer;

/// <summary>Relays one battle. The clients simulate it, robots included; the server only orders their input and compares their results.</summary>
internal sealed class Battle
{
    /// <summary>The winner of a battle that has no valid result.</summary>
    public const int Void = -1;

    private const int Loaded = 100;
    private const int MaxCommandArguments = 16;

    private readonly ServerContext mContext;
    private readonly FrameLog mFrames = new();
    private readonly Dictionary<int, ulong> mHashes = [];
    private readonly TimeSpan mOpened;
    private readonly TimeSpan mLongestFight;
    private TimeSpan mLastAttended;
    private TimeSpan? mStarted;
    private TimeSpan? mFirstReport;
    private bool mHasDiverged;

    public Battle(ServerContext context, MatchInfo match)
    {
        var level = context.Tables.GetLevelProp(match.LevelPropId)
            ?? throw new MissingRowException("level_prop", match.LevelPropId);
        mContext = context;
        mOpened = mLastAttended = context.Uptime;
        mLongestFight = TimeSpan.FromSeconds(Rules.Overtime, (long)level.BattleDelayStartMs + level.LevelTotalTime);
        Match = match;
        foreach (var (index, fighter) in match.Fighter.Index())
        {
            if (context.Players.Find(fighter.PlayerInfo.AccountInfo.Uid) is { IsRobot: false } player)
                Seats.Add(new Seat(this, index, player));
        }
    }

    /// <summary>What all players are told alike.</summary>
    public MatchInfo Match { get; }

    /// <summary>The players' seats; robots have none.</summary>
    public List<Seat> Seats { get; } = [];

    public BattleServerState State =>
        mStarted is null ? BattleServerState.BattleStateLoading : BattleServerState.BattleStateFight;

    private MatchContent Rules => mContext.Content.Matches;

    /// <summary>Sends the frames that are due. Returns the verdict once the battle is over.</summary>
    public BattleStatistics? Update()
    {
        var now = mContext.Uptime;
        if (Seats.Exists(seat => seat.Connection is not null))
            mLastAttended = now;

        var haveAllReported = Seats.TrueForAll(seat => seat.Report is not null || seat.Connection is null);
        if (
            mFirstReport is not null
            && (haveAllReported || now - mFirstReport >= TimeSpan.FromSeconds(Rules.ReportWait))
        )
            return Judge();
        if (now - mLastAttended > TimeSpan.FromSeconds(Rules.AbandonedWait) || now - mStarted > mLongestFight)
            return Judge();

        if (mStarted is { } started)
        {
            var due = (now - started).Ticks * Match.FramesPerSecond / TimeSpan.TicksPerSecond;
            while (mFrames.Count < due)
                Broadcast(mFrames.Seal());
        }
        else if (
            Seats.TrueForAll(seat => seat.LoadingPercent == Loaded)
            || now - mOpened > TimeSpan.FromSeconds(Rules.LoadingTimeout)
        )
        {
            mStarted = now;
            Broadcast(new BattleStartNtf { BattleStartTime = mContext.Now });
        }
        return null;
    }

    public void Broadcast(IMessage notification)
    {
        var bytes = Envelope.Encode(notification);
        foreach (var seat in Seats)
            seat.Connection?.Send(bytes);
    }

    public RetErrorCode ReportLoading(Seat seat, int percent)
    {
        seat.LoadingPercent = Math.Clamp(percent, 0, Loaded);
        if (mStarted is not null)
            return RetOk;
        var items = Match.Fighter.Select(
            (fighter, index) =>
                new ReportLoadingItem
                {
                    Uid = fighter.PlayerInfo.AccountInfo.Uid,
                    LoadingValue = Seats.Find(other => other.Index == index)?.LoadingPercent ?? Loaded,
                }
        );
        Broadcast(new ReportLoadingNtf { ReportLoadingItem = { items } });
        return RetOk;
    }

    public RetErrorCode Upload(Seat seat, ProcBattleReq request)
    {
        var commands = request.OperateCommand?.Cmds ?? [];
        if (
            mStarted is null
            || !commands.All(IsPlayerCommand)
            || !request.FrameStatus.All(status => HasSent(status.Frame))
        )
            return RetRequestArgError;

        // Rebuilt, so that unknown fields are not passed on to the others.
        foreach (var command in commands)
            mFrames.Add(
                seat.Index,
                new SingleCommand
                {
                    CommandType = command.CommandType,
                    SubCommandType = command.SubCommandType,
                    Data = { command.Data },
                    Data64 = { command.Data64 },
                }
            );
        foreach (var status in request.FrameStatus)
            Compare(status);
        return RetOk;
    }

    public RetErrorCode GetHistory(GetHistoryFrameReq request, GetHistoryFrameRsp reply)
    {
        reply.BattleFrameNtfArray.Add(mFrames.History(request.StartFrame, request.Count));
        return RetOk;
    }

    public RetErrorCode Report(Seat seat, BattleStatistics? report)
    {
        if (report is null || !HasSent(report.ReportSvrFrame) || !Enum.IsDefined((TeamFlag)report.WinTeamFlag))
            return RetRequestArgError;
        seat.Report ??= report;
        mFirstReport ??= mContext.Uptime;
        return RetOk;
    }

    private static bool IsPlayerCommand(SingleCommand command) =>
        (OperateCommandType)command.CommandType
            is var type
                and not (
                    OperateCommandType.Invalid
                    or OperateCommandType.Status
                    or OperateCommandType.BossLock
                    or OperateCommandType.Gm
                )
        && Enum.IsDefined(type)
        && command.Data.Count + command.Data64.Count <= MaxCommandArguments;

    private bool HasSent(int frame) => frame >= 1 && frame <= mFrames.Count;

    private void Compare(FrameStatus status)
    {
        if (
            mHasDiverged
            || mHashes.TryAdd(status.Frame, status.StatusHash)
            || mHashes[status.Frame] == status.StatusHash
        )
            return;
        mHasDiverged = true;
        SLogger.Warning($"Local server: battle {Match.BattleUid} diverged at frame {status.Frame}");
        Broadcast(new BattleHashInconsistentNtf { Frame = status.Frame });
    }

    /// <summary>The players' report if they all agree, completed with what only the server knows.</summary>
    private BattleStatistics Judge()
    {
        var reports = Seats.Select(seat => seat.Report).OfType<BattleStatistics>().ToList();
        var verdict = reports.FirstOrDefault()?.Clone() ?? new BattleStatistics();
        if (reports.DistinctBy(report => (report.WinTeamFlag, report.ReportSvrFrame, report.StatusHash)).Count() != 1)
            verdict.WinTeamFlag = Void;

        verdict.EndFlag = true;
        verdict.FightMode = Match.FightMode;
        verdict.MatchType = Match.MatchType;
        verdict.BattleHandle = Match.BattleHandle;
        verdict.BattleUid = Match.BattleUid;
        verdict.BattleType = Match.BattleType;
        verdict.StartTime = Match.StartTime;
        verdict.FramesPerSecond = Match.FramesPerSecond;
        verdict.LevelPropId = Match.LevelPropId;

        var fighters = Match.Fighter.Select(fighter => Describe(fighter, verdict)).ToList();
        verdict.FighterStatistics.Clear();
        verdict.FighterStatistics.Add(fighters);
        return verdict;
    }

    private FighterStatistics Describe(FighterInfo fighter, BattleStatistics report)
    {
        var record = fighter.PlayerInfo;
        var uid = record.AccountInfo.Uid;
        var reported = report.FighterStatistics.FirstOrDefault(entry => entry.Uid == uid);
        return new FighterStatistics
        {
            Uid = uid,
            TeamFlag = fighter.TeamFlag,
            Nickname = record.RoleInfo.Nickname,
            IsRobot = fighter.IsRobot,
            TeamId = Seats.Find(seat => seat.Player.Uid == uid)?.TeamId ?? 0,
            FightHeroInfo = record.HeroSystemInfo.HeroInfoMap[record.FightDataInfo.FightHeroId],
            MvpScore = reported?.MvpScore ?? 0,
            FighterBattleInfo = reported?.FighterBattleInfo ?? new(),
        };
    }
}
