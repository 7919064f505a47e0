/*
 * Adds the two levels and the timetable of what appears in them. The quiet level refers to a
 * refresh point group and nothing timed, while the full one also names the waves, bosses, towers,
 * trains and gathering events that the other methods add. AddLevels calls each of these, then
 * AddHalf twice with the teams swapped, so both halves of the map get the same content. Most links
 * are group id 1, which has to match on both sides. Places are turned into map ids by ArenaMap.Id,
 * so the map must define every place used here.
 */
namespace Kelm.Battle.Tests;

internal sealed partial class Arena
{
    /// <summary>
    /// Both levels use this value, and being public it lets a test measure lost base health against
    /// it.
    /// </summary>
    public const int BaseHealth = 30;

    private void AddLevels()
    {
        // The quiet level leaves out the time limit and the group ids, which keeps the full
        // level's waves, bosses and trains out of it. The injury stages end at 60,000 and 120,000,
        // both inside the full level's limit of 180,000.
        Add(
            new LevelProp
            {
                Id = QuietLevel,
                Map = ArenaMap.Name,
                TeamBaseHealth = BaseHealth,
                RefreshPointGroupId = 1,
            },
            new LevelProp
            {
                Id = FullLevel,
                Map = ArenaMap.Name,
                TeamBaseHealth = BaseHealth,
                LevelTotalTime = 180_000,
                RemainLevelTimePressureCon = 60_000,
                BroadcastId = 1,
                SoldierLineGroupId = 1,
                BossRefreshGroupId = 1,
                NpcRefreshGroupId = 1,
                RefreshPointGroupId = 1,
                TrainRefreshGroupId = 1,
                GatherEventGroupId = 1,
            },
            new LevelBroadcastProp
            {
                Id = 1,
                SubId = 1,
                TriggerTime = 1000,
            },
            new TeambaseInjuredStageProp
            {
                Id = 1,
                StageEndTime = 60_000,
                InjuredValue = 1,
            },
            new TeambaseInjuredStageProp
            {
                Id = 2,
                StageEndTime = 120_000,
                InjuredValue = 2,
            },
            new BuffItemProp
            {
                Id = 1,
                SkillEffectId = HealGroup,
                PickUpType = BuffItemPickUpType.HealthNotFull,
            },
            new BuffItemGroupProp
            {
                Id = 1,
                BuffItemArray =
                {
                    new BuffItemGroup { ItemId = 1, Weight = 1 },
                },
            }
        );
        AddWaves();
        AddBosses();
        AddGathering();
        // The second call mirrors the first; leaving one out would give a single half its
        // soldiers' entry points, boss, tower, train and items.
        AddHalf(FactionType.Team1, FactionType.Team2);
        AddHalf(FactionType.Team2, FactionType.Team1);
    }

    // The waves go on well past the time limit, and grow, so that sudden death ends too.
    private void AddWaves()
    {
        // Wave 0 comes at 2000 and wave 11 at 167,000; wave 12, at 182,000, is the first past the
        // limit of 180,000, and the last comes at 437,000. Ids count from 1 while the range counts
        // from 0.
        Add(
            Enumerable
                .Range(0, 30)
                .Select(wave => new SoldierLineProp
                {
                    GroupId = 1,
                    Id = wave + 1,
                    TriggerTime = 2000 + wave * 15_000,
                    Strength = 1,
                    MinDropCrystal = 8,
                    MaxDrioCrystal = 16,
                    DropMonsterRate = 50,
                    TotalKillExp = 60,
                    TotalKillGold = 60,
                    GoldRangeRate = 10,
                    RandomCount = 1,
                    RefreshPointGroups =
                    {
                        new RefreshPointGroupArray { GroupId = 1, Weight = 1 },
                    },
                })
        );
        // A wave leads to refresh point group 1, then to refresh point 1 and monster group 1. The
        // point itself is added by AddHalf, once for each attacking team, and the group consists
        // of the two Monsters rows, so all these ids have to agree.
        Add(
            new SoldierLineRefreshPointGroupProp
            {
                Id = 1,
                RandomCount = 1,
                RefreshPoints =
                {
                    new RefreshPointArray
                    {
                        Id = 1,
                        Weight = 1,
                        MonsterGroupId = 1,
                    },
                },
            },
            Monsters(id: 1, repeats: 2),
            Monsters(id: 2, repeats: 3),
            new SoldierMonsterIntensityProp
            {
                SkillCardLv = 1,
                HealthPercent = 10_000,
                AttackPercent = 10_000,
            },
            new SoldierLineBuffProp
            {
                Layer = 1,
                StateId = MarkStatus,
                Duration = 5000,
            },
            new SoldierLineBuffProp
            {
                Layer = 2,
                StateId = HasteStatus,
                Duration = 3000,
            }
        );
    }

