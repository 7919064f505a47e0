namespace Kelm.LocalServer;

/// <summary>
/// Runs one battle: orders the players' input into frames, and takes the verdict from the battle's own course as its
/// referee follows those frames. The clients' reports and hashes only cross-check it.
/// </summary>
internal sealed class Battle : IDisposable
{
    /// <summary>The winner of a battle that has no valid result.</summary>
    public const int Void = -1;

    private const int Loaded = 100;

    private readonly ServerContext mContext;
    private readonly FrameLog mFrames = new();
    private readonly IReferee mReferee;
    private readonly TimeSpan mOpened;
    private readonly TimeSpan mLongestFight;
    private readonly Arenas.Arena? mArena;
    private IBattleCourse? mCourse;
    private TimeSpan mStarted;
    private bool mIsOverdue;

    /// <param name="match">Complete: the referee follows the battle from it once it starts.</param>
    public Battle(ServerContext context, MatchInfo match, IReferee referee)
    {
        var level = context.Tables.GetLevelProp(match.LevelPropId)
            ?? throw new MissingRowException("level_prop", match.LevelPropId);
        mContext = context;
        mReferee = referee;
        mOpened = context.Uptime;
        mLongestFight = TimeSpan.FromSeconds(Rules.Overtime, (long)level.BattleDelayStartMs + level.LevelTotalTime);
        Match = match;
        foreach (var (index, fighter) in match.Fighter.Index())
        {
            if (context.Players.Find(fighter.PlayerInfo.AccountInfo.Uid) is { IsRobot: false } player)
            {
                Seats.Add(new Seat(this, index, player));
            }
        }

        // Held from now, while its players load, and while someone plays it.
        mArena = referee.Arenas?.Take(
            [.. Seats.Select(seat => SharePolicy.Key(seat.Player.Connection?.Owner)).Distinct()],
            context.Time.GetUtcNow() + TimeSpan.FromSeconds(Rules.LoadingTimeout) + mLongestFight
        );
    }

    /// <summary>What all players are told alike.</summary>
    public MatchInfo Match { get; }

    /// <summary>The players' seats; robots have none.</summary>
    public List<Seat> Seats { get; } = [];

    /// <summary>
    /// Since when nobody has played the battle, once it has started: the last word of any seat's client, or its start.
    /// Null while someone plays it, or while its players load.
    /// </summary>
    public TimeSpan? QuietSince { get; private set; }

    public BattleServerState State =>
        mCourse is null ? BattleServerState.BattleStateLoading : BattleServerState.BattleStateFight;

    private MatchContent Rules => mContext.Content.Matches;

    /// <summary>
    /// Sends the frames that are due. Returns the verdict once the battle's course has decided it; it goes on without
    /// its players, since robots play it too. Void when the course fails, or when it has not ended by the longest time
    /// that a battle lasts.
    /// </summary>
    public BattleStatistics? Update()
    {
        var now = mContext.Uptime;
        if (mCourse is not { } course)
        {
            if (
                Seats.TrueForAll(seat => seat.LoadingPercent == Loaded)
                || now - mOpened > TimeSpan.FromSeconds(Rules.LoadingTimeout)
            )
            {
                mStarted = now;
                // Only now, so that a battle whose players never load keeps no referee from the battles that play.
                mCourse = mReferee.Follow(Match);
                Broadcast(new BattleStartNtf { BattleStartTime = mContext.Now });
            }
            return null;
        }

        // The game says nothing between its report of the end and the verdict, so a seat waits for it until the
        // replay has run past the frame that it reported.
        var isPlayed = Seats.Exists(seat =>
            seat.Connection is not null
            && (now - seat.HeardAt < ServerRules.SeatIdle || seat.Report?.ReportSvrFrame > course.Followed)
        );
        QuietSince = isPlayed ? null : Seats.Select(seat => seat.HeardAt).Append(mStarted).Max();
        course.SetPlayed(isPlayed);
        mArena?.IsHeld = isPlayed;
        CheckHashes(course);
        if (course.Outcome is { } outcome)
        {
            CrossCheck(outcome);
            return Complete(Rebuild(outcome));
        }

        if (course.HasFailed)
        {
            return Complete(Voided());
        }

        if (now - mStarted > mLongestFight)
        {
            // No frame is sealed after that: once the referee has followed them all, nothing will end the battle.
            if (!mIsOverdue)
            {
                mIsOverdue = true;
                course.ReportEnd(mFrames.Count);
            }
            return course.Followed == mFrames.Count ? Complete(Voided()) : null;
        }

        var due = (now - mStarted).Ticks * Match.FramesPerSecond / TimeSpan.TicksPerSecond;
        while (mFrames.Count < due)
        {
            var frame = mFrames.Seal();
            course.Add(frame);
            Broadcast(frame);
        }
        return null;
    }

