/*
 * Leads the exchange: it starts the guest as a second process with a profile folder inside its
 * own, befriends it, then runs the rounds. Before it acts on a step of the guest's, it waits for
 * the guest's printed line, the change in its own client's team, or both. Each round must end with
 * the guest out of the team, because the next one begins by inviting it again.
 */
using static Kelm.Playtest.SocialScenario;

namespace Kelm.Playtest;

/// <summary>
/// Two real clients on one server over UDP, as <see cref="SocialHostScenario"/>: this one befriends the other and invites
/// it into its team ten times; the other, <see cref="TeamReadyGuestScenario"/>, accepts and is ready at once each time,
/// and this one's READY then starts the search, which it cancels.
/// </summary>
internal sealed class TeamReadyHostScenario : Scenario
{
    public const string Host = "Captain";
    /// <summary>
    /// Both sides loop to this number; if they differed, one would wait for a round that the other
    /// never plays.
    /// </summary>
    public const int Rounds = 10;

    private const double Patience = DuelScenario.Patience;

    public override bool RunsWithTests => false;

    private static TeamSystem Team => PlayerSystem.Instance.TeamSystem ?? throw new PlayException("No team.");
    private static bool IsMatching => PlayerSystem.Instance.MatchSystem?.IsMatching == true;

    protected override PlayOptions Configure(PlayOptions options) => DuelScenario.Hurried(options);

    protected override void Play(GameDriver game)
    {
        game.SignIn(Host);
        using var guest = new GuestProcess(game, new TeamReadyGuestScenario(), Path.Combine(game.Profile, "guest"));
        guest.WaitForLine(game, SocialGuestScenario.SignedIn, Patience);

        Befriend(game, TeamReadyGuestScenario.Guest, Patience);

        var guestUid = 0ul;
        for (var round = 1; round <= Rounds; round++)
        {
            // Waits a second longer than InviteCD before every invitation, the first included.
            game.Wait(Team.InviteCD + 1);
            game.Tap("rectTags_2");
            game.Tap("btnInviteLeft");
            game.Tap(Part(RowOf(game, "team_invite_item", TeamReadyGuestScenario.Guest), "btnInvide"));
            game.WaitUntil(() => Team.GetTeamerCount() == 2, $"the guest in the team, round {round}", Patience);
            game.Click("team_invite/popup/btnClose");
            game.WaitForClose(EViewType.ViewTeamInvite);
            // The team has just been seen to hold two, so the one id that is not this player's is
            // the guest's.
            guestUid = Team.TeamInfo!.Members.Keys.First(uid => uid != PlayerSystem.Instance.GetUID());

            guest.WaitForLine(game, $"{TeamReadyGuestScenario.Prepared} {round}", Patience);
            // The guest's line tells only what its own client saw; this client's copy of the team
            // must show the READY too before the host presses its own.
            game.WaitUntil(
                () => Team.TeamInfo?.Members.GetValueOrDefault(guestUid)?.Prepare == true,
                $"the guest's first READY, round {round}",
                Patience
            );
            game.Click("btnPrepare");
            game.WaitUntil(() => IsMatching, $"the search, round {round}", Patience);
            if (round == 1)
            {
                game.Shot("searching");
            }

            game.Tap("btnCancelMatch");
            game.WaitUntil(() => !IsMatching, $"the search cancelled, round {round}", Patience);
            guest.WaitForLine(game, $"{TeamReadyGuestScenario.Left} {round}", Patience);
            // Without this, a team still counted as two could pass for the next round's accepted
            // invitation.
            game.WaitUntil(() => Team.GetTeamerCount() < 2, $"the guest gone, round {round}", Patience);
        }

        guest.ExpectSuccess(game, Patience);
    }
}
