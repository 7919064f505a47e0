/*
 * Plays the second client of a two-client story: it accepts one friendship, answers one line per
 * channel, fights a match, leaves the team, comes back on a second invitation and is then removed.
 * The host reacts to the lines printed here, so a line may be written only once the state it
 * stands for is reached. Moving a print ahead of its wait would let the host act too early.
 */
using static Kelm.Playtest.SocialScenario;

namespace Kelm.Playtest;

/// <summary>The other player of <see cref="SocialHostScenario"/>, which starts it and reads what it prints.</summary>
internal sealed class SocialGuestScenario : Scenario
{
    public const string Guest = "Guestling";
    public const string InWorld = "Right here!";
    public const string InPrivate = "Safe with me";
    public const string InTeam = "Always";
    public const string SignedIn = "signed in";
    public const string Befriended = "befriended";
    public const string Joined = "joined";
    public const string Prepared = "prepared";
    public const string Left = "left";
    public const string Kicked = "kicked";

    private const double Patience = DuelScenario.Patience;

    public override bool RunsWithTests => false;

    private static TeamSystem Team => PlayerSystem.Instance.TeamSystem ?? throw new PlayException("No team.");

    protected override void Play(GameDriver game)
    {
        game.SignIn(Guest, seconds: Patience);
        Console.WriteLine(SignedIn);

        // The host applies for friendship only after it has read the signed-in line, so this wait
        // spans the other client's whole search.
        game.WaitForNode("rectSocialRedPoint", Patience);
        game.Tap("btnSocial");
        game.Tap("game_friend/btnFriendApply");
        game.Tap("friend_apply_item/btnAgree");
        // Exactly one friend is expected, so the account must start with none.
        game.WaitUntil(() => PlayerSystem.Instance.SocialSystem?.GetTotalFriendCount() == 1, "the friendship");
        AwaitAnswers(game);
        game.Tap("friend_apply/popup/btnClose");
        game.Tap("game_friend/popup/btnClose");
        game.WaitForClose(EViewType.ViewFriend);
        Console.WriteLine(Befriended);

        OpenChannel(game, "btnLanguage");
        // The host speaks first in each channel; its line is awaited before the answer, which the
        // host awaits in turn.
        game.WaitForText(SocialHostScenario.InWorld, Patience);
        Write(game, InWorld);
        OpenChannel(game, "btnPrivate");
        game.TapText(SocialHostScenario.Host);
        game.WaitForText(SocialHostScenario.InPrivate, Patience);
        Write(game, InPrivate);

        Accept(game);
        OpenChannel(game, "btnTeam");
        game.WaitForText(SocialHostScenario.InTeam, Patience);
        Write(game, InTeam);
        game.Tap("rectTags_2");
        game.Tap("btnPrepare");
        Console.WriteLine(Prepared);
        DuelScenario.WaitForFight(game);
        SocialHostScenario.BackToLobby(game);

        game.Tap("btnLeaveTeam");
        game.WaitUntil(() => !Team.IsInTeam(), "the team left");
        Console.WriteLine(Left);
        Accept(game);
        // Nothing is tapped for this one: the team ends through the host's kick, hence the longer
        // patience than for leaving.
        game.WaitUntil(() => !Team.IsInTeam(), "the kick", Patience);
        Console.WriteLine(Kicked);
        game.WaitUntil(
            () => PlayerSystem.Instance.SocialSystem?.GetTotalFriendCount() == 0,
            "the friendship ended",
            Patience
        );
    }

    private static void Accept(GameDriver game)
    {
        game.WaitForScreen(EViewType.ViewTeamInviteInfo, Patience);
        game.Tap("team_invite_info_item/btnAgree");
        game.WaitUntil(() => Team.GetTeamerCount() == 2, "the team", Patience);
        Console.WriteLine(Joined);
    }
}