    /// <summary>
    /// The two rows made with this share a group and a weight, so they differ in their number of
    /// repeats alone. The born indexes 0 and 1 select the west and east lane from the array in
    /// AddHalf, so that array must keep both entries in this order.
    /// </summary>
    private static SoldierLineMonsterProp Monsters(int id, int repeats) =>
        new()
        {
            GroupId = 1,
            Id = id,
            Weight = 1,
            DelayTime = 500,
            RepeatGroupCount = repeats,
            GroupIntervalTime = 2000,
            MinRankGradeId = 1,
            MaxRankGradeId = 1,
            NpcGroups = { new NpcGroupArray { Id = Soldier } },
            NpcBornArrayIndexs = { 0, 1 },
        };

    private void AddBosses()
    {
        // The same boss serves the timed spawns and the train's level row, so a change here alters
        // both. Boss and Ghost must have NPC rows with intensity 1, which AddNpc provides.
        var boss = new BossType
        {
            Id = Boss,
            Intensity = 1,
            BossGhostId = Ghost,
        };
        Add(
            new BossGroupProp
            {
                GroupId = 1,
                SubId = 1,
                BossTypeArray = { boss },
            },
            new BossGhostIntensityProp
            {
                Id = 1,
                StageEndTime = 999_999,
                Intensity = 1,
            },
            new TrainLevelProp { Level = 1, BossTypeArray = { boss } },
            new TrainIntensityProp { KillTimes = 0, Intensity = 1 }
        );
    }

    /// <summary>
    /// The monsters use refresh point 1 with born index 0 alone, the west lane, unlike the waves,
    /// which use both lanes. The event starts at 20,000, well inside the full level's time.
    /// </summary>
    private void AddGathering() =>
        Add(
            new MonsterGroupProp
            {
                Id = 1,
                GroupId = 1,
                Weight = 1,
                MinRankGradeId = 1,
                MaxRankGradeId = 1,
                NpcId = Soldier,
                NpcBornArrayIndexs = { 0 },
            },
            new GatherEventProp
            {
                Id = 1,
                GroupId = 1,
                StartTime = 20_000,
                GatherEndTime = 30_000,
                GatherItemRefreshTime = { 2000, 8000 },
                MonsterRefreshInterval = 1000,
                MonsterGroupId = 1,
                MonsterIntensity = 1,
                MonsterRefreshPointId = 1,
                GatherPointGroupArray = { GatherPoints(FactionType.Team1), GatherPoints(FactionType.Team2) },
            }
        );

    /// <summary>
    /// Uses the same two camps as the bosses in AddHalf, so moving a camp on the map moves both.
    /// </summary>
    private static GatherPointGroup GatherPoints(FactionType half) =>
        new()
        {
            BornFaction = half,
            Points = { ArenaMap.Id(half, ArenaMap.WestCamp), ArenaMap.Id(half, ArenaMap.EastCamp) },
        };

    /// <summary>
    /// Home is the team whose half is being filled. Soldiers that start here belong to the
    /// attacker, the tower to home, and the train to the monsters, though it is born on the home
    /// half.
    /// </summary>
    private void AddHalf(FactionType home, FactionType attacker)
    {
        // Different teams give different numbers, so the rows of the two calls stay apart; a team
        // numbered 0 would get id 1.
        var id = (int)home + 1;
        int On(int place) => ArenaMap.Id(home, place);
        // Point and path share one id, so the map needs both under it for each lane.
        NpcBornArray Lane(int lane) => new() { PointId = On(lane), PathId = On(lane) };
        // The soldiers' refresh point keeps id 1 in both calls and is told apart by SubId, because
        // the waves refer to that single id; the boss, tower and train rows use the half's own id
        // instead. Bosses are delayed by 25,000 and trains by 50,000, so both can appear before
        // the full level's limit. The item group takes its id from the map and holds one item at a
        // time.
        Add(
            new SoldierLineRefreshPointProp
            {
                Id = 1,
                SubId = id,
                GroupId = 1,
                Faction = attacker,
                NpcBornArray = { Lane(ArenaMap.WestLane), Lane(ArenaMap.EastLane) },
            },
            new BossRefreshProp
            {
                Id = id,
                GroupId = 1,
                PointId = { On(ArenaMap.WestCamp), On(ArenaMap.EastCamp) },
                BossGroupId = 1,
                DelayTime = 25_000,
                RefreshTime = 40_000,
                BornFaction = home,
            },
            new NpcRefreshProp
            {
                Id = id,
                GroupId = 1,
                PointId = On(ArenaMap.TowerSpot),
                NpcId = Tower,
                Intensity = 1,
                FactionType = home,
            },
            new TrainRefreshProp
            {
                Id = id,
                GroupId = 1,
                PointId = On(ArenaMap.Rail),
                MapPathId = On(ArenaMap.Rail),
                NpcId = TrainNpc,
                FactionType = FactionType.Monster,
                BornFactionType = home,
                DelayTime = 50_000,
                RefreshTimeDead = 30_000,
                RefreshTimeReachDest = 20_000,
            },
            new BuffItemPointGroupProp { Id = ArenaMap.ItemGroup(home), MaxCount = 1 }
        );
    }
}
