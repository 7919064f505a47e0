using ProtoPkg;
using RES;

namespace Kelm.Playtest;

/// <summary>
/// The hints after the tutorial come one at a time, each clear of the battle button and of what the player may want
/// beside its target, such as the other chests beside the first, go when they are followed, and stay gone.
/// </summary>
internal sealed class HintsScenario : Scenario
{
    // As far as a tip may stand from its arrow: the screens' margin.
    private const float TipReach = 48;

    // Longer than one bob of a hint's arrow, looked at this often.
    private const double BobSeconds = 1.2;
    private const double BobStep = 0.05;

    // The room, in units, that a tip keeps from what it must leave in sight: edge to edge, the two read as one box.
    private const float TipRoom = 16;

    protected override void Play(GameDriver game)
    {
        game.SignIn();
        game.Do(() => SendMsg.GetNoviceAwardReq(1));
        game.Wait(1);

        Return(game);
        // A dialog over the lobby takes the hint away until it closes.
        game.WaitForText(LanMgr.Instance.Format("guide_hint_chest"));
        game.Tap("btnInviteLeft");
        game.WaitForScreen(EViewType.ViewTeamInvite);
        game.Shot("invite");
        game.Tap("team_invite/btnClose");
        game.WaitForClose(EViewType.ViewTeamInvite);

        // In a team the mates stand on the podiums either side, with their names under them.
        var mate = new Companion(game, "Bobby");
        JoinTeamOf(game, mate);
        Follow(
            game,
            "guide_hint_chest",
            ViewType.PrepareBattle,
            GuideButtonType.GuideButtonChestDetail,
            isTipBeside: true,
            [
                "btnPrepare",
                "show_teamer_item/textNickName",
                "btnMode",
                "btnMode/label",
                "btnLeaveTeam",
                "rectTags_0",
                "rectTags_1",
                "objTagsBg_2",
                "rectChestSlotList_1",
                "rectChestSlotList_2",
                "rectChestSlotList_3",
            ]
        );
        game.Tap("btnUnlock");
        game.WaitForClose(EViewType.ViewFreeGuide);
        game.Do(() => SendMsg.LeaveTeamReq());
        game.WaitUntil(() => PlayerSystem.Instance.TeamSystem?.IsInTeam() != true, "the team left");

        Return(game);
        Follow(
            game,
            "guide_hint_cards",
            ViewType.MainInterface,
            GuideButtonType.GuideButtonSelectHero,
            isTipBeside: false,
            ["btnMatch", "rectChests", "imgTagsIcon_0"]
        );
        Follow(
            game,
            "guide_hint_heroes",
            ViewType.HeroSelection,
            GuideButtonType.GuideButtonOpenHeroList,
            isTipBeside: false,
            ["btnPassiveSkillOne", "btnStarInfo", "btnHeroProp", "btnNextHero"]
        );
        game.WaitForClose(EViewType.ViewFreeGuide);

        Return(game);
        game.ExpectEqual(0, FreeGuideSystem.GetCurProcess(), "the lesson left");
        game.ExpectCleanLook();
    }

    /// <summary>The whole way that the hint's arrow bobs, from its control and back.</summary>
    private static Rect Bob(GameDriver game)
    {
        var node = game.WaitForNode("free_guide_item/motion/node");
        var way = GameDriver.BoundsOf(node);
        for (var moment = 0.0; moment < BobSeconds; moment += BobStep)
        {
            game.Wait(BobStep);
            var now = GameDriver.BoundsOf(node);
            way = Rect.FromMinMax(Vector2.Min(way.Min, now.Min), Vector2.Max(way.Max, now.Max));
        }
        return way;
    }

    private static bool Overlap(Rect a, Rect b) => a.Intersect(b) is { Width: > 0, Height: > 0 };

    private static void JoinTeamOf(GameDriver game, Companion mate)
    {
        mate.Do(new CreateTeamReq { MatchType = (int)RES.MatchType.Rank });
        mate.Do(new InviteToTeamReq { Uid = PlayerSystem.Instance.GetUID() });
        game.WaitForScreen(EViewType.ViewTeamInviteInfo);
        game.Tap("team_invite_info_item/btnAgree");
        game.WaitUntil(() => PlayerSystem.Instance.TeamSystem?.GetTeamerCount() == 2, $"{mate.Name} in the team");
        game.WaitForClose(EViewType.ViewTeamInviteInfo);
        game.WaitForNode("show_teamer_item/textNickName");
    }

    private static void Return(GameDriver game)
    {
        game.Restart();
        game.SignIn();
    }

    /// <param name="isTipBeside">Whether the tip stands right beside its control, so that its tail points at nothing else.</param>
    /// <param name="clear">What the tip, with room to spare, and the arrow all the way of its bob must leave in sight.</param>
    private static void Follow(
        GameDriver game,
        string textKey,
        ViewType screen,
        GuideButtonType button,
        bool isTipBeside,
        string[] clear
    )
    {
        game.WaitForText(LanMgr.Instance.Format(textKey));
        game.Shot(textKey);
        var target = (RectTransform)
            game.WaitFor(() => GuideButton.GetShowingView(screen)?.GetGuideButton(button, [1]), $"{button}").Transform;
        var tip = GameDriver.BoundsOf(game.WaitForNode("free_guide_item/textRect"));
        var arrow = Bob(game);
        game.Expect(
            !GameDriver.Crosses(arrow, GameDriver.BoundsOf(target)),
            $"the arrow of \"{textKey}\" beside its control"
        );
        var room = TipRoom * GameDriver.UnitSize();
        var around = Rect.FromMinMax(tip.Min - new Vector2(room, room), tip.Max + new Vector2(room, room));
        foreach (var node in clear.Select(path => game.WaitForNode(path)))
        {
            var bounds = GameDriver.BoundsOf(node);
            game.Expect(!Overlap(around, bounds), $"the tip \"{textKey}\" {TipRoom} units clear of {node.Name}");
            game.Expect(
                !GameDriver.Crosses(arrow, bounds),
                $"the arrow of \"{textKey}\" and its bob clear of {node.Name}"
            );
        }
        game.Expect(!Overlap(tip, GameDriver.BoundsOf(target)), $"the tip \"{textKey}\" clear of {target.Name}");
        var control = GameDriver.BoundsOf(target);
        var gap = Vector2.Max(Vector2.Max(tip.Min - control.Max, control.Min - tip.Max), Vector2.Zero).Length;
        game.Expect(
            !isTipBeside || gap <= TipReach,
            $"the tip \"{textKey}\" beside its control, not {gap:0} units off"
        );
        game.Tap(target);
    }
}
