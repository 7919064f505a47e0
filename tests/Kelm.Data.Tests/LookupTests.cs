/*
 * Checks the lookups of Table against small sets of rows built in memory. Each test hands its rows
 * to the inherited Load, which reloads the test's own store from them, then asks the store and
 * compares the answers. Errors gathers what was logged, so several tests also fix how many
 * complaints a lookup may make. Row order in a Load call matters, because several lookups resolve
 * ties or pick a winner by it.
 */
using System.Numerics;
using RES;

namespace Kelm.Data.Tests;

public sealed class LookupTests : TableTest
{
    [Fact]
    public void Ai_entries_are_ordered_by_priority_then_weight_and_ties_keep_file_order()
    {
        // Enough ties to leave the range in which any sort happens to be stable.
        var ties = Enumerable.Range(100, 40).ToArray();
        var list = new SkillListProp { Id = 1, NormalAttack = 8 };
        list.SkillList.Add(
            new SkillListArray
            {
                SkillId = 1,
                Priority = 3,
                Weight = 5,
            }
        );
        list.SkillList.Add(
            new SkillListArray
            {
                SkillId = 2,
                Priority = 1,
                Weight = 9,
            }
        );
        // These forty share priority 3 with skill 1 but have a lower weight, so they must all come
        // before it although they were added after it.
        list.SkillList.Add(
            ties.Select(id => new SkillListArray
            {
                SkillId = id,
                Priority = 3,
                Weight = 2,
            })
        );
        var cards = new HeroSkillCardList { HeroId = 1, ModelId = 2 };
        cards.SkillCardList.Add(new SkillCardListArray { SkillCardId = 30, Priority = 2 });
        cards.SkillCardList.Add(new SkillCardListArray { SkillCardId = 40, Priority = 1 });

        Load(list, cards);

        // Lower priority values come first, one inner array for each: skill 2 alone at priority 1,
        // then priority 3 with weight 2 (100 to 139 in file order) before weight 5 (skill 1).
        int[][] expected =
        [
            [2],
            [.. ties, 1],
        ];
        Assert.Equal(
            expected,
            Table.GetCharAiSkillList(1).Skills?.Select(group => group.Select(entry => entry.SkillId).ToArray())
        );
        // An unknown list gives the default value and an unknown model, below, an empty sequence;
        // the two misses together leave exactly one error.
        Assert.Equal(default, Table.GetCharAiSkillList(2));
        // Card 40 has priority 1 and card 30 priority 2, so the later row comes out first.
        Assert.Equal([40, 30], Table.GetHeroAiSkillCard(1, 2));
        Assert.Empty(Table.GetHeroAiSkillCard(1, 3));
        Assert.Single(Errors);
    }

    [Fact]
    public void Groups_gather_rows_in_load_order()
    {
        Load(
            new AiEventProp
            {
                Id = 1,
                GroupId = 4,
                Stage = 2,
            },
            new AiEventProp
            {
                Id = 2,
                GroupId = 4,
                Stage = 1,
            },
            new AiEventProp
            {
                Id = 3,
                GroupId = 4,
                Stage = 2,
            },
            new GuideEventProp
            {
                GroupId = 1,
                EventId = 1,
                Name = "a",
            },
            new GuideEventProp
            {
                GroupId = 2,
                EventId = 7,
                Name = "a",
            },
            new GuideEventProp
            {
                GroupId = 1,
                EventId = 2,
                Name = "a",
            },
            new GuideTriggerProp { Id = 8, Name = "t" },
            new GuideTriggerProp { Id = 3, Name = "t" },
            new SoldierLineRefreshPointProp
            {
                Id = 1,
                SubId = 1,
                GroupId = 6,
                Faction = FactionType.Team1,
            },
            new SoldierLineRefreshPointProp
            {
                Id = 1,
                SubId = 2,
                GroupId = 6,
                Faction = FactionType.Team2,
            }
        );

        // Stages come in ascending order and rows within a stage in load order: stage 1 holds row
        // 2, then stage 2 holds rows 1 and 3.
        Assert.Equal([2, 1, 3], Table.GetCharAiEventDic(4)?.Values.SelectMany(stage => stage).Select(row => row.Id));
        // Event 2 was loaded after event 7 but precedes it, because it belongs with event 1 in
        // group 1.
        Assert.Equal([1, 2, 7], Table.GetGuideGroup("a")?.Select(row => row.EventId));
        // Two triggers share the name; the one loaded first wins, not the one with the lower id.
        Assert.Equal(8, Table.GetGuideTriggerProp("t")?.Id);
        // Both points have Id 1, so the faction alone decides between them.
        Assert.Equal(2, Table.GetSoldierLineRefreshPointProp(1, FactionType.Team2)?.SubId);
        Assert.Equal([1], Table.GetRefreshPoints(6, FactionType.Team1)?.Select(row => row.SubId));
        // A known group without a point for the faction gives null, not an empty list.
        Assert.Null(Table.GetRefreshPoints(6, FactionType.Monster));
    }

