/*
 * Walks one signed-in player through the hero page: passive tips, a card upgrade, the card list,
 * the hero list and a card group, then restarts and checks that hero, group and level were kept.
 * The steps share one running game, so each relies on the state the one before it leaves: ReadTips
 * returns to the hero it began with, BrowseHeroes ends on Pip, and RearrangeGroup sets the name
 * looked for after the restart. RefuseWhileMatching comes last, as it leaves the search for a
 * match running.
 */
using Kelm.Data;
using Proto.Storage;
using RES;

namespace Kelm.Playtest;

/// <summary>A player looks through the heroes, rearranges a card group and upgrades a card, and all of it is kept.</summary>
internal sealed class CardsScenario : Scenario
{
    private const int Pip = 3;
    private const int MalletSlam = 101;
    private const string GroupName = "Sharpshooter";

    private static PrepareBattleMgr Prepare => PrepareBattleMgr.Instance;

    protected override void Play(GameDriver game)
    {
        var page = new HeroPage(game);
        game.SignIn();
        MarkCardAsNew(game);
        page.Open();
        game.Shot("hero-page");

        ReadTips(game, page);
        Upgrade(game, page);
        BrowseCards(game);
        // The card's detail blurs the page behind it, drawn into a picture a quarter of the screen's size.
        game.ExpectNothingSentAgainOffScreen("once the card's detail has blurred the page");
        BrowseHeroes(game, page);
        RearrangeGroup(game, page);
        // Read before the restart, to be compared with the group that the restarted game shows.
        var group = HeroPage.Group;

        game.Restart();
        page.Open();
        page.WaitForLabel("textCardGroupName", GroupName);
        game.ExpectEqual(Pip, Prepare.GetFightHeroId(), "the hero after a restart");
        game.Expect(group.SequenceEqual(HeroPage.Group), "the same group after a restart");
        game.ExpectEqual(2, Prepare.GetSkillCardInfo(MalletSlam).Level, "the card's level after a restart");

        RefuseWhileMatching(game, page);
        game.ExpectCleanLook();
    }

    // Two pieces of Mallet Slam come with the role and six with the first sign-in. The card is also made to count as new.
    private static void MarkCardAsNew(GameDriver game)
    {
        // The pieces may arrive some time after the sign-in, so the mark waits until some are
        // held.
        game.WaitUntil(() => SkillCardRows.PiecesHeld(MalletSlam) > 0, "the pieces");
        PlayerSystem
            .Instance.StorageSystem?.GetValue<NewSkillCardInfo>(PlayerStorageInfo.NewSkillCardIdFieldNumber)
            ?.NewSkillCardId.Add(MalletSlam);
        PlayerSystem.Instance.StorageSystem?.Save();
        // The mark is saved first, so that the restarted game loads it and the page opened next
        // can show it.
        game.Restart();
    }

    /// <summary>The buttons that a selected card of the line-up shows under it leave the list's title and count in sight.</summary>
    private static void ExpectButtonsClearOfTheList(GameDriver game)
    {
        var buttons = new[] { "btnInfo", "btnUpgrade", "btnUse" }
            .SelectMany(name => game.FindAll($"rectUsedSkillCardContent/{name}"))
            .Where(button => button.SceneObject.ActiveInHierarchy)
            .ToList();
        // With no active button the loop below would check nothing and pass.
        game.Expect(buttons.Count > 0, "the selected card's buttons");
        // Hidden and blank texts are left out, since they have no letters in sight to be covered.
        var words = game.WaitForNode("rectSkillCardItemsNode/toolbar")
            .GetComponentsInChildren<Text>()
            .Where(text => text.SceneObject.ActiveInHierarchy && text.Value.Trim() != "");
        // Pairs each button with each text: three buttons and two texts make six checks.
        foreach (var (button, text) in buttons.SelectMany(button => words.Select(text => (button, text))))
        {
            game.Expect(
                !GameDriver.Crosses(GameDriver.BoundsOf(button), GameDriver.LettersOf(text)),
                $"the card's {button.Name} clear of \"{text.Value}\""
            );
        }
    }

