/*
 * Checks how skill cards are sorted and how the detail, upgrade and tutorial screens behave at
 * their limits. Sorting needs no screens and runs on a stage or on a player with its own level
 * rows; the screen tests sign in with a GameDriver. Each test builds and disposes its own setup,
 * and edits card, piece or price data before the screen that reads it is opened.
 */
using Kelm.Data;
using Kelm.Playtest;
using ProtoComm;
using RES;

namespace Kelm.Client.Tests;

/// <summary>The card screens on the game's own content.</summary>
public sealed class SkillCardTests
{
    /// <summary>
    /// Quality is made equal, leaving three differences: 102 has rank experience, 104 the top
    /// level, and 101 enough pieces to upgrade. By falling grade, 102 leads, then 104 by level,
    /// then 101 before 103. By rising grade, 102 goes last and the lower levels come before 104,
    /// but 101 still precedes 103.
    /// </summary>
    [Theory]
    [InlineData(SkillCardSort.LevelDesc, new[] { 104, 101, 103, 102 })]
    [InlineData(SkillCardSort.RankGradeDesc, new[] { 102, 104, 101, 103 })]
    [InlineData(SkillCardSort.RankGradeAsc, new[] { 101, 103, 104, 102 })]
    public void Ties_go_by_level_and_then_to_the_card_that_can_be_upgraded(SkillCardSort sort, int[] expected)
    {
        using var stage = new UiStage();
        var profile = LocalPlayerSystem.Instance;
        profile.Init();
        int[] ids = [101, 102, 103, 104];
        foreach (var id in ids)
        {
            Table.Instance.GetSkillCardProp(id)!.Quality = SkillCardQuality.Green;
        }

        profile.GetSkillCardPiecesInfo(101)!.Count = 2;
        profile.GetSkillCardInfo(102).CurRankGradeExp = 5;
        profile.GetSkillCardInfo(104).Level = SkillCardRows.MaxLevel;

        Assert.Equal(expected, sort.Apply(ids.Select(profile.GetSkillCardInfo)).Select(card => card.SkillCardId));
        // The profile is a shared instance and not part of the stage, so it is released
        // separately.
        profile.Release();
    }

    [Fact]
    public void By_attack_a_card_without_a_level_row_goes_last_whatever_order_the_cards_come_in()
    {
        // Taken pair by pair, a missing row putting the lower id first would go round in a circle: 3, 1, 2, 3.
        using var player = new SignedInPlayer(
            "",
            new SkillCardLevel
            {
                SkillCardId = 1,
                Level = 1,
                Attack = 100,
            },
            new SkillCardLevel
            {
                SkillCardId = 3,
                Level = 1,
                Attack = 300,
            }
        );
        // All six orders of three cards, because a comparison that goes round in a circle can look
        // right for some orders and fail for others.
        int[][] orders =
        [
            [1, 2, 3],
            [2, 3, 1],
            [3, 1, 2],
            [3, 2, 1],
            [2, 1, 3],
            [1, 3, 2],
        ];

        // Card 2 has no level row and so no attack to compare; it must follow 3 with 300 and 1
        // with 100.
        Assert.All(orders, ids =>
            Assert.Equal(
                [3, 1, 2],
                SkillCardSort
                    .AtkDesc.Apply(ids.Select(id => new SkillCardInfo { SkillCardId = id, Level = 1 }))
                    .Select(card => card.SkillCardId)
            )
        );
    }

    [Fact]
    public void The_top_level_has_no_price_no_gain_and_logs_no_error()
    {
        using var game = new GameDriver();
        game.SignIn();
        var top = SkillCardRows.MaxLevel;
        // The level is changed on the card itself, so the update event goes out before the detail
        // page opens.
        game.Do(() =>
        {
            PrepareBattleMgr.Instance.GetSkillCardInfo(101).Level = top;
            EventMgr.Instance.Dispatch(EEventType.UpdateSkillCardInfo);
            EventMgr.Instance.Dispatch(EEventType.CreateSkillCardDetail, (int)SkillCardDetailType.Self, 101);
        });
        game.WaitForNode("skill_card_detail/objMaxLv");
        Assert.Null(game.Find("skill_card_detail/btnUpgrade"));
        Assert.Equal("", game.TextOf("textAddHp"));

        // The step into the top level has a row for both levels but no next one, and must show the
        // mark for the highest level without logging an error.
        game.Do(() => EventMgr.Instance.Dispatch(EEventType.CreateSkillCardLevelUp, 101, top, top - 1));
        game.WaitForNode("skill_card_level_up/objMaxLv");
        game.WaitForNode("textContinue");
        game.ExpectNoErrors();
    }

