namespace Kelm.Playtest;

/// <summary>
/// A player finds two others by name, befriends them, talks in every channel, teams up with them and lands with them on
/// one side of a match; then kicks one out, leaves the team and ends a friendship. The others are protocol bots.
/// </summary>
internal partial class SocialScenario : Scenario
{
    // A line that would be markup, in three scripts and with a pair of surrogates.
    private const string Unusual = "<b>bold</b> [red] <color=#f00> Grüße 你好 🙂";

    private static TeamSystem Team => PlayerSystem.Instance.TeamSystem ?? throw new PlayException("No team system.");
    private static SocialSystem Social =>
        PlayerSystem.Instance.SocialSystem ?? throw new PlayException("No social system.");

    /// <summary>The first three letters of the second name are found in no other.</summary>
    protected virtual (string Self, string Bob, string Cyd) Names => ("Annika", "Bobby", "Cydney");

    protected override void Play(GameDriver game)
    {
        game.SignIn(Names.Self);
        var bob = new Companion(game, Names.Bob);
        var cyd = new Companion(game, Names.Cyd);

        LookAtEmptyTeamScreens(game);
        MakeFriends(game, bob, cyd);
        ChatInTheWorld(game, bob);
        ChatInPrivate(game, bob);
        AnswerOffers(game, cyd);
        FormTeam(game, bob, cyd);
        ChatInTheTeam(game, bob);
        PlayTogether(game, bob, cyd);
        BreakUp(game, bob, cyd);
        game.ExpectCleanLook();
    }
}
