/*
 * Plays one player's session in two halves around a restart. The first half swipes through the
 * pages, holds them still, upgrades a card, picks another hero, places a card and cancels a
 * search. The second signs in again and compares the hero, the card group and the card's level
 * with what the first half left. SwipeThroughPages and HoldPagesStill both start from the battle
 * page and return to it, so they can follow each other.
 */
using RES;
using static Kelm.Game.EMainInterfaceTag;

namespace Kelm.Playtest;

/// <summary>A player swipes through the lobby, changes hero and cards, looks for a match, and finds it all kept.</summary>
internal sealed class LobbyScenario : Scenario
{
    private const int Pip = 3;
    private const int MalletSlam = 101;

    /// <summary>
    /// Looked up on each use, so the checks after the restart read the manager that is current
    /// then.
    /// </summary>
    private static PrepareBattleMgr Prepare => PrepareBattleMgr.Instance;

    protected override void Play(GameDriver game)
    {
        var page = new HeroPage(game);
        EnterLobby(game);
        game.Shot("battle-page");
        SwipeThroughPages(game);
        HoldPagesStill(game);

        UpgradeCard(game, page);
        game.Tap("btnHerosNode");
        // Index 1 is the list's second entry, which must be the hero with the id Pip for the wait
        // below to end.
        game.Tap(game.FindAll("hero_list/btnIcon")[1]);
        game.WaitUntil(() => Prepare.GetFightHeroId() == Pip, "the new hero");
        page.SelectSpare();
        page.UseSelected();
        page.PutInto(0);
        // Taken after the card is placed and before the restart; SequenceEqual later compares the
        // order of the cards too.
        var group = HeroPage.Group;

        game.Tap("rectTags_2");
        SearchAndCancel(game);

        game.Restart();
        EnterLobby(game);
        game.ExpectEqual(Pip, Prepare.GetFightHeroId(), "the hero after a restart");
        game.Expect(group.SequenceEqual(HeroPage.Group), "the same cards after a restart");
        game.ExpectEqual(2, Prepare.GetSkillCardInfo(MalletSlam).Level, "the card's level after a restart");
        game.Shot("restarted");
        game.ExpectCleanLook();
    }

    private static void EnterLobby(GameDriver game)
    {
        game.SignIn();
        ExpectPage(game, BattleTag);
    }

    private static void SwipeThroughPages(GameDriver game)
    {
        var current = BattleTag;
        foreach (
            var next in (EMainInterfaceTag[])
                [ChatTag, LeagueTag, ChatTag, BattleTag, HeroSelectionTag, ShopTag, HeroSelectionTag, BattleTag]
        )
        {
            // The difference of the tags is the signed number of pages to move, so a negative one
            // swipes the other way.
            Swipe(game, next - current);
            ExpectPage(game, current = next);
            if (next is ShopTag or LeagueTag)
            {
                game.Shot(next == ShopTag ? "shop" : "league");
            }
        }

        // The tabs follow a drag: the tab of the page that was dragged away from takes a tap again.
        Swipe(game, HeroSelectionTag - BattleTag);
        ExpectPage(game, HeroSelectionTag);
        game.Tap("rectTags_2");
        ExpectPage(game, BattleTag);
    }

    // As the tutorial does.
    private static void HoldPagesStill(GameDriver game)
    {
        // While dragging is off, neither the swipe nor the tab may leave the battle page. It must
        // be turned on again before the taps that expect the pages to move.
        game.Do(() => EventMgr.Instance.Dispatch(EEventType.UpdateMainInterfaceDragEnable, false));
        Swipe(game, 1);
        game.Tap("rectTags_0");
        ExpectPage(game, BattleTag);
        game.Do(() => EventMgr.Instance.Dispatch(EEventType.UpdateMainInterfaceDragEnable, true));

        // The tab tapped while the pages stood still went off again, so it takes a tap now.
        game.Tap("rectTags_0");
        ExpectPage(game, ShopTag);
        game.Tap("rectTags_2");
        ExpectPage(game, BattleTag);
    }

    // The first day's sign-in award is the pieces for one upgrade.
    private static void UpgradeCard(GameDriver game, HeroPage page)
    {
        game.ExpectEqual("1", game.TextOf("textGreenPoint"), "the cards to upgrade");
        // Read before the upgrade for the comparison at the end. int.Parse throws on grouped
        // digits such as "1,000", so the bar must show a plain number.
        var gold = int.Parse(game.TextOf("main_interface/textGoldNum"));

        page.Open();
        page.Tap(GuideButtonType.GuideButtonEnableUpgradeSkillCard);
        page.Tap(GuideButtonType.GuideButtonCardLevelUp, 0);
        game.Tap("skill_card_detail/body/btnUpgrade");
        game.Tap("skill_card_level_up/btnBg");
        game.Tap("skill_card_detail/btnClose");
        game.Expect(int.Parse(game.TextOf("main_interface/textGoldNum")) < gold, "the top bar shows the gold spent");
    }

    private static void SearchAndCancel(GameDriver game)
    {
        game.Tap("btnMatch");
        game.WaitForNode("rectMatching");
        game.Shot("matching");
        game.Tap("btnCancelMatch");
        game.WaitForNode("btnMatch");
        game.Expect(game.Find("rectMatchState") is null, "the matching strip goes with the search");

        // A found match counts down over the lobby until the battle loads.
        game.Do(() => EventMgr.Instance.Dispatch(EEventType.CreateMatchSucessCountdown));
        game.WaitForScreen(EViewType.ViewMatchSucessCountdown);
        game.Shot("found", settleSeconds: 1);
        var title = game.WaitForText(LanMgr.Instance.Format("match_get_ready")).RectTransform;
        game.Expect(
            !GameDriver.BoundsOf(title).Overlaps(GameDriver.BoundsOf(game.WaitForNode("btnMatch"))),
            "the call to get ready clear of the battle button behind it"
        );
        // The search was cancelled above and the countdown came from an event alone, so an event
        // closes it as well.
        game.Do(() => EventMgr.Instance.Dispatch(EEventType.CloseMatchSucessCountdown));
        game.WaitForClose(EViewType.ViewMatchSucessCountdown);
    }

    private static void Swipe(GameDriver game, int pages)
    {
        const float Height = 480;
        const float HalfWay = 300;
        var middle = Screen.Width / 2f;
        // The drag is centred on the screen: at a width of 1000, one page forward runs from x 800
        // to 200, and -1 runs from 200 to 800.
        game.Drag(new Vector2(middle + pages * HalfWay, Height), new(middle - pages * HalfWay, Height), seconds: 0.25);
    }

    private static void ExpectPage(GameDriver game, EMainInterfaceTag tag)
    {
        game.Wait(1);
        var shell = game.WaitFor(
            game.WaitForScreen(EViewType.ViewMainInterface).GetComponent<ScriptMainInterface>,
            "the lobby"
        );
        // The distance between the left edges of page and shell, in the shell's coordinates: 0
        // when the page is in place, about a page's width when its neighbour is.
        var offset = shell.rectPages[(int)tag].GetBoundsIn(shell.Rect).X - shell.Rect.Rect.X;
        game.Expect(Math.Abs(offset) < 1, $"{tag} fills the screen");
        game.Expect(shell.objTagsBg[(int)tag].ActiveSelf, $"the tab of {tag} is lit");
        // The alpha must be exactly 0 or 1, so a fade has to be over within the second waited
        // above.
        game.ExpectEqual(
            tag is HeroSelectionTag or BattleTag ? 1f : 0f,
            shell.titleCanvasGroup.Alpha,
            $"the top bar on {tag}"
        );
    }
}