    /// <summary>
    /// Spaces around a number are accepted and repeats are kept. In the second case the empty piece
    /// and the x cost one error each, while 1 and 2 survive. Wholly empty text is no error and
    /// gives null.
    /// </summary>
    [Theory]
    [InlineData("101| 205|101", new[] { 101, 205, 101 }, 0)]
    [InlineData("1||x|2", new[] { 1, 2 }, 2)]
    [InlineData("", null, 0)]
    public void Mount_effects_are_parsed_and_bad_pieces_skipped(string text, int[]? ids, int errors)
    {
        Load(new ModelProp { ModelId = 1, MountPointEffectId = text });

        Assert.Equal(ids, Table.GetModelMountEffect(1));
        Assert.Equal(errors, Errors.Count);
    }

    [Fact]
    public void Factions_take_their_relations_from_the_first_three_rows()
    {
        // The row order is part of the test: the fourth row calls Team1 hostile, yet the lookup
        // for Max below must still say it is no enemy.
        Load(
            new FactionProp
            {
                Faction = FactionType.Team1,
                VsTeam1 = FactionResult.Friendly,
                VsTeam2 = FactionResult.Hostile,
            },
            new FactionProp { Faction = FactionType.Team2, VsMonster = FactionResult.Neutral },
            new FactionProp { Faction = FactionType.Monster },
            new FactionProp { Faction = FactionType.Max, VsTeam1 = FactionResult.Hostile }
        );
        // The list starts with an entry to show that the lookup appends: 5 stays in front after
        // both calls, and 1 appears twice because repeats are not removed.
        List<int> watchers = [5];
        Table.GetEnemyViewFaction(FactionType.Monster, watchers);
        Table.GetEnemyViewFaction(FactionType.Team1, watchers);

        Assert.True(Table.FactionIsFriend(FactionType.Team1, FactionType.Team1));
        Assert.True(Table.FactionIsEnemy(FactionType.Team1, FactionType.Team2));
        Assert.True(Table.IsNeutral(FactionType.Team2, FactionType.Monster));
        Assert.False(Table.FactionIsEnemy(FactionType.Max, FactionType.Team1));
        Assert.Equal([5, 0, 1, 1], watchers);
        // Monster has no opposing team, so Max comes back and an error is logged, the only one in
        // this test.
        Assert.Equal(FactionType.Max, Table.GetEnemyTeamFaction(FactionType.Monster));
        Assert.Equal(["GetOppositeFactionType Not Support FactionType:Monster"], Errors);
    }

    /// <summary>
    /// An entry for another mode is skipped, so mode 1 leads on to the second entry's 5000. Once an
    /// entry matches, the search ends: a time of 0 there falls back to the skill's own 8000, not to
    /// the later 5000.
    /// </summary>
    [Theory]
    [InlineData(3, 0, 8000)]
    [InlineData(3, 2000, 2000)]
    [InlineData(1, 2000, 5000)]
    public void The_first_cooldown_of_the_mode_decides(int firstMode, int firstTime, int expected)
    {
        var mode = (FightMode)3;
        Load(
            new SkillProp
            {
                SkillId = 1,
                Cooldown = 8000,
                ModeCoolDown =
                {
                    new TimeData { Mode = (FightMode)firstMode, Time = firstTime },
                    new TimeData { Mode = mode, Time = 5000 },
                },
            }
        );

        Assert.Equal(expected, Table.GetSkillCoolDownTime(1, mode));
    }

