/*
 * Adds the heroes and NPCs to the arena's tables, with the shapes, models, levels, cards and AI
 * rows they depend on. AddHeroes writes the rows that both heroes share and then a set for each;
 * AddNpcs writes one AI and one skill list, and calls AddNpc for each kind. Rows find each other
 * by id, so the constants here tie them together and the level rows and tests use them as well. A
 * new hero or NPC needs each of these linked rows, not just its main one.
 */
namespace Kelm.Battle.Tests;

internal sealed partial class Arena
{
    /// <summary>
    /// These ids also serve as property ids, as AddNpc uses one number for both.
    /// </summary>
    public const int Soldier = 1;
    public const int Boss = 2;
    public const int Tower = 3;
    public const int Pet = 4;
    public const int TrainNpc = 5;
    public const int Ghost = 6;

    private const int Model = 1;
    private const int BodyShape = 60;
    /// <summary>
    /// Bounds the hero levels and the NPC intensities alike: both have rows for 1 to 8 and none
    /// beyond.
    /// </summary>
    private const int MaxLevel = 8;

    /// <summary>
    /// The order sets the slot, so Blast is the Archer's slot 1. Any hero other than Archer gets
    /// the second set.
    /// </summary>
    private static int[] Cards(int hero) => hero == Archer ? [Volley, Blast, Dash] : [Tether, Summon, Sweep];

    private static AttrArray Attr(AttrType type, int value) => new() { AttrType = type, BaseAttr = value };

    private void AddHeroes()
    {
        // One body and one model serve heroes and NPCs alike, so a change here affects the size
        // and mounts of both.
        Add(
            Circle(BodyShape, 50),
            new ModelProp
            {
                ModelId = Model,
                CollideId = BodyShape,
                DefaultAttackSpeed = 100,
                DefaultMoveSpeed = 400,
                BaseScale = 1,
                TopMountPosition = new() { Y = 200 },
                CenterMountPosition = new() { Y = 100 },
                BottomMountPosition = new(),
            },
            new HeroAutoExpProp
            {
                Id = 1,
                StageEndTime = 999_999,
                PerExp = 2,
            },
            new HeroAutoGoldProp
            {
                Id = 1,
                StageEndTime = 999_999,
                PerGold = 1,
            }
        );
        // Each level asks for the same 100 experience, so reaching level 4 from level 1 takes 300.
        Add(
            Enumerable
                .Range(1, MaxLevel)
                .Select(level => new HeroLvProp
                {
                    Level = level,
                    NeedExp = 100,
                    KillExp = 100,
                    KillGold = 50,
                    ReviveTime = 4000,
                })
        );
        Add(AiModel(2), AiModel(4));
        // Both heroes get the same attributes, so they differ in their cards alone. Each has a
        // card list for model 0 and one for model 4.
        foreach (var hero in new[] { Archer, Warden })
        {
            Add(
                new HeroProp
                {
                    HeroId = hero,
                    Model = Model,
                    NormalAttackId = Shot,
                    InitStar = 1,
                    SearchRadius = 700,
                    ViewRadius = 900,
                },
                new HeroPropertyProp
                {
                    HeroId = hero,
                    AttrArray =
                    {
                        Attr(AttrType.HealthPercent, 10_000),
                        Attr(AttrType.AttackPercent, 10_000),
                        Attr(AttrType.MoveSpeed, 500),
                        Attr(AttrType.AttackSpeed, 1000),
                        Attr(AttrType.Critical, 2000),
                        Attr(AttrType.DefensePressure, 30),
                        Attr(AttrType.InvadePressure, 50),
                    },
                },
                CardList(hero, model: 0),
                CardList(hero, model: 4)
            );
            // A card's id is also its skill id, and the strengthened skill lies at a fixed offset
            // from it. RandomSkills relies on the same offset when it swaps skills.
            Add(
                Cards(hero)
                    .Select(card => new SkillCardProp
                    {
                        Id = card,
                        SkillId = card,
                        StrengthenSkills =
                        {
                            new StrengthenSkillProp { SkillId = card + Strengthened, IsRecommend = 1 },
                        },
                    })
            );
        }
    }

