/*
 * Runs the whole game against its local server through a network wrapper that can silence, garble,
 * rewrite, drop or delay messages, and checks what the player is told and when. A test usually
 * signs in, sets a rule on the wrapper, notes the game's time, waits for the connection dialog and
 * then signs in again from it. The rules are closures over local flags, so flipping a flag ends
 * the fault without replacing the rule. Times are read from the game's own seconds, and a restart
 * brings a new wrapper that carries none of the earlier rules.
 */
using Kelm.Playtest;
using Kelm.Transport;

namespace Kelm.Client.Tests;

/// <summary>
/// A game server that keeps its connection but stops answering, whatever else it sends, drops every link, or answers a
/// sign-in out of order.
/// </summary>
public sealed class SilentServerTests : IDisposable
{
    private readonly GameDriver mGame;

    // The game makes its network anew at each start.
    private MeddlingNetwork? mLatest;

    public SilentServerTests() => mGame = new(new() { ClientNetwork = network => mLatest = new(network) });

    /// <summary>
    /// Read this afresh after a restart, because a reference kept from before points to the wrapper
    /// of the earlier network.
    /// </summary>
    private MeddlingNetwork Meddler => mLatest ?? throw new InvalidOperationException("The game made no network.");

    /// <summary>
    /// Rules compare against this port so that traffic with other servers, such as the one that
    /// handles sign-in first, passes untouched.
    /// </summary>
    private int GamePort => mGame.Local.Server.GamePort;

    private static double Patience => ConnectionRules.AnswerPatience.TotalSeconds;

    [Fact]
    public void A_lobby_whose_server_stops_answering_says_so_within_seconds_and_signing_in_again_meanwhile_works()
    {
        mGame.SignIn();
        // A lobby where nothing happens, with a server that answers, keeps its connection.
        mGame.Wait(4 * Patience);
        Assert.False(mGame.IsOpen(EViewType.ViewNetConnectDialog));

        var isSilent = true;
        Meddler.IsSilent = port => isSilent && port == GamePort;
        var fault = mGame.Seconds;
        var dialog = mGame.WaitForScreen(EViewType.ViewNetConnectDialog, 4 * Patience);

        // The lower bound matters as much as the upper: a dialog before the full patience would
        // mean that a merely slow server is reported as lost.
        Assert.InRange(mGame.Seconds - fault, Patience, Patience + 2);
        Assert.Equal(
            LanMgr.Instance.GetText("net_server_silent"),
            dialog.GetComponentInChildren<ScriptNetConnectDialog>()?.textContent.Value
        );
        // The player need not wait for the server to answer again.
        mGame.Tap("net_connect_dialog/Relogin");
        isSilent = false;
        mGame.WaitUntil(LoginSystem.Instance.IsLogin, "the sign-in again");
        mGame.WaitForState(EGameState.Main);
        mGame.ExpectNoErrors();
    }

