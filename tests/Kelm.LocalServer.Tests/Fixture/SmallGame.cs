/*
 * Builds the fixed, miniature game data that the server's tests run against, in two halves that
 * must agree. Content holds the server's own settings and is made once and shared, while
 * CreateTables fills in-memory rows and loads them into a new Table on each call. The halves refer
 * to each other by number: the chest, the quests, the survey award and the country named in one
 * need their counterpart in the other. The small helpers at the end make the awards, card ids and
 * grades, and the constants give tests the figures that both halves use.
 */
using Kelm.Data;

namespace Kelm.LocalServer.Tests;

/// <summary>Three heroes with three cards each (hero 1 has 11, 12, 13), two grades, one chest, and a little of the rest.</summary>
internal static class SmallGame
{
    /// <summary>
    /// A currency id means something only beside AssetType.Currency, as heroes, chests and grades
    /// count from 1 too.
    /// </summary>
    public const int Gold = 1;
    /// <summary>
    /// The chest options price speeding up in this currency, 2 for each 60 seconds. A whole unlock
    /// of 600 seconds is 10 such units, so 20 diamonds, which the 25 in Content cover with 5 left.
    /// </summary>
    public const int Diamond = 2;
    /// <summary>
    /// Goes into the one chest's row as its unlock time. A change here also moves what a full
    /// speed-up costs, and with it whether Content's diamonds suffice.
    /// </summary>
    public const int UnlockSeconds = 600;

    /// <summary>The level's length, in seconds, with no delay before the start.</summary>
    public const int LevelSeconds = 60;

    /// <summary>
    /// Longer than every idle time, so that a battle is not yet over by its length when a test has kept it still or
    /// played it past one: <see cref="Rig.Skip"/> jumps the clock at once.
    /// </summary>
    public static readonly int Overtime = (int)Rig.LongestIdle.TotalSeconds;

    /// <summary>How long a battle may last before it is void, in seconds.</summary>
    public static int LongestFight => LevelSeconds + Overtime;

    /// <summary>
    /// The hero, card group and card rows are all generated from these ids. Content lists only
    /// heroes 1 and 2 among its assets; hero 3 is the main award of both login days, so the second
    /// day offers the same hero again. A further id would need no rows written by hand, but its
    /// cards would come out Blue, as every card above 30 does.
    /// </summary>
    private static readonly int[] HeroIds = [1, 2, 3];

    /// <summary>
    /// Static fields and properties are initialised in the order they are written, and this one
    /// reads Overtime, so it must stay below that field; above it, the battles' overtime would
    /// silently be 0. The instance is shared by every test that takes it, so a change made to it in
    /// one would be seen by the others.
    /// </summary>
    public static ServerContent Content { get; } =
        new(
            new()
            {
                Country = "KELM",
                ReservedWords = ["admin"],
                Assets =
                [
                    Asset(AssetType.Hero, 1),
                    Asset(AssetType.Hero, 2),
                    Coins(150),
                    Asset(AssetType.Currency, Diamond, 25),
                    Asset(AssetType.SkillCardPieces, 11, 6),
                ],
            },
            new()
            {
                FramesPerSecond = 20,
                RobotFillWait = 1,
                LoadingTimeout = 30,
                Overtime = Overtime,
                RecordsKept = 2,
                Victory = new()
                {
                    RankExp = 30,
                    CardExp = 8,
                    RoleExp = 20,
                    MvpRoleExp = 10,
                },
                Defeat = new()
                {
                    RankExp = -10,
                    CardExp = -2,
                    RoleExp = 10,
                },
                WinStreakRankExp = 5,
                ChestCycle = [1],
            },
            new()
            {
                Tiers =
                [
                    new()
                    {
                        // The only tier starts at the lowest grade that CreateTables makes, so
                        // grades 1 and 2 both lie within its reach.
                        FromGrade = 1,
                        AllyAiLevel = 2,
                        EnemyAiLevel = 1,
                        AiModule = 4,
                    },
                ],
                TopRankExp = 120,
                TopCardExp = 50,
                Names = ["Ash", "Birch", "Cedar", "Elm", "Fir", "Oak"],
            },
            new()
            {
                [1] = new()
                {
                    Type = QuestConditionType.UseHeroWinBattle,
                    Param = 1,
                    CompletionValue = 1,
                },
                [2] = new() { Type = QuestConditionType.UseHeroKillEnemyHero, CompletionValue = 5 },
                [3] = new() { Type = QuestConditionType.OpenChest, CompletionValue = 1 },
                [4] = new() { Type = QuestConditionType.KillBoos, CompletionValue = 1 },
                [5] = new()
                {
                    Type = QuestConditionType.UseHeroBattle,
                    Param = 3,
                    CompletionValue = 1,
                },
            },
            new()
            {
                Announcements = { [1] = "Hello" },
                OperatorMails =
                [
                    new()
                    {
                        // Differs from the novice mail's id, which is 1 in the tables. The 7 gold
                        // it carries is an amount that no other award here gives.
                        Id = 7,
                        Title = "Gift",
                        Days = 2,
                        Assets = [Coins(7)],
                    },
                ],
                SurveyAwards = { [50] = [Coins(50)] },
            }
        );

