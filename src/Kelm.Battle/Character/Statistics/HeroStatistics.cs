/*
 * Counts what a hero does in battle and samples where it stands. Init creates the record and
 * starts two countdowns; other code then feeds events to ChangeStatisticsData, which updates the
 * record and sends kills, deaths and assists on at once. Tick runs the countdowns, one adding the
 * hero's cell to the heat map, the other sending the map as a numbered batch and emptying it.
 * BattleEndReprotData sends whatever has gathered since the last batch.
 */
using Stat = RES.BattleStatisticsType;

namespace Kelm.Battle;

/// <summary>A hero's record of the battle, and a heat map of where it has been, reported in batches.</summary>
public sealed class HeroStatistics : EntityComponent
{
    private const int NoCell = -1;

    /// <summary>
    /// Samples per cell since the last report, keyed by cell number and kept in the order the cells
    /// were first entered.
    /// </summary>
    private readonly OrderedDictionary<int, int> mHotMapSet = [];
    /// <summary>
    /// Despite the names, this and the next field hold the time left, counting down to zero.
    /// </summary>
    private int mLastSetHotMapTime;
    private int mLastReportHotMapTime;
    private int mReportTimes;

    /// <summary>The live record, null before <see cref="Init"/>. It goes on counting, so report a clone.</summary>
    public FighterDataStatistics? FighterStatistics { get; private set; }

    private static int SampleInterval => Table.Instance.GetGlobalInt(GlobalType.HotMapSetInterval);
    private static int ReportInterval => Table.Instance.GetGlobalInt(GlobalType.HotMapReportInterval);

    public void Init()
    {
        FighterStatistics = new FighterDataStatistics();
        foreach (var item in entity.heroSkill.GetHeroSkills())
        {
            // Casts are counted only for cards listed here, because CountCast searches these
            // entries and adds none.
            FighterStatistics.CastSkillArray.Add(new CastSkillInfo { SkillCardId = item.SkillCardId });
        }
        mLastSetHotMapTime = SampleInterval;
        mLastReportHotMapTime = ReportInterval;
        entity.RegisterTick(Tick);
    }

    /// <param name="type">What to count.</param>
    /// <param name="value">The amount of damage or healing, or the card that was cast; plain counts ignore it.</param>
    public void ChangeStatisticsData(Stat type, int value = 0)
    {
        // Before Init and after Reset there is no record, and the event is dropped.
        if (FighterStatistics is not { } record)
        {
            return;
        }

        // The switch is run for its side effects: the chosen arm updates the record and yields the
        // new total, which only the three types below go on to use. An unlisted type changes
        // nothing and yields 0.
        var total = type switch
        {
            Stat.Kill => ++record.KillCount,
            Stat.Dead => ++record.DeadCount,
            Stat.Assist => ++record.AssistCount,
            Stat.KillSoldier => ++record.KillSoldierCount,
            Stat.KillBoss => ++record.KillBossCount,
            Stat.KillTrain => ++record.KillTrainCount,
            Stat.NpcDamage => record.NpcDamage += value,
            Stat.HeroDamage => record.HeroDamage += value,
            Stat.NpcHealing => record.NpcHealing += value,
            Stat.HeroHealing => record.HeroHealing += value,
            Stat.TakeNpcDamage => record.TakeNpcDamage += value,
            Stat.TakeHeroDamage => record.TakeHeroDamage += value,
            Stat.SoliderDamage => record.SoliderDamage += value,
            Stat.RecoveryHp => record.RecoveryHp += value,
            Stat.PickupBuff => ++record.PickupBuffCount,
            Stat.CastSkill => CountCast(record, value),
            Stat.Invade => ++record.InvadeCount,
            Stat.KillInvadeHero => ++record.KillInvadeHeroCount,
            Stat.InvadeKillHero => ++record.InvadeKillHeroCount,
            Stat.GatherItem => ++record.GatherCount,
            _ => 0,
        };
        if (type is Stat.Kill or Stat.Dead or Stat.Assist)
        {
            Sync.SyncBattleStatisticsNtf(entity.Eid, (int)type, total);
        }
    }

    /// <summary>Takes milliseconds and reports whole seconds.</summary>
    public void RecordInvadeStatisticsData(int startTime, int totalTime, int heroKill, int heroDead) =>
        Sync.SyncInvadeRecord(
            entity.Eid,
            new InvadeStatistics
            {
                StartTime = startTime / 1000,
                TotalTime = totalTime / 1000,
                HeroKillCount = heroKill,
                HeroDeadCount = heroDead,
            }
        );

    /// <summary>Cells are one unit square and numbered from 1, row by row along x.</summary>
    public static int GetGridIndexByPos(FP x, FP z) =>
        x < 0 || z < 0 ? NoCell : (int)x + (int)z * World.Map.GetMapWidth() + 1;

    public void BattleEndReprotData() => ReportHotMapData();

    public override void Reset()
    {
        FighterStatistics = null;
        mHotMapSet.Clear();
        mLastSetHotMapTime = mLastReportHotMapTime = mReportTimes = 0;
    }

    private static int CountCast(FighterDataStatistics record, int skillCardId)
    {
        for (var i = 0; i < record.CastSkillArray.Count; i++)
        {
            if (record.CastSkillArray[i].SkillCardId == skillCardId)
            {
                return ++record.CastSkillArray[i].CastCount;
            }
        }
        // A card that was not among the hero's skills at Init is left uncounted.
        return 0;
    }

    private void Tick()
    {
        mLastSetHotMapTime -= BattleTimer.DeltaTime;
        mLastReportHotMapTime -= BattleTimer.DeltaTime;
        // Sampling comes before reporting, so when both fall due in one tick the new sample is
        // part of that batch.
        if (mLastSetHotMapTime <= 0)
        {
            SetHotMapData();
            // Restarts from the full interval and drops any overshoot: with an interval of 1000
            // and ticks of 66, a sample is taken every sixteenth tick, at 1056.
            mLastSetHotMapTime = SampleInterval;
        }
        if (mLastReportHotMapTime <= 0)
        {
            ReportHotMapData();
            mLastReportHotMapTime = ReportInterval;
        }
    }

    private void SetHotMapData()
    {
        var position = entity.transform.Position;
        // On a map 100 wide, x 3.7 and z 2.1 give 3 + 2 * 100 + 1, cell 204. A negative coordinate
        // gives NoCell, which the check below skips.
        var cell = GetGridIndexByPos(position.X, position.Z);
        if (cell > 0)
        {
            mHotMapSet[cell] = mHotMapSet.GetValueOrDefault(cell) + 1;
        }
    }

    private void ReportHotMapData()
    {
        // Batches are numbered from 1 and are sent even when empty.
        Sync.SyncReportHotMapData(entity.Eid, ++mReportTimes, mHotMapSet);
        // This empties the same dictionary that was just handed to Sync, so its contents have to
        // be read or copied within that call.
        mHotMapSet.Clear();
    }
}