    /// <summary>The verdict of a battle that is given up before its end: void.</summary>
    public BattleStatistics Abandon() => Complete(Voided());

    /// <summary>
    /// Lets the seat's player out of the battle, as one that nobody played: the others no longer wait for its loading.
    /// Returns the seat's verdict, void.
    /// </summary>
    public BattleStatistics GiveUp(Seat seat)
    {
        seat.IsGivenUp = true;
        seat.LoadingPercent = Loaded;
        return Abandon();
    }

    public void Broadcast(IMessage notification)
    {
        var bytes = Envelope.Encode(notification);
        foreach (var seat in Seats)
        {
            seat.Connection?.Send(bytes);
        }
    }

    public RetErrorCode ReportLoading(Seat seat, int percent)
    {
        seat.LoadingPercent = Math.Clamp(percent, 0, Loaded);
        if (mCourse is not null)
        {
            return RetOk;
        }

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
            mCourse is null
            || !commands.All(IsPlayerCommand)
            || !request.FrameStatus.All(status => HasSent(status.Frame))
        )
        {
            return RetRequestArgError;
        }

        // Rebuilt, so that unknown fields are not passed on to the others.
        foreach (var command in commands)
        {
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
        }

        // Kept until the referee has followed the frame: one hash a frame, of frames that have been sent.
        foreach (var status in request.FrameStatus.Where(_ => !seat.HasDiverged))
        {
            seat.Hashes.TryAdd(status.Frame, status.StatusHash);
        }