    /// <summary>
    /// Quest rows 1 to 5 match the keys of Content's quest conditions, and the survey's AwardId 50
    /// matches its SurveyAwards, so add or renumber them in both places. Each quest scores 10, so
    /// the score chests at 10 and 30 take one and three quests. The chest's least and greatest gold
    /// are both 40, which leaves nothing to chance in that amount.
    /// </summary>
    public static Table CreateTables()
    {
        // Made a list because the card, piece and level rows below each go through it: nine ids,
        // 11 to 13, 21 to 23 and 31 to 33.
        var cards = HeroIds.SelectMany(CardsOf).ToList();
        // Each card shares its id with its pieces, and each card group with its hero. The test id
        // > 30 makes hero 3's cards Blue and the other six Green, so the chest's bag, which asks
        // for 3 Blue of its 8 cards, depends on how CardsOf numbers them.
        var files = new MemoryTableFiles()
            .Add(HeroIds.Select(id => new HeroProp { HeroId = id, InitCardGroups = { id } }))
            .Add(HeroIds.Select(id => new SkillCardGroupProp { Id = id, SkillCardsId = { CardsOf(id) } }))
            .Add(
                cards.Select(id => new SkillCardProp
                {
                    Id = id,
                    CardPieceId = id,
                    InitLevel = 1,
                    Quality = id > 30 ? SkillCardQuality.Blue : SkillCardQuality.Green,
                })
            )
            .Add(cards.Select(id => new SkillCardPiecesProp { Id = id, SkillCardId = id }))
            .Add(
                cards.SelectMany(id =>
                    Enumerable
                        .Range(1, 3)
                        .Select(level => new SkillCardLevel
                        {
                            SkillCardId = id,
                            Level = level,
                            CostId = 1,
                        })
                )
            )
            .Add(Enumerable.Range(1, 4).Select(id => new AiModelProp { Id = id }))
            .Add(Enumerable.Range(1, 2).Select(id => new ChatLanguageProp { Id = id }))
            .Add(Enumerable.Range(1, 3).Select(id => new RolePortraitProp { PortraitId = id, IsDefault = id < 3 }))
            .Add(
                Enumerable
                    .Range(1, 2)
                    .Select(id => new ChestRankGradeProp
                    {
                        ChestId = 1,
                        RankId = id,
                        SkillCardBagId = 1,
                        MinGlodNum = 40,
                        MaxGlodNum = 40,
                    })
            )
            .Add(
                Enumerable
                    .Range(1, 5)
                    .Select(id => new QuestProp
                    {
                        ChestId = id,
                        ChestGroup = id < 3 ? 1 : 2,
                        Asset = { Coins(5), Asset(AssetType.QuestScore, 0, 10) },
                    })
            )
            .Add(
                Enumerable
                    .Range(1, 2)
                    .Select(day => new CumulativeLoginProp
                    {
                        Day = day,
                        MainAward = Asset(AssetType.Hero, 3),
                        OtherAwards = { Coins(day) },
                    })
            )
            .Add(Grade(1, 0), Grade(2, 60))
            .Add(
                new SkillCardUpgradeCost
                {
                    CostId = 1,
                    CostPieceNum = 2,
                    CostItems =
                    {
                        new SkillCardUpgradeCostProp
                        {
                            // Every level row of every card points to this one cost, 2 pieces and
                            // 100 gold. Content's 150 gold pays it once, with 50 left, while its 6
                            // pieces of card 11 would do for three times.
                            AssetType = AssetType.Currency,
                            AssetId = Gold,
                            Count = 100,
                        },
                    },
                },
                new SkillCardOption { Key = SkillCardOptionType.MaxLevel, Value = 3 },
                new LevelProp { Id = 1, LevelTotalTime = LevelSeconds * 1000 },
                new LocationProp { CountryId = "KELM" },
                new RoleLevelProp { RoleLevel = 1, NeedExp = 25 },
                new RoleLevelProp
                {
                    RoleLevel = 2,
                    NeedExp = 100,
                    Assets =
                    {
                        new RoleLevelAssetData
                        {
                            // Portrait 3 is the one whose row is not marked as default, so the
                            // award is a portrait that the defaults do not include.
                            AssetType = AssetType.Portrait,
                            AssetId = 3,
                            Count = 1,
                        },
                    },
                },
                new RankExpProp { RankExp = 20, Award = { Coins(20) } },
                new RankExpProp { RankExp = 40, ChestId = 1 },
                new ChestProp
                {
                    Id = 1,
                    TextId = ChestType.Time,
                    UnlockTime = UnlockSeconds,
                },
                new SkillCardBagProp
                {
                    Id = 1,
                    TotalCardNum = 8,
                    SkillCards =
                    {
                        new SkillCardSetGroup { Num = 3, Quality = SkillCardQuality.Blue },
                    },
                },
                new ChestOption { Key = ChestOptionType.TimeChestSlotCount, Value = 3 },
                new ChestOption { Key = ChestOptionType.AwardTimeChestRankLoseCumulativeTimes, Value = 2 },
                new ChestOption { Key = ChestOptionType.SpeedUpCostCurrencyType, Value = Diamond },
                new ChestOption { Key = ChestOptionType.SpeedUpCostCurrencyCount, Value = 2 },
                new ChestOption { Key = ChestOptionType.SpeedUpCostUnitTime, Value = 60 },
                new QuestOption { Key = QuestOptionType.QuestCount, Value = 2 },
                new QuestOption { Key = QuestOptionType.RefreshMaxCount, Value = 1 },
                new QuestScoreChestProp
                {
                    ScoreChestId = 1,
                    ChestGroupId = 1,
                    ChestId = 1,
                    NeedScore = 10,
                },
                new QuestScoreChestProp
                {
                    ScoreChestId = 2,
                    ChestGroupId = 1,
                    ChestId = 1,
                    NeedScore = 30,
                },
                new MailOption { Key = MailOptionType.NoviceMailId, Value = 1 },
                new MailProp
                {
                    Id = 1,
                    EffectiveTime = 7,
                    Awards = { Coins(9) },
                },
                new SurveyProp
                {
                    Id = 1,
                    AwardId = 50,
                    AutoOpenRoleLevel = 2,
                },
                new SocialOption { Key = SocialOptionType.FriendMaxCount, Value = 1 },
                new GuideAwardProp { Id = 1, AssetDatas = { Coins(1), Asset(AssetType.Chest, 1) } }
            );
        // A new Table for each call, so callers do not share one as they share Content.
        var tables = new Table();
        // Reload is handed the Read method rather than the rows and fetches them through it, so
        // every row must have been added before this call.
        tables.Reload(files.Read);
        return tables;
    }

