using RES;

namespace Kelm.Playtest;

/// <summary>
/// The hints after the tutorial come one at a time, each clear of the battle button and of what the player may want
/// beside its target, go when they are followed, and stay gone.
/// </summary>
internal sealed class HintsScenario : Scenario
{
    protected override void Play(GameDriver game)
    {
        game.SignIn();
        game.Do(() => SendMsg.GetNoviceAwardReq(1));
        game.Wait(1);

        Return(game);
        Follow(game, "guide_hint_chest", ViewType.PrepareBattle, GuideButtonType.GuideButtonChestDetail, "btnMatch");
        game.Tap("btnUnlock");
        game.WaitForClose(EViewType.ViewFreeGuide);

        Return(game);
        Follow(
            game,
            "guide_hint_cards",
            ViewType.MainInterface,
            GuideButtonType.GuideButtonSelectHero,
            "btnMatch",
            "rectChests"
        );
        Follow(
            game,
            "guide_hint_heroes",
            ViewType.HeroSelection,
            GuideButtonType.GuideButtonOpenHeroList,
            "btnPassiveSkillOne",
            "btnStarInfo"
        );
        game.WaitForClose(EViewType.ViewFreeGuide);

        Return(game);
        game.ExpectEqual(0, FreeGuideSystem.GetCurProcess(), "the lesson left");
        game.ExpectCleanLook();
    }

    private static void Return(GameDriver game)
    {
        game.Restart();
        game.SignIn();
    }

    /// <param name="clear">What the tip must leave in sight, besides the target.</param>
    private static void Follow(
        GameDriver game,
        string textKey,
        ViewType screen,
        GuideButtonType button,
        params string[] clear
    )
    {
        game.WaitForText(LanMgr.Instance.Format(textKey));
        game.Shot(textKey);
        var target = (RectTransform)
            game.WaitFor(() => GuideButton.GetShowingView(screen)?.GetGuideButton(button, [1]), $"{button}").Transform;
        var tip = GameDriver.BoundsOf(game.WaitForNode("free_guide_item/textRect"));
        var arrow = GameDriver.BoundsOf(game.WaitForNode("free_guide_item/motion/node"));
        game.Expect(
            !GameDriver.Crosses(arrow, GameDriver.BoundsOf(target)),
            $"the arrow of \"{textKey}\" beside its control"
        );
        foreach (var node in clear.Select(path => game.WaitForNode(path)).Append(target))
        {
            var covered = GameDriver.BoundsOf(node).Intersect(tip);
            game.Expect(covered.Width <= 0 || covered.Height <= 0, $"the tip \"{textKey}\" clear of {node.Name}");
        }
        game.Tap(target);
    }
}
