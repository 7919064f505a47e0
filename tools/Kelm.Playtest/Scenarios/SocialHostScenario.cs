/*
 * Leads a two-client story and starts the second client as a process of its own. The two keep step
 * in two ways: this side waits for lines the guest prints, and both wait for chat texts and for
 * team or friend counts in their own client. A step that depends on the guest comes after such a
 * wait, so reordering here means checking the guest's sequence as well.
 */
using static Kelm.Playtest.SocialScenario;

namespace Kelm.Playtest;

/// <summary>
/// The social story between two real clients on one server over UDP: this one finds and befriends the other, talks in
/// every channel, teams up, meets it in a match, kicks it out and unfriends it; the other, <see cref="SocialGuestScenario"/>,
/// answers and leaves once.
/// </summary>
internal sealed class SocialHostScenario : Scenario
{
    public const string Host = "Hostess";
    public const string InWorld = "Anyone here?";
    public const string InPrivate = "Psst, a secret";
    public const string InTeam = "Ready for this?";

    private const double Patience = DuelScenario.Patience;

    public override bool RunsWithTests => false;

    private static SocialSystem Social => PlayerSystem.Instance.SocialSystem ?? throw new PlayException("No social.");
    private static TeamSystem Team => PlayerSystem.Instance.TeamSystem ?? throw new PlayException("No team.");

    protected override PlayOptions Configure(PlayOptions options) => DuelScenario.Hurried(options);

    protected override void Play(GameDriver game)
    {
        game.SignIn(Host);
        // The guest's profile lies in a folder below this client's own. The using declaration
        // disposes of the process even when a later step throws.
        using var guest = new GuestProcess(game, new SocialGuestScenario(), Path.Combine(game.Profile, "guest"));
        guest.WaitForLine(game, SocialGuestScenario.SignedIn, Patience);

        Befriend(game, SocialGuestScenario.Guest, Patience);
        guest.WaitForLine(game, SocialGuestScenario.Befriended, Patience);

        OpenChannel(game, "btnLanguage");
        Write(game, InWorld);
        game.WaitForText(SocialGuestScenario.InWorld, Patience);
        OpenChannel(game, "btnPrivate");
        game.TapText(SocialGuestScenario.Guest);
        Write(game, InPrivate);
        game.WaitForText(SocialGuestScenario.InPrivate, Patience);
        game.Shot("private");

        Invite(game);
        guest.WaitForLine(game, SocialGuestScenario.Joined, Patience);
        OpenChannel(game, "btnTeam");
        Write(game, InTeam);
        game.WaitForText(SocialGuestScenario.InTeam, Patience);

        // The guest readies itself first, so the tap on the button below completes a team in which
        // both are prepared.
        guest.WaitForLine(game, SocialGuestScenario.Prepared, Patience);
        game.Tap("rectTags_2");
        game.Tap("btnPrepare");
        DuelScenario.WaitForFight(game);
        // Both players are picked out of the fighters by nickname. A missing link anywhere in the
        // chain leaves null instead of throwing.
        var sides = PlayerSystem
            .Instance.GetPlayerInfo()
            ?.MatchInfo?.Fighter.Where(fighter =>
                fighter.PlayerInfo?.RoleInfo?.Nickname is Host or SocialGuestScenario.Guest
            )
            .Select(fighter => fighter.TeamFlag)
            .ToList();
        // The list pattern accepts exactly two entries, so null or a single fighter fails as
        // surely as two sides do: flags 1 and 1 pass, while 1 and 2, or 1 alone, do not.
        game.Expect(sides is [var one, var other] && one == other, "both players on one side");
        game.Shot("battle");
        BackToLobby(game);

        guest.WaitForLine(game, SocialGuestScenario.Left, Patience);
        // The guest's line tells only what its own client knows. This client must see the smaller
        // team too, or the wait for two members in Invite would be met at once by the old count.
        game.WaitUntil(() => Team.GetTeamerCount() < 2, "the guest gone from the team", Patience);
        Invite(game);
        game.Tap("rectTags_2");
        game.Tap(RowOf(game, "show_teamer_item", SocialGuestScenario.Guest));
        game.Tap("second_menu_tips/btnKickOut");
        guest.WaitForLine(game, SocialGuestScenario.Kicked, Patience);

        game.Tap("btnSocial");
        game.Tap(RowOf(game, "game_friend_item", SocialGuestScenario.Guest));
        game.Tap("second_menu_tips/btnDeleteFriend");
        game.Tap("confirm/btnConfirm");
        // The guest ends its story on the same count falling to zero in its client, so the
        // deletion has to come before its success is awaited.
        game.WaitUntil(() => Social.GetTotalFriendCount() == 0, "the friendship ended");
        guest.ExpectSuccess(game, Patience);
    }

    /// <summary>Idles through the battle, while robots play, and comes back to the lobby.</summary>
    internal static void BackToLobby(GameDriver game)
    {
        game.WaitForScreen(EViewType.ViewScoreSettlement, DuelScenario.LongestBattle);
        game.Tap("score_settlement/btnClose");
        game.WaitForScreen(EViewType.ViewSettlement);
        game.Shot("settlement", settleSeconds: 3);
        game.Tap("btnExit");
        game.WaitForState(EGameState.Main, Patience);
        // Reaching the main state does not by itself mean that the loading view has gone, so its
        // closing is awaited separately before the lobby is touched.
        game.WaitForClose(EViewType.ViewLoading, Patience);
    }

    /// <summary>
    /// Needs the guest as a friend and fewer than two in the team. It returns to the battle page
    /// first, since the steps before may have left the chat page open, and closes the popup once
    /// the guest has joined.
    /// </summary>
    private static void Invite(GameDriver game)
    {
        game.Tap("rectTags_2");
        game.Tap("btnInviteLeft");
        game.Tap(Part(RowOf(game, "team_invite_item", SocialGuestScenario.Guest), "btnInvide"));
        game.WaitUntil(() => Team.GetTeamerCount() == 2, "the guest in the team", Patience);
        game.Tap("team_invite/popup/btnClose");
        game.WaitForClose(EViewType.ViewTeamInvite);
    }
}