    /// <summary>
    /// Three consecutive ids from the hero's own block of ten, so heroes' cards never overlap: hero
    /// 3 gives 3 * 10 + 1 = 31, then 32 and 33.
    /// </summary>
    private static IEnumerable<int> CardsOf(int hero) => Enumerable.Range(hero * 10 + 1, 3);

    /// <summary>
    /// The amount is in gold only; diamonds go through Asset with their own currency id.
    /// </summary>
    private static AssetData Coins(int count) => Asset(AssetType.Currency, Gold, count);

    /// <summary>
    /// Makes a new message each time, as these are mutable and two awards that shared one would
    /// change together. The count of 1 suits things owned singly, such as heroes and chests.
    /// </summary>
    private static AssetData Asset(AssetType type, int id, int count = 1) =>
        new()
        {
            AssetType = type,
            AssetId = id,
            Count = count,
        };

    /// <summary>
    /// The experience is the total at which the grade begins, not the step from the one before.
    /// Grade 1 begins at 0, so a player without any has a grade; grade 2 begins at 60, which two
    /// victories of 30 reach even without the streak's bonus. Both grades offer only level 1, the
    /// one level in the tables, and unlock card 31, which is Blue.
    /// </summary>
    private static RankGradeProp Grade(int id, int exp) =>
        new()
        {
            RankGradeId = id,
            RankTotalExp = exp,
            LevelData =
            {
                new RankLevelData { LevelId = 1, Weight = 1 },
            },
            UnlockSkills = { 31 },
            VictoryAward = { Coins(15) },
            FailureAward = { Coins(3) },
        };
}