    private static void ReadTips(GameDriver game, HeroPage page)
    {
        game.Drag("objModelDrag", new(60, 0));
        game.Tap("btnPassiveSkillTwo");
        game.WaitForText("Tough Nut");
        game.ExpectEqual("Cooldown 30s", game.TextOf("textSkillTipsSkillCD"), "a passive's cooldown");
        game.Shot("passive");
        game.Tap("btnCloseSkillTips");
        // The tip of a passive that always holds tells of no cooldown.
        var steps = 0;
        // Goes on to the next hero until the first passive has a cooldown of 0 or there is no next
        // button. A hero without a passive gives null, which does not match the pattern, so the
        // search passes over it.
        for (; FirstPassive() is not { Cooldown: 0 } && game.Find("btnNextHero") is not null; steps++)
        {
            game.Tap("btnNextHero");
        }
        // The loop also ends at the last hero, so this tells a find from a search that ran out.
        game.Expect(FirstPassive() is { Cooldown: 0 }, "a hero whose first passive always holds");
        game.Tap("btnPassiveSkillOne");
        game.WaitForText(LanMgr.Instance.GetText(FirstPassive()?.NameTextId ?? "") ?? "");
        game.Expect(game.Find("textSkillTipsSkillCD") is null, "no cooldown for a passive that always holds");
        game.Shot("passive-always");
        game.Tap("btnCloseSkillTips");
        // Goes back as many heroes as the search went forward, three for three, because the later
        // steps count from the hero shown at the start.
        for (; steps > 0; steps--)
        {
            game.Tap("btnBeforeHero");
        }
        game.Tap("btnStarInfo");
        game.WaitForText("%");
        game.Shot("stars");
        game.Tap("btnCloseHeroStarInfoTips");
        game.Tap("hero_selection/btnHelp");
        game.Shot("help");
        game.Tap("help/btnClose");
    }

    /// <summary>
    /// Follows the hero being looked at, not the one who fights, so the result changes with each
    /// tap on the next or previous button. It is null when the hero has no table entry or an empty
    /// skill list.
    /// </summary>
    private static SkillProp? FirstPassive() =>
        Table.Instance.GetHeroProp(PrepareBattleMgr.Instance.GetLookHeroId())?.SkillId is [var first, ..]
            ? Table.Instance.GetSkillProp(first)
            : null;

    private static void Upgrade(GameDriver game, HeroPage page)
    {
        // Taken before the upgrade, to be compared with the group's health at the end.
        var health = int.Parse(game.TextOf("textSkillGroupPropHp"));
        // The mark has to be seen first, or its absence after the tap would prove nothing.
        game.WaitForNode("rectUsedSkillCardContent/rectNewLogo");
        page.Tap(GuideButtonType.GuideButtonEnableUpgradeSkillCard);
        game.Expect(game.Find("rectUsedSkillCardContent/rectNewLogo") is null, "no new mark after a tap");
        game.Shot("upgradable");
        ExpectButtonsClearOfTheList(game);
        page.Tap(GuideButtonType.GuideButtonCardLevelUp, 0);
        game.Shot("detail");
        game.Tap("skill_card_detail/btnStory");
        game.Shot("story");
        game.Tap("skill_card_story/btnClose");
        game.Tap("toggleStrengthenSkill2");
        page.WaitForLabel("skill_card_detail/textSkillName", "Skyward");
        game.Tap("skill_card_detail/btnRankScore");
        game.Shot("strengthen");
        game.Tap("btnCloseRankScoreTips");
        // The same toggle leads to Skyward and back; the name is awaited again so that the upgrade
        // starts from Mallet Slam's own detail.
        game.Tap("toggleStrengthenSkill2");
        page.WaitForLabel("skill_card_detail/textSkillName", "Mallet Slam");

        game.Tap("skill_card_detail/body/btnUpgrade");
        game.WaitForScreen(EViewType.ViewSkillCardLevelUp);
        // Of the 2 + 6 = 8 pieces that MarkCardAsNew tells of, 6 are left, so the upgrade took 2.
        game.ExpectEqual("6/4", game.TextOf("skill_card_level_up/textCardPiecesNum"), "the pieces left");
        game.Shot("upgraded", settleSeconds: 0.5);
        game.Tap("skill_card_level_up/btnBg");
        page.WaitForLabel("skill_card_detail/textLevel", "lv2");
        game.Tap("skill_card_detail/btnClose");
        game.WaitForClose(EViewType.ViewSkillCardDetail);
        // Strictly more: an upgrade that left the group's health as it was fails here.
        game.Expect(int.Parse(game.TextOf("textSkillGroupPropHp")) > health, "more health from the group");
    }