    /// <summary>
    /// A threshold counts as reached when the points equal it: 50 gives grade 1 and 300 grade 3,
    /// while 299 stays at 2 and 10 reaches none.
    /// </summary>
    [Theory]
    [InlineData(10, 0)]
    [InlineData(50, 1)]
    [InlineData(299, 2)]
    [InlineData(300, 3)]
    public void Points_give_the_highest_grade_reached(int points, int grade)
    {
        int[] thresholds = [50, 100, 300];
        Load([
            .. thresholds.Select((total, i) => new RankGradeProp { RankGradeId = i + 1, RankTotalExp = total }),
            .. thresholds.Select((total, i) => new SkillCardGrade { Id = i + 1, TotalScore = total }),
        ]);

        Assert.Equal(grade, Table.GetRankGradeId(points));
        Assert.Equal(grade, Table.GetSkillCardRankGrade(points, out var next));
        // Grade ids start at 1, so the grade reached is also the index of the next threshold:
        // grade 2 points at 300. At grade 3 the index is past the end, and the next score must be
        // 0.
        Assert.Equal(thresholds.ElementAtOrDefault(grade), next);
    }

    [Fact]
    public void Missing_values_are_logged_and_read_as_zero()
    {
        // The only grade has id 2 and a required total of zero, yet 5 points must still read as
        // grade 0.
        Load(new RankGradeProp { RankGradeId = 2 });

        Assert.Equal(0, Table.GetGlobalInt(GlobalType.SkillLvMax));
        Assert.Equal(0, Table.GetRankGradeId(5));
        Assert.Equal(Vector3.Zero, Table.GetModelMountOffset(default(ModelMountOffset), CharMountType.Center, 1));
        Assert.Equal("globalProp is null, globalType:SkillLvMax", Errors[0]);
        Assert.Equal(3, Errors.Count);
    }

    /// <summary>
    /// Skin rows are keyed by effect id times 100 plus skin. Skin 3 has no row 4003 and falls back
    /// to 4001. The other side gets ResourceEnemy, with _low added before the extension at low
    /// quality; skin 2 names none, so its own resource serves. Effect 41 yields nothing at low
    /// quality, and the unknown effect 42 yields null without an error.
    /// </summary>
    [Theory]
    [InlineData(40, 3, true, RenderQualityType.Heigh, "a.prefab")]
    [InlineData(40, 1, false, RenderQualityType.Low, "foe_low.prefab")]
    [InlineData(40, 2, false, RenderQualityType.Heigh, "b.prefab")]
    [InlineData(41, 1, true, RenderQualityType.Low, null)]
    [InlineData(42, 1, true, RenderQualityType.Heigh, null)]
    public void An_effect_template_follows_skin_side_and_quality(
        int id,
        int skin,
        bool own,
        RenderQualityType quality,
        string? path
    )
    {
        Load(
            new EffectProp { Id = 40, ResourceLowExist = true },
            new EffectProp { Id = 41, NotCreateLowRes = true },
            new EffectSkinProp
            {
                Id = 4001,
                Resource = "a.prefab",
                ResourceEnemy = "foe.prefab",
            },
            new EffectSkinProp { Id = 4002, Resource = "b.prefab" },
            new EffectSkinProp { Id = 4101, Resource = "c.prefab" }
        );

        Assert.Equal(path, Table.GetEffectResource(id, skin, own, quality));
        Assert.Empty(Errors);
    }

    /// <summary>
    /// Stored values are hundredths. The point form scales only the position: x is 0.5 * 2 = 1 and
    /// y is 2 * 2 + 0.3 = 4.3. The height form drops x and scales the sum: (2 + 0.3) * 2 = 4.6.
    /// </summary>
    [Fact]
    public void Only_the_height_form_of_a_mount_point_scales_the_top_offset()
    {
        var model = new ModelProp
        {
            TopMountPosition = new() { X = 50, Y = 200 },
            TopMountOffset = new() { Y = 30 },
        };

        var point = Table.GetModelMountOffset(new ModelMountOffset(model), CharMountType.TopOffset, 2);
        var height = Table.GetModelMountOffset(model, CharMountType.TopOffset, 2);

        Assert.InRange(Vector3.Distance(new(1, 4.3f, 0), point), 0, 1e-5);
        Assert.InRange(Vector3.Distance(new(0, 4.6f, 0), height), 0, 1e-5);
    }
}
