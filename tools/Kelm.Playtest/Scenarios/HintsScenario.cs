using RES;

namespace Kelm.Playtest;

/// <summary>The hints after the tutorial come one at a time, go when they are followed, and stay gone.</summary>
internal sealed class HintsScenario : Scenario
{
    protected override void Play(GameDriver game)
    {
        game.SignIn();
        game.Do(() => SendMsg.GetNoviceAwardReq(1));
        game.Wait(1);

        Return(game);
        Follow(game, "guide_hint_chest", ViewType.PrepareBattle, GuideButtonType.GuideButtonChestDetail);
        game.Tap("btnUnlock");
        game.WaitForClose(EViewType.ViewFreeGuide);

        Return(game);
        Follow(game, "guide_hint_cards", ViewType.MainInterface, GuideButtonType.GuideButtonSelectHero);
        Follow(game, "guide_hint_heroes", ViewType.HeroSelection, GuideButtonType.GuideButtonOpenHeroList);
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

    private static void Follow(GameDriver game, string textKey, ViewType screen, GuideButtonType button)
    {
        game.WaitForText(LanMgr.Instance.Format(textKey));
        game.Shot(textKey);
        game.Tap(
            game.WaitFor(() => GuideButton.GetShowingView(screen)?.GetGuideButton(button, [1]), $"{button}").Transform
        );
    }
}