    private static void BrowseCards(GameDriver game)
    {
        game.Tap("btnSkillCardSort");
        game.WaitForText(LanMgr.Instance.Format("skill_card_sort_1"));
        game.Tap("btnSkillCardDetailsOn");
        game.Shot("details");
        // Scrolls the list to bring up the missing cards; the opposite scroll at the end of the
        // method undoes it for the steps that follow.
        game.Scroll("hero_selection/sv", -40);
        game.Wait(1);
        // Takes the last card found, so there has to be at least one.
        game.Tap(game.FindAll("rectOtherSkillCardContent/btnClickItem")[^1]);
        game.Shot("missing-cards");
        game.Tap("rectOtherSkillCardContent/btnInfo");
        game.WaitForText(LanMgr.Instance.Format("card_obtain_way"));
        game.Shot("missing-card");
        game.Tap("skill_card_detail/btnClose");
        game.Scroll("hero_selection/sv", 40);
    }

    private static void BrowseHeroes(GameDriver game, HeroPage page)
    {
        page.Step("btnNextHero", "Pip");
        page.Step("btnNextHero", "Nimbus");
        game.Shot("nimbus");
        page.Step("btnNextHero", "Gumbo");
        // Gumbo is shown with the mark of a hero not obtained. That is why Nimbus, not Gumbo, is
        // expected when the page is opened again below.
        game.WaitForNode("rectNotObtainLogo");
        game.Shot("missing-hero");

        // Coming back to the page brings back the hero who fights.
        game.Tap("rectTags_2");
        game.Wait(1);
        page.Open();
        page.WaitForLabel("hero_selection/textHeroName", "Nimbus");
        // Leaves Pip as the hero, which the check after the restart and RefuseWhileMatching both
        // expect.
        page.Step("btnBeforeHero", "Pip");

        game.Tap("btnHeroProp");
        game.Tap("hero_story/btnClose");
        game.Tap("btnHerosNode");
        game.WaitForScreen(EViewType.ViewHeroList);
        game.Shot("hero-list");
        game.Tap("hero_list/btnClose");
    }

    private static void RearrangeGroup(GameDriver game, HeroPage page)
    {
        page.SwitchGroup("toggleCardGroupTwo", "Group 2");
        page.SelectSpare();
        game.Shot("selected");
        page.UseSelected();
        // Closes the panel after the first use and starts the use again, so both closing it and
        // going through with it are played.
        game.Tap("btnCloseCurSelectPanel");
        page.UseSelected();
        game.Shot("put-in");

        // A tap on another control must not lose the card that waits.
        page.Rename(GroupName);
        page.PutInto(1);
        game.Shot("swapped");
    }

    private static void RefuseWhileMatching(GameDriver game, HeroPage page)
    {
        // Starts the search by a direct call, not a tap; the wait then makes sure it is under way
        // before the hero button is tried.
        game.Do(Prepare.StartBattle);
        game.WaitUntil(() => PlayerSystem.Instance.MatchSystem?.IsMatching == true, "the search for a match");
        game.Tap("btnNextHero");
        game.WaitForText(LanMgr.Instance.Format("team_in_matching_button_invalid"));
        // The refused tap must leave the hero as he was, besides showing the message.
        page.WaitForLabel("hero_selection/textHeroName", "Pip");
        game.Shot("matching");
    }
}
