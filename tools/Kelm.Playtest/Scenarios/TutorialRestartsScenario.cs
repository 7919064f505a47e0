namespace Kelm.Playtest;

/// <summary>The tutorial again, with the game restarted in the middle of its battle and after each of its lessons.</summary>
internal sealed class TutorialRestartsScenario : Scenario
{
    private const int MidBattleEvent = 9;

    private static GuideSystem Guide => GuideSystem.Instance;

    private static int Stored =>
        PlayerSystem.Instance.GetSettingValue(false, RES.SettingType.GuideProcess, out var value) ? value : 0;

    protected override PlayOptions Configure(PlayOptions options) => Pupil.WithTutorial(options);

    protected override void Play(GameDriver game)
    {
        game.SignIn();
        var pupil = new Pupil(game);
        pupil.FollowWhile(() => Guide.Progress.eventId < MidBattleEvent);
        while (Guide.IsInGuide())
        {
            game.Restart();
            game.SignIn();
            var resumedFrom = Stored;
            pupil.FollowWhile(() => Guide.IsInGuide() && Stored == resumedFrom);
        }
        pupil.ExpectGraduation();

        game.Restart();
        game.SignIn();
        game.Expect(!Guide.IsInGuide(), "a finished tutorial stays finished");
    }
}
