/*
 * Raises the guide's screens directly, mostly by dispatching their events, then waits for each,
 * takes a shot named after the turn and closes it before the next. Play first follows the tutorial
 * until the goal panel is open, because the talk step closes that goal and puts it back. The same
 * six steps then run in portrait and in landscape over one running battle, so each must leave the
 * screen as the next step, or the second turn, needs it.
 */
using Kelm.Data;
using RES;
using static Kelm.Game.EEventType;

namespace Kelm.Playtest;

/// <summary>
/// Opens, upright and turned, every rule page, banner, arrow and hint that the tutorial and a new player's battles can
/// show, including those that the script itself never uses, and asks that each one's words fit.
/// </summary>
internal sealed class GuideScreensScenario : Scenario
{
    private const int PickUpType = (int)GameEntityType.BuffItemCreator;
    private const int ArrowRise = 160;
    private const int Welcome = 1;
    private const int Remark = 2;
    private const int FirstGoal = 1;

    private static BattleSystem Mirror => BattleSystem.Instance;
    private static EventMgr Events => EventMgr.Instance;

    protected override PlayOptions Configure(PlayOptions options) => Pupil.WithTutorial(options);

    protected override void Play(GameDriver game)
    {
        game.SignIn();
        // The pupil plays only until the goal panel opens, which ShowTalk relies on: it closes
        // that goal before the remark and opens it again after.
        new Pupil(game).FollowWhile(() => !game.IsOpen(EViewType.ViewGuideQuest));
        game.Do(() => Events.Dispatch(UpdateBattleInvadeEnable, true));
        foreach (
            var (layout, turn) in new[]
            {
                (BattleLayoutType.Vertical, "portrait"),
                (BattleLayoutType.Horizontal, "landscape"),
            }
        )
        {
            Turn(game, layout);
            ShowTalk(game, turn);
            ShowRulePages(game, turn);
            ShowBanners(game, turn);
            ShowArrows(game, turn);
            ShowFingers(game, turn);
            ShowHints(game, turn);
        }
        game.ExpectCleanLook();
    }

    private static void Turn(GameDriver game, BattleLayoutType layout)
    {
        // The layout changes in the running battle, without a restart, so whatever a step leaves
        // open is carried into the next turn.
        game.Do(() => Mirror.BattleLayoutMgr?.ApplyLayoutType((int)layout));
        game.Wait(1);
    }

    private static void ShowTalk(GameDriver game, string turn)
    {
        game.Do(() => Events.Dispatch(CreateGuideDialogue, Welcome));
        game.WaitForScreen(EViewType.ViewGuideDialogue);
        game.Shot($"{turn}-talk");
        // The button is looked up anew for each page, and the loop ends when the dialogue closes
        // or offers no button. The wait for the close after the loop then fails a dialogue that
        // has lost its button but stays up.
        while (game.IsOpen(EViewType.ViewGuideDialogue) && game.Find("btnNext") is { } next)
        {
            game.Tap(next);
            game.Wait(1);
        }
        game.WaitForClose(EViewType.ViewGuideDialogue);

        // The remark takes the goal's place, as the script closes the goal before it.
        game.Do(() => Events.Dispatch(CloseGuideQuest));
        game.WaitUntil(() => game.Find("textQuestTitle") is null, "the goal gone from the screen");
        game.Do(() => Events.Dispatch(UpdateGuideDialogueTips, Remark));
        game.WaitForScreen(EViewType.ViewGuideDialogueTips);
        game.Shot($"{turn}-remark");
        game.Do(() => Events.Dispatch(CloseGuideDialogueTips));
        game.WaitForClose(EViewType.ViewGuideDialogueTips);
        // Puts the goal back, so that the later steps are shown with it and the second turn again
        // finds a goal to close.
        game.Do(() => Events.Dispatch(UpdateGuideQuest, FirstGoal));
        game.WaitForScreen(EViewType.ViewGuideQuest);
    }

    private static void ShowRulePages(GameDriver game, string turn)
    {
        // The pages come from the enum itself, so a value added there is shown without a change
        // here; None is left out, as it stands for no page.
        foreach (var page in Enum.GetValues<EGuideRuleType>().Where(page => page != EGuideRuleType.None))
        {
            game.Do(() => Events.Dispatch(CreateGuideRuleDes, (int)page));
            game.WaitForScreen(EViewType.ViewGuideRuleDes);
            game.Shot($"{turn}-rules-{page}");
            game.Tap("rectClose/btnClose");
            game.WaitForClose(EViewType.ViewGuideRuleDes);
        }
    }

    private static void ShowBanners(GameDriver game, string turn)
    {
        foreach (
            var banner in Enum.GetValues<EGuideStageTipsType>().Where(banner => banner != EGuideStageTipsType.None)
        )
        {
            // Unlike a rule page, which is closed by tapping its own button, a banner is closed by
            // an event, so the shot has to be taken before that event goes out.
            game.Do(() => Events.Dispatch(CreateGuideStageTips, (int)banner));
            game.WaitForScreen(EViewType.ViewGuideStageTips);
            game.Shot($"{turn}-banner-{banner}", settleSeconds: 1.2);
            game.Do(() => Events.Dispatch(CloseGuideStageTips));
            game.WaitForClose(EViewType.ViewGuideStageTips);
        }
    }

