namespace Kelm.Playtest;

/// <summary>
/// A player finds two others by name, befriends them, talks in every channel, teams up with them and lands with them on
/// one side of a match; then kicks one out, leaves the team and ends a friendship. The others are protocol bots.
/// </summary>
internal sealed partial class SocialScenario : Scenario
{
    private const string Self = "Annika";

    // A line that would be markup, in three scripts and with a pair of surrogates.
    private const string Unusual = "<b>bold</b> [red] <color=#f00> Grüße 你好 🙂";

    private static TeamSystem Team => PlayerSystem.Instance.TeamSystem ?? throw new PlayException("No team system.");
    private static SocialSystem Social =>
        PlayerSystem.Instance.SocialSystem ?? throw new PlayException("No social system.");

    protected override void Play(GameDriver game)
    {
        game.SignIn(Self);
        var bob = new Companion(game, "Bobby");
        var cyd = new Companion(game, "Cydney");

        LookAtEmptyTeamScreens(game);
        MakeFriends(game, bob, cyd);
        ChatInTheWorld(game, bob);
        ChatInPrivate(game, bob);
        AnswerOffers(game, cyd);
        FormTeam(game, bob, cyd);
        ChatInTheTeam(game, bob);
        PlayTogether(game, bob, cyd);
        BreakUp(game, bob, cyd);
    }
}