    /// <summary>
    /// The position in Cards becomes the priority, from 0 to 2, so reordering that array changes
    /// both slot and priority.
    /// </summary>
    private static HeroSkillCardList CardList(int hero, int model) =>
        new()
        {
            HeroId = hero,
            ModelId = model,
            SkillCardList =
            {
                Cards(hero).Select((card, slot) => new SkillCardListArray { SkillCardId = card, Priority = slot }),
            },
        };

    /// <summary>
    /// Skip(1) leaves out the lowest value of each enum, and every pair of the rest gets a node:
    /// five types and three stages would give 15. As all are rated High, the tags favour none of
    /// them.
    /// </summary>
    private static AiModelProp AiModel(int id) =>
        new()
        {
            Id = id,
            RateNodeList =
            {
                from type in Enum.GetValues<AiRateNodeType>().Skip(1)
                from stage in Enum.GetValues<PressureStage>().Skip(1)
                select new AiRateNode
                {
                    Type = type,
                    Stage = stage,
                    RateTag = AiRateTag.High,
                },
            },
        };

    private void AddNpcs()
    {
        // The ids of these three are fixed in code.
        int[] builtInStatuses = [BattleConst.BornBuffId, 1501, 1502];
        // These rows carry one layer and no effect group, so the statuses can be looked up without
        // changing anything.
        Add(builtInStatuses.Select(id => new StatusEffectProp { Id = id, MaxLayer = 1 }));
        // Every NPC made by AddNpc has Ai 1, which leads through skill list 1 to Bite, so a change
        // to these ranges or times reaches all of them.
        Add(
            new SkillListProp { Id = 1, NormalAttack = Bite },
            new MonsterAiProp
            {
                Id = 1,
                SearchRange = 600,
                SearchInterval = 300,
                PrePursueTime = 1000,
                PursueTime = 2000,
                PursueMaxDistance = 600,
                SkillListId = 1,
                SelectSkillInterval = 300,
            }
        );
        // Boss and Tower have move speed 0. Ghost is typed as a soldier but gets its role from the
        // boss row that names it.
        AddNpc(Soldier, NpcType.SoldierMonster, health: 25_000, speed: 300);
        AddNpc(Boss, NpcType.Boss, health: 60_000, speed: 0);
        AddNpc(Tower, NpcType.Tower, health: 60_000, speed: 0);
        AddNpc(Pet, NpcType.SummonMonster, health: 5_000, speed: 400);
        AddNpc(TrainNpc, NpcType.Train, health: 30_000, speed: 200);
        AddNpc(Ghost, NpcType.SoldierMonster, health: 60_000, speed: 250);
    }

    /// <summary>
    /// The id doubles as the property id, which links the NPC row to its attribute rows.
    /// </summary>
    private void AddNpc(int id, NpcType type, int health, int speed)
    {
        Add(
            new NpcProp
            {
                Id = id,
                NpcType = type,
                Model = Model,
                NpcPropertyId = id,
                Skill = { Bite },
                Ai = 1,
                KillExp = 20,
                KillGold = 10,
                DropCrystalCount = 3,
            }
        );
        // The eight intensity rows hold the same figures, so a higher intensity does not make an
        // NPC stronger; it just has to find a row. An intensity above 8 has none.
        Add(
            Enumerable
                .Range(1, MaxLevel)
                .Select(intensity => new NpcPropertyProp
                {
                    Id = id,
                    Intensity = intensity,
                    Pressure = 10,
                    ExtraPressure = 20,
                    AttrArray =
                    {
                        Attr(AttrType.Health, health),
                        Attr(AttrType.Attack, 1500),
                        Attr(AttrType.MoveSpeed, speed),
                        Attr(AttrType.AttackSpeed, 1000),
                    },
                })
        );
    }
}
