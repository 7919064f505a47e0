namespace Kelm.Playtest;

/// <summary>
/// A new account goes through the tutorial by doing only what the screen asks for, with the screen turned wide from
/// the view from above on; the other tutorial walks fight in the tall screen.
/// </summary>
internal sealed class TutorialScenario : Scenario
{
    protected override PlayOptions Configure(PlayOptions options) => Pupil.WithTutorial(options);

    protected override void Play(GameDriver game)
    {
        game.SignIn();
        var pupil = new Pupil(game) { TurnsOverTheYard = true, StaysTurned = true };
        pupil.FollowWhile(GuideSystem.Instance.IsInGuide);
        pupil.ExpectGraduation();
        game.ExpectCleanLook();
    }
}