    [Fact]
    public void An_upgrade_to_a_level_without_a_row_names_the_card_and_the_level()
    {
        using var game = new GameDriver();
        game.SignIn();
        var beyond = SkillCardRows.MaxLevel + 1;
        // Starts after the sign-in, so it holds only what the upgrade logs.
        using var log = new ErrorRecorder();

        game.Do(() => EventMgr.Instance.Dispatch(EEventType.CreateSkillCardLevelUp, 101, beyond, beyond - 1));

        // The page must still reach its closing line although the level has no row.
        game.WaitForNode("textContinue");

        // The card's own drawing logs the gap in its own words as well.
        Assert.Contains($"[error]skillCardLevel is null, skillCardId:101, level:{beyond}", log.Errors);
    }

    /// <summary>
    /// The first card's Upgrade is pointed at by the tutorial hand. The neighbour must stay visible
    /// with its face clear of the hand, while its pieces give way and return when the guide closes.
    /// </summary>
    [Fact]
    public void The_card_beside_an_upgrade_that_the_tutorial_points_at_keeps_its_place_and_clears_its_pieces_from_the_hand()
    {
        using var game = new GameDriver();
        game.SignIn();
        var group = PrepareBattleMgr.Instance.GetHeroUsedSkillCards()!;
        var (first, next) = (group[0], group[1]);
        // Exactly the pieces that the step from level 1 costs, so the first card offers its
        // Upgrade.
        PrepareBattleMgr.Instance.GetSkillCardPiecesInfo(first)!.Count = SkillCardRows
            .UpgradeCost(first, 1)!
            .CostPieceNum;
        game.Tap("rectTags_1");
        game.Tap(
            game.WaitFor(
                () => Find(GuideButtonType.GuideButtonUseCardGroupSkillCard, 0, first),
                "the first card"
            ).Transform
        );
        // The button can be found while it is still hidden, so the wait accepts it only once it is
        // active in the hierarchy.
        var upgrade = game.WaitFor(
            () =>
                Find(GuideButtonType.GuideButtonCardLevelUp, first) is { ActiveInHierarchy: true } shown ? shown : null,
            "the first card's Upgrade"
        );
        var beside = Find(GuideButtonType.GuideButtonUseCardGroupSkillCard, 0, next)!;
        // Several cards have a pieces node; the neighbour's is the one under the same parent as
        // its button.
        var pieces = game.FindAll("rectCardPiecesNode")
            .First(node => node.Parent == beside.Transform.Parent)
            .SceneObject;
        var row = new GuideButtonProp
        {
            ViewType = ViewType.HeroSelection,
            ButtonType = GuideButtonType.GuideButtonCardLevelUp,
            Para = { first },
            ResponseType = GuideButtonResponseType.Click,
            ForceClick = true,
            FingerDirType = GuideDirType.Left,
        };

        game.Do(() => EventMgr.Instance.Dispatch(EEventType.AddGuide, (int)row.ButtonType, upgrade, row, null));
        game.WaitForNode("finger/motion/node");
        // Lets the hand get into place before its bounds are taken.
        game.Wait(0.5);
        var hand = GameDriver.BoundsOf(game.Find("finger/motion/node")!);

        var face = GameDriver.BoundsOf((RectTransform)beside.Transform);
        Assert.True(beside.ActiveInHierarchy, $"card {next} in its place beside the hand");
        Assert.False(face.Overlaps(hand), $"the hand at {hand} clear of card {next}'s face at {face}");
        Assert.False(pieces.ActiveInHierarchy, $"card {next}'s pieces under the hand at {hand}");
        game.Do(() => EventMgr.Instance.Dispatch(EEventType.CloseGuide));
        // Waits, because the pieces need not be back at once after the guide closes.
        game.WaitUntil(() => pieces.ActiveInHierarchy, $"card {next}'s pieces back");
        game.ExpectNoErrors();

        // Gives null while the hero selection is not open, which the waits above treat as not
        // there yet.
        static SceneObject? Find(GuideButtonType type, params int[] para) =>
            UIMgr.Instance.GetView(EViewType.ViewHeroSelection)?.GetGuideButton(type, para);
    }

    [Fact]
    public void An_upgrade_without_the_gold_says_so()
    {
        using var game = new GameDriver();
        game.SignIn();
        // The price is raised in place before the page opens, and the pieces are set to exactly
        // what is needed, so gold is the only thing lacking.
        var cost = SkillCardRows.UpgradeCost(101, 1)!;
        cost.CostItems[0].Count = 1_000_000;
        PrepareBattleMgr.Instance.GetSkillCardPiecesInfo(101)!.Count = cost.CostPieceNum;
        game.Do(() => EventMgr.Instance.Dispatch(EEventType.CreateSkillCardDetail, (int)SkillCardDetailType.Self, 101));

        game.Tap("skill_card_detail/btnUpgrade");

        game.WaitForText(LanMgr.Instance.Format("currency_jinbi_not_enough"));
        game.ExpectNoErrors();
    }
}
