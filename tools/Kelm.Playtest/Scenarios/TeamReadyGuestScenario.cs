/*
 * Plays the invited side of an exchange between two processes that advance in step. After signing
 * in and accepting one friend request, it repeats a round: accept the invitation, press READY,
 * watch the search start and stop, leave the team. It signals the host through lines on standard
 * output, and learns of the host's moves from its own game's state.
 */
namespace Kelm.Playtest;

/// <summary>The other player of <see cref="TeamReadyHostScenario"/>, which starts it and reads what it prints.</summary>
internal sealed class TeamReadyGuestScenario : Scenario
{
    public const string Guest = "Deckhand";
    /// <summary>
    /// Printed with the round's number, as in "prepared 3", so that an earlier round's line does
    /// not answer for this one.
    /// </summary>
    public const string Prepared = "prepared";
    public const string Left = "left";

    private const double Patience = DuelScenario.Patience;

    public override bool RunsWithTests => false;

    private static TeamSystem Team => PlayerSystem.Instance.TeamSystem ?? throw new PlayException("No team.");
    private static bool IsMatching => PlayerSystem.Instance.MatchSystem?.IsMatching == true;

    protected override void Play(GameDriver game)
    {
        game.SignIn(Guest, seconds: Patience);
        Console.WriteLine(SocialGuestScenario.SignedIn);

        game.WaitForNode("rectSocialRedPoint", Patience);
        game.Tap("btnSocial");
        game.Tap("game_friend/btnFriendApply");
        game.Tap("friend_apply_item/btnAgree");
        // Exactly one friend is expected, so the account must have none when it gets here.
        game.WaitUntil(() => PlayerSystem.Instance.SocialSystem?.GetTotalFriendCount() == 1, "the friendship");
        game.Tap("friend_apply/popup/btnClose");
        game.Tap("game_friend/popup/btnClose");
        game.WaitForClose(EViewType.ViewFriend);
        game.Tap("rectTags_2");

        var own = PlayerSystem.Instance.GetUID();
        for (var round = 1; round <= TeamReadyHostScenario.Rounds; round++)
        {
            game.WaitForScreen(EViewType.ViewTeamInviteInfo, Patience);
            game.Tap("team_invite_info_item/btnAgree");
            game.WaitUntil(() => Team.GetTeamerCount() == 2, $"the team, round {round}", Patience);

            // Ready at once, as a player who has waited for the friend does.
            game.Click("btnPrepare");
            game.WaitUntil(
                () => Team.TeamInfo?.Members.GetValueOrDefault(own)?.Prepare == true,
                $"the first READY taken, round {round}",
                Patience
            );
            if (round == 1)
            {
                game.Shot("ready");
            }

            Console.WriteLine($"{Prepared} {round}");
            game.WaitUntil(() => IsMatching, $"the search, round {round}", Patience);
            // A missing match system also counts as not matching, so this means a cancelled search
            // only because the wait above has already seen one running.
            game.WaitUntil(() => !IsMatching, $"the search cancelled, round {round}", Patience);
            game.Tap("btnLeaveTeam");
            game.WaitUntil(() => Team.GetTeamerCount() < 2, $"the team left, round {round}", Patience);
            Console.WriteLine($"{Left} {round}");
        }
    }
}