        return RetOk;
    }

    public RetErrorCode GetHistory(GetHistoryFrameReq request, GetHistoryFrameRsp reply)
    {
        reply.BattleFrameNtfArray.Add(mFrames.History(request.StartFrame, request.Count));
        return RetOk;
    }

    /// <summary>A player's word that the battle has ended: it is only checked against the verdict, when that comes.</summary>
    public RetErrorCode Report(Seat seat, BattleStatistics? report)
    {
        if (
            report is null
            || !HasSent(report.ReportSvrFrame)
            || (TeamFlag)report.WinTeamFlag is not (TeamFlag.TeamRed or TeamFlag.TeamBlue)
        )
        {
            return RetRequestArgError;
        }

        if (seat.Report is null)
        {
            seat.Report = Rebuild(report);
            mCourse?.ReportEnd(report.ReportSvrFrame);
        }
        return RetOk;
    }

    public void Dispose()
    {
        mCourse?.Dispose();
        mArena?.Dispose();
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
        && command.Data.Count <= ServerRules.CommandArguments
        && command.Data64.Count <= ServerRules.CommandArguments64;

    private bool HasSent(int frame) => frame >= 1 && frame <= mFrames.Count;

    /// <summary>A client whose hashes differ from those of the battle's own course is told so, once.</summary>
    private void CheckHashes(IBattleCourse course)
    {
        foreach (var seat in Seats.Where(seat => seat.Hashes.Count > 0))
        {
            foreach (var (frame, hash) in seat.Hashes.Where(entry => entry.Key <= course.Followed).ToList())
            {
                seat.Hashes.Remove(frame);
                if (seat.HasDiverged || !course.TryGetHash(frame, out var own) || own == hash)
                {
                    continue;
                }

                seat.HasDiverged = true;
                seat.Hashes.Clear();
                SLogger.Warning(
                    $"Local server: battle {Match.BattleUid}: player {seat.Player.Uid} differs from the battle at frame {frame}"
                );
                seat.Connection?.Send(Envelope.Encode(new BattleHashInconsistentNtf { Frame = frame }));
            }
        }
    }

    /// <summary>A report that the battle's course does not bear out changes nothing; it is only logged.</summary>
    private void CrossCheck(BattleStatistics outcome)
    {
        foreach (var seat in Seats)
        {
            if (
                seat.Report is { } report
                && (report.WinTeamFlag, report.StatusHash) != (outcome.WinTeamFlag, outcome.StatusHash)
            )
            {
                SLogger.Warning(
                    $"Local server: battle {Match.BattleUid}: player {seat.Player.Uid} reported another result"
                );
            }
        }
    }

    private BattleStatistics Voided() => Rebuild(new BattleStatistics { WinTeamFlag = Void });

    /// <summary>Adds what only the server knows.</summary>
    private BattleStatistics Complete(BattleStatistics verdict)
    {
        verdict.EndFlag = true;
        verdict.FightMode = Match.FightMode;
        verdict.MatchType = Match.MatchType;
        verdict.BattleHandle = Match.BattleHandle;
        verdict.BattleUid = Match.BattleUid;
        verdict.BattleType = Match.BattleType;
        verdict.StartTime = Match.StartTime;
        verdict.FramesPerSecond = Match.FramesPerSecond;
        verdict.LevelPropId = Match.LevelPropId;
        return verdict;
    }

    /// <summary>
    /// Keeps only what a client's simulation can say: one base health a team, and of each fighter of this match its
    /// score and counters, casting only the cards that it brought. So reports compare field by field, and nothing
    /// that no client sends reaches the players' records.
    /// </summary>
    private BattleStatistics Rebuild(BattleStatistics report) =>
        new()
        {
            WinTeamFlag = report.WinTeamFlag,
            ReportSvrFrame = report.ReportSvrFrame,
            TotalTime = report.TotalTime,
            StatusHash = report.StatusHash,
            RedMvpUid = report.RedMvpUid,
            BlueMvpUid = report.BlueMvpUid,
            TeamBaseHealth =
            {
                report
                    .TeamBaseHealth.Where(entry => (TeamFlag)entry.TeamFlag is TeamFlag.TeamRed or TeamFlag.TeamBlue)
                    .DistinctBy(entry => entry.TeamFlag)
                    .Select(entry => new TeamBaseHealth { TeamFlag = entry.TeamFlag, Health = entry.Health }),
            },
            FighterStatistics =
            {
                Match.Fighter.Select(fighter =>
                    Describe(
                        fighter,
                        report.FighterStatistics.FirstOrDefault(entry =>
                            entry.Uid == fighter.PlayerInfo.AccountInfo.Uid
                        )
                    )
                ),
            },
        };

    private FighterStatistics Describe(FighterInfo fighter, FighterStatistics? reported)
    {
        var record = fighter.PlayerInfo;
        var uid = record.AccountInfo.Uid;
        var hero = record.HeroSystemInfo.HeroInfoMap[record.FightDataInfo.FightHeroId];
        return new FighterStatistics
        {
            Uid = uid,
            TeamFlag = fighter.TeamFlag,
            Nickname = record.RoleInfo.Nickname,
            IsRobot = fighter.IsRobot,
            TeamId = Seats.Find(seat => seat.Player.Uid == uid)?.TeamId ?? 0,
            FightHeroInfo = hero,
            MvpScore = reported?.MvpScore ?? 0,
            FighterBattleInfo = Count(reported?.FighterBattleInfo, hero),
        };
    }

    private static FighterBattleInfo Count(FighterBattleInfo? reported, HeroInfo hero)
    {
        if (reported is null)
        {
            return new();
        }

        var cards = hero.UsedCards().ToHashSet();
        return new FighterBattleInfo
        {
            InvadeCount = reported.InvadeCount,
            KillHeroCount = reported.KillHeroCount,
            KillBossCount = reported.KillBossCount,
            KillInvadeHeroCount = reported.KillInvadeHeroCount,
            InvadeKillHeroCount = reported.InvadeKillHeroCount,
            SoliderDamage = reported.SoliderDamage,
            HeroDamage = reported.HeroDamage,
            RecoveryHp = reported.RecoveryHp,
            PickupBuffCount = reported.PickupBuffCount,
            CastSkillArray =
            {
                reported
                    .CastSkillArray.Where(cast => cards.Contains(cast.SkillCardId))
                    .DistinctBy(cast => cast.SkillCardId)
                    .Select(cast => new CastSkillInfo { SkillCardId = cast.SkillCardId, CastCount = cast.CastCount }),
            },
        };
    }
}