    [Theory]
    [InlineData("replies that answer nothing", "net_server_silent")]
    [InlineData("bytes that are no message", "net_bad_message")]
    public void A_server_that_answers_nothing_is_told_within_the_probes_time_whatever_it_sends(
        string sends,
        string told
    )
    {
        mGame.SignIn();
        mGame.WaitForScreen(EViewType.ViewMainInterface);
        var isMeddling = true;
        // Each ping is met with something all the same: its reply without the number that makes it the answer, or bytes.
        if (sends == "bytes that are no message")
        {
            // Only ping replies are garbled, so the fault starts with the first probe after this
            // point and other messages stay readable.
            Meddler.Garble = (port, message) => isMeddling && port == GamePort && message.CsBody?.PingRsp is not null;
        }
        else
        {
            Meddler.Rewrite = (port, message) =>
            {
                if (isMeddling && port == GamePort && message.Head is { } head)
                {
                    // With its number set to 0 a reply matches no waiting request, so messages
                    // keep arriving while the ping stays unanswered. This shows that arriving
                    // traffic alone does not count as an answer.
                    head.Seq = 0;
                }

                return message;
            };
        }
        var fault = mGame.Seconds;

        var dialog = mGame.WaitForScreen(EViewType.ViewNetConnectDialog, 10 * Patience);

        // The lower bound is 0 because the fault may begin while a ping is already waiting, and
        // unreadable bytes can be told without waiting out the patience.
        Assert.InRange(mGame.Seconds - fault, 0, Patience + 1);
        Assert.Equal(
            LanMgr.Instance.GetText(told),
            dialog.GetComponentInChildren<ScriptNetConnectDialog>()?.textContent.Value
        );
        // The meddling has to end before the tap, since the new sign-in needs replies that carry
        // their numbers.
        isMeddling = false;
        mGame.Tap("net_connect_dialog/Relogin");
        mGame.WaitUntil(LoginSystem.Instance.IsLogin, "the sign-in again");
        mGame.WaitForState(EGameState.Main);
        mGame.AllowError("bytes that are not a message");
        mGame.ExpectNoErrors();
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_server_that_drops_the_link_at_every_ping_is_told_within_seconds_and_a_few_relinks(bool isInBattle)
    {
        mGame.SignIn();
        mGame.WaitForScreen(EViewType.ViewMainInterface);
        if (isInBattle)
        {
            mGame.Do(PrepareBattleMgr.Instance.StartBattle);
            mGame.WaitUntil(() => MatchBattleSystem.Instance.State == EBattleState.BattleStateFight, "the fight", 60);
        }
        var relinks = 0;
        // The counter is attached to the current game connection before the dropping starts, so
        // that the first relink is counted too.
        mGame.Do(() => NetMgr.Instance.Game!.ConnClient.OnRelink += (_, _) => relinks++);
        var isDropping = true;
        // The link breaks when a ping is sent, not when it is made, so a relink can succeed and
        // still fail at its next ping. Success in linking must therefore not reset the game's
        // judgement of the connection.
        Meddler.DropLinkOn = (port, message) => isDropping && port == GamePort && message.CsBody?.PingReq is not null;
        var fault = mGame.Seconds;

        var dialog = mGame.WaitForScreen(EViewType.ViewNetConnectDialog, 60);

        // Relinked at once, the game would have made one every few updates, for minutes.
        Assert.InRange(mGame.Seconds - fault, 0, 11);
        // At least three shows that the game tries to recover before it gives up; at most twelve
        // shows that it pauses between tries.
        Assert.InRange(relinks, 3, 12);
        Assert.Equal(
            LanMgr.Instance.GetText("net_unsteady"),
            dialog.GetComponentInChildren<ScriptNetConnectDialog>()?.textContent.Value
        );
        isDropping = false;
        mGame.Tap("net_connect_dialog/Relogin");
        mGame.WaitUntil(LoginSystem.Instance.IsLogin, "the sign-in again", 60);
        mGame.ExpectNoErrors();
    }

    [Theory]
    [InlineData(0.3)]
    [InlineData(2.0)]
    public void A_record_that_comes_after_its_sign_in_reply_is_taken_and_the_sign_in_goes_on(double lateSeconds)
    {
        mGame.SignIn();
        mGame.Restart();
        // The rule is set after the restart because the wrapper it belongs to is made then; set
        // earlier, it would stay on the old network and hold nothing.
        var held = HoldFirstRecord(lateSeconds);

        mGame.SignIn();

        Assert.NotNull(held.Since);
        // Sign-in cannot finish before the record is let through, and must finish soon after: for
        // 2.0 the allowed span runs from 2 seconds to 2 seconds plus the patience, counted from
        // when the record was held.
        Assert.InRange(mGame.Seconds - held.Since.Value, lateSeconds, lateSeconds + Patience);
        Assert.NotNull(PlayerSystem.Instance.GetPlayerInfo()?.RoleInfo);
        mGame.WaitForState(EGameState.Main);
        // What the server sent between its record and its reply may come before the reply, and is dropped as it must.
        mGame.AllowError("wrong first message");
        mGame.ExpectNoErrors();
    }

    [Fact]
    public void A_record_that_never_comes_fails_the_sign_in_with_the_dialog_whose_way_on_signs_in()
    {
        mGame.SignIn();
        mGame.Restart();
        // No game time reaches positive infinity, so the held record is never released. The game
        // starts signing in by itself after the restart, and SignIn is not called because the
        // dialog is the expected end.
        var held = HoldFirstRecord(double.PositiveInfinity);

        var dialog = mGame.WaitForScreen(EViewType.ViewNetConnectDialog, 4 * LoginSystem.RecordPatience.TotalSeconds);

        Assert.NotNull(held.Since);
        // The wait is measured from the moment the record was held, not from the restart, so the
        // time spent starting and linking does not count.
        Assert.InRange(
            mGame.Seconds - held.Since.Value,
            LoginSystem.RecordPatience.TotalSeconds,
            LoginSystem.RecordPatience.TotalSeconds + 2
        );
        Assert.False(LoginSystem.Instance.IsLogin());
        Assert.Equal(
            LanMgr.Instance.GetText("net_server_silent"),
            dialog.GetComponentInChildren<ScriptNetConnectDialog>()?.textContent.Value
        );
        Meddler.HoldBack = null;
        mGame.Tap("net_connect_dialog/Relogin");
        mGame.WaitUntil(LoginSystem.Instance.IsLogin, "the sign-in again");
        mGame.WaitForState(EGameState.Main);
        mGame.AllowError("wrong first message");
        mGame.AllowError("playerInfo.AccountInfo is null");
        mGame.ExpectNoErrors();
    }

    public void Dispose() => mGame.Dispose();

    /// <summary>Holds the next record that the game server sends back for so long, while what follows it passes.</summary>
    private Held HoldFirstRecord(double seconds)
    {
        var held = new Held();
        Meddler.HoldBack = (port, message) =>
        {
            // Returning null lets a message pass. Once Since is set, later records pass as well,
            // so a second sign-in is not held up by this rule.
            if (port != GamePort || message.CsBody?.PlayerInfoNtf is null || held.Since is not null)
            {
                return null;
            }

            held.Since = mGame.Seconds;
            // The returned condition is asked again until it is true; a record held at 10 seconds
            // with a delay of 2 is let go once the game's time reaches 12.
            return () => mGame.Seconds >= held.Since + seconds;
        };
        return held;
    }

    /// <summary>
    /// A shared object rather than a returned number, because the time is known only when the
    /// record arrives, long after the test has received its result.
    /// </summary>
    private sealed class Held
    {
        public double? Since { get; set; }
    }
}
