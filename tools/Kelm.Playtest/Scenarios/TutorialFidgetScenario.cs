/*
 * Goes through the tutorial one step at a time until the guide says it is over. At each step it
 * may idle or cut the network, then sends random taps and keys, and at last lets the pupil do what
 * the step asks.
 */
namespace Kelm.Playtest;

/// <summary>A player who dawdles, presses everything and loses the connection still reaches the tutorial's end.</summary>
internal sealed class TutorialFidgetScenario : Scenario
{
    /// <summary>
    /// Fixed, so that the generator yields the same sequence of numbers in every run.
    /// </summary>
    private const int Seed = 25;
    private const int FidgetsPerStep = 12;
    private const double DawdleSeconds = 30;

    private static readonly Key[] Keys =
    [
        Key.W,
        Key.A,
        Key.S,
        Key.D,
        Key.Q,
        Key.E,
        Key.R,
        Key.F,
        Key.Space,
        Key.Escape,
    ];

    private static GuideSystem Guide => GuideSystem.Instance;

    protected override PlayOptions Configure(PlayOptions options) => Pupil.WithTutorial(options);

    protected override void Play(GameDriver game)
    {
        game.SignIn();
        var pupil = new Pupil(game);
        var random = new Random(Seed);
        while (Guide.IsInGuide())
        {
            // Taken before the fidgeting, which may itself complete the step; the pupil then finds
            // the progress changed and the loop moves on.
            var place = Guide.Progress;
            if (random.Next(4) == 0)
            {
                game.Wait(DawdleSeconds);
            }

            if (random.Next(8) == 0)
            {
                game.Local.Network.Cut();
            }

            for (var i = 0; i < FidgetsPerStep && Guide.IsInGuide(); i++)
            {
                // The screen's edges hold the developer's buttons.
                game.Tap(
                    new Vector2(
                        Screen.Width * (0.1f + 0.8f * random.NextSingle()),
                        Screen.Height * (0.04f + 0.9f * random.NextSingle())
                    )
                );
                game.Key(Keys[random.Next(Keys.Length)], random.NextDouble() / 4);
            }
            pupil.FollowWhile(() => Guide.IsInGuide() && Guide.Progress == place);
        }
        // The loop's end shows only the guide's own state, so the player's record is checked as
        // well; a missing record fails, since null is not greater than zero.
        game.Expect(
            PlayerSystem.Instance.GetPlayerInfo()?.RoleInfo.NoviceGuideEndTimestamp > 0,
            "the server to know of the end"
        );
    }
}