    private static void ShowArrows(GameDriver game, string turn)
    {
        // The base's entity id is read from the player's own team, whichever side that is; without
        // team info it falls back to 0.
        var ownBase = Mirror.GetTeamInfo(Mirror.GetSelfFactionType())?.TeamBaseEid ?? 0;
        foreach (var (eid, what) in new[] { (Mirror.GetSelfHeroEid(), "hero"), (ownBase, "base") })
        {
            game.Do(() => Events.Dispatch(CreateGuideCharTips, eid, ArrowRise));
            game.WaitForScreen(EViewType.ViewGuideCharTips);
            game.Shot($"{turn}-arrow-{what}");
            game.Do(() => Events.Dispatch(CloseGuideCharTips));
            game.WaitForClose(EViewType.ViewGuideCharTips);
        }
    }

    // The hand on each of the battle's controls that the script points at, beside it and over no words, with the
    // controls that the script has shown by then: the cards, then a level to spend on one, then the invasion.
    private static void ShowFingers(GameDriver game, string turn)
    {
        (string[] Calls, string Button)[] steps =
        [
            (["hide_invade", "show_skills", "show_stick"], "first_skill"),
            (["level_up"], "skill_plus"),
            (["show_invade", "fill_crystals"], "invade"),
        ];
        // The order matters, as each step adds to what the ones before have shown. The first hides
        // the invasion button again, because the turn before ended with it on the screen.
        foreach (var (calls, button) in steps)
        {
            game.Do(() => GuideSystem.Instance.GuideCall?.HandleCall(calls));
            game.Wait(1);
            var row = Table.Instance.GetGuideButtonProp(button);
            game.Expect(row is not null, $"the button {button}");
            // Polls until the control exists and is active in the hierarchy, since the calls above
            // may show it some frames later. A row missing from the table gives null here and is
            // reported by the expectation before.
            var control = game.WaitFor(
                () =>
                    row is null ? null
                    : GuideButton.GetGuideButton(row) is { ActiveInHierarchy: true } shown ? shown
                    : null,
                button
            );
            game.Do(() => GuideButton.ShowGuideButton(button, []));
            game.WaitForScreen(EViewType.ViewGuide);
            game.Shot($"{turn}-finger-{button}");
            var hand = GameDriver.BoundsOf(game.WaitForNode("finger/motion/node"));
            // Both bounds are taken while the guide is up, and the control is the one found before
            // the hand appeared, so it must stay in place in between.
            game.Expect(
                !GameDriver.Crosses(hand, GameDriver.BoundsOf((RectTransform)control.Transform)),
                $"the hand beside {button}"
            );
            game.Do(() => Events.Dispatch(CloseGuide));
            game.WaitForClose(EViewType.ViewGuide);
        }
    }

    // Each row is shown where an ordinary battle would show it: over the own hero, a mate and the pick-up point.
    private static void ShowHints(GameDriver game, string turn)
    {
        var tips = Table.Instance.m_GuideHUDTipsProp.Values.ToList();
        // First throws if the battle has no pick-up point, so this step needs a map that has one.
        var pickUp = Mirror.GetEntityInfos().First(entity => entity.Type == PickUpType).Eid;
        int[] carriers = [Mirror.GetSelfHeroEid(), 2, 3];
        for (var i = 0; i < tips.Count; i++)
        {
            // The first three rows go to the own hero and to entities 2 and 3, and the rest to the
            // pick-up point: of five rows, those at index 3 and 4 both appear there, one after the
            // other.
            var (tip, carrier) = (tips[i].Id, i < carriers.Length ? carriers[i] : pickUp);
            game.Do(() => Events.Dispatch(AddGuideHUDTips, tip, carrier));
            game.Shot($"{turn}-hint-{tips[i].TextId}");
            var bubble = game.WaitForNode("guide_hud_tips_item");
            game.Expect(IsWhollyOnScreen(bubble), $"the hint \"{tips[i].TextId}\" to stay on the screen");
            // Removal names the same tip and carrier as the addition. The pause after it matters
            // because the bubble is found by node name alone, and one still leaving could be taken
            // for the next.
            game.Do(() => Events.Dispatch(RemoveGuideHUDTips, tip, carrier));
            game.Wait(0.5);
        }
        foreach (var corner in Table.Instance.m_GuideTipsProp.Values)
        {
            game.Do(() => Events.Dispatch(UpdateGuideTips, corner.Id));
            game.WaitForScreen(EViewType.ViewGuideTips);
            game.Shot($"{turn}-corner-{corner.TextId}");
            game.Do(() => Events.Dispatch(CloseGuideTips));
            game.WaitForClose(EViewType.ViewGuideTips);
        }
    }

    private static bool IsWhollyOnScreen(RectTransform node)
    {
        var screen = new Rect(Vector2.Zero, Screen.Size);
        // The corners are sorted on each axis before the test, so a node that its transform turns
        // or mirrors still yields a true low and high corner.
        var (low, high) = (node.LocalToScreenPoint(node.Rect.Min), node.LocalToScreenPoint(node.Rect.Max));
        // One pixel is taken off the high corner, so a bubble that ends flush with the edge
        // passes: on a screen 1080 wide, an edge at 1080 is tested as 1079.
        return screen.Contains(Vector2.Min(low, high)) && screen.Contains(Vector2.Max(low, high) - Vector2.One);
    }
}
