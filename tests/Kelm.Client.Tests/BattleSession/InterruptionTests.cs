/*
 * Breaks the connection between game and server at chosen moments of a match and checks that the
 * player still gets somewhere. The constructor signs in and taps the match button, so each test
 * starts with a search under way. PlayUntil then waits for the moment, Unplug or Kill breaks
 * things off, and ExpectAWayOn checks that the game reaches its fight or the lobby without
 * unexpected errors.
 */
using Kelm.Playtest;
using ProtoComm;

namespace Kelm.Client.Tests;

public sealed class InterruptionTests : IDisposable
{
    private const double LongestRelink = 140;
    private const double LongestBattle = 600;

    private readonly GameDriver mGame = new();

    public InterruptionTests()
    {
        mGame.SignIn();
        mGame.Tap("btnMatch");
    }

    public static TheoryData<string> Moments => ["search", "countdown", "loading", "fight"];

    private static bool IsFighting => MatchBattleSystem.Instance.State == EBattleState.BattleStateFight;

    [Theory]
    [MemberData(nameof(Moments))]
    public void A_server_that_falls_silent_gives_the_reconnect_dialog_and_that_leads_on(string moment)
    {
        PlayUntil(moment);
        Unplug();
        var dialog = mGame.WaitForScreen(EViewType.ViewNetConnectDialog, LongestRelink);

        // The network has to be back before the tap, because the restart that the dialog's last
        // button leads to signs in again.
        mGame.Local.Network.IsUnreachable = false;
        mGame.Tap(dialog.GetComponentsInChildren<Button>()[^1]);
        mGame.WaitForNode("game_init");

        ExpectAWayOn();
    }

    [Theory]
    [MemberData(nameof(Moments))]
    public void A_client_that_vanishes_comes_back_to_its_battle_or_the_lobby(string moment)
    {
        PlayUntil(moment);
        Kill();
        ExpectAWayOn();
    }

    [Fact]
    public void A_client_that_vanishes_with_its_result_unsent_is_paid_once()
    {
        PlayUntil("fight");
        var hasResult = false;
        // Registered before the wait, so the event cannot slip by, and the kill follows as soon as
        // the result is seen.
        EventMgr.Instance.Register(EEventType.SystemBattleResult, _ => hasResult = true);
        mGame.WaitUntil(() => hasResult, "the result", LongestBattle);

        Kill();

        mGame.WaitUntil(
            () => PlayerSystem.Instance.GetPlayerInfo()?.FightDataInfo.BattleInfo.TotalCount == 1,
            "the battle to count",
            LongestRelink
        );
        mGame.WaitUntil(
            () => mGame.IsOpen(EViewType.ViewScoreSettlement) || mGame.IsOpen(EViewType.ViewMainInterface),
            "the score or the lobby"
        );
        mGame.ExpectNoErrors();
    }

    [Fact]
    public void A_match_found_that_never_becomes_a_battle_leaves_the_awards_to_show_in_the_lobby()
    {
        PlayUntil("search");
        // The battle server cannot be reached, while the lobby's own connection stays.
        mGame.Local.Network.IsUnreachable = true;
        mGame.WaitForText(LanMgr.Instance.GetText("battle_failed") ?? "battle_failed", LongestRelink);
        mGame.Local.Network.IsUnreachable = false;
        mGame.Tap("confirm/btnConfirm");
        mGame.WaitForClose(EViewType.ViewConfirm);

        // The award is handed straight to the client's handler, so only the popup is under test,
        // not the server's reasons for paying.
        var gold = new AssetInfo
        {
            AssetType = (int)RES.AssetType.Currency,
            AssetId = (int)RES.CurrencyType.Gold,
            Count = 25,
        };
        var award = new AssetGroup();
        award.AssetMap[(int)AssetRef.QuestAward] = new() { AssetInfo = { gold } };
        mGame.Do(() => PlayerSystem.Instance.AssetSystem?.AwardAssetGroupNtf(award));

        mGame.WaitForScreen(EViewType.ViewAssetPopup);
    }

    public void Dispose() => mGame.Dispose();

    /// <summary>
    /// The discard arm serves "fight", and would serve a misspelt moment too. BattleTime counts
    /// milliseconds, so 5000 is five seconds into the battle.
    /// </summary>
    private void PlayUntil(string moment) =>
        mGame.WaitUntil(
            moment switch
            {
                "search" => () => PlayerSystem.Instance.MatchSystem?.IsMatching == true,
                "countdown" => () => mGame.IsOpen(EViewType.ViewMatchSucessCountdown),
                "loading" => () => mGame.IsOpen(EViewType.ViewBattleLoading),
                _ => () => BattleSystem.Instance.BattleTime > 5000,
            },
            $"the {moment}",
            60
        );

    /// <summary>
    /// Being unreachable alone leaves open connections standing, so Cut ends those too. Setting the
    /// flag first keeps the game from relinking in between.
    /// </summary>
    private void Unplug()
    {
        mGame.Local.Network.IsUnreachable = true;
        mGame.Local.Network.Cut();
    }

    // The server hears no goodbye.
    private void Kill()
    {
        // The line goes dead before the restart, so nothing the closing game sends gets out, and
        // comes back only for the new start.
        Unplug();
        mGame.Restart();
        mGame.Local.Network.IsUnreachable = false;
    }

    private void ExpectAWayOn()
    {
        // IsInBattle decides which screen to expect, so it is read only once the sign-in is
        // through.
        mGame.WaitUntil(LoginSystem.Instance.IsLogin, "the sign-in");
        if (LoginSystem.Instance.IsInBattle())
        {
            mGame.WaitUntil(() => IsFighting, "the fight", 90);
        }
        else
        {
            mGame.WaitForScreen(EViewType.ViewMainInterface);
        }

        // Five more seconds give errors that come after the screen a chance to be recorded.
        mGame.Wait(5);
        mGame.ExpectNoErrors();
    }
}
