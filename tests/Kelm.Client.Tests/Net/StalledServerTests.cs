using System.Collections.Concurrent;
using System.Diagnostics.CodeAnalysis;
using Kelm.Playtest;
using Kelm.Transport;

namespace Kelm.Client.Tests;

/// <summary>
/// A server that stops for a while and goes on, or that refuses every new link: the player is told within seconds on
/// every road, and a server that answers again is used again, the match with it.
/// </summary>
public sealed class StalledServerTests : IDisposable
{
    private readonly GameDriver mGame;
    private readonly ConcurrentQueue<string> mWarnings = new();

    // The game makes its network anew at each start.
    private MeddlingNetwork? mMeddler;
    private RefusingNetwork? mRefuser;

    public StalledServerTests()
    {
        mGame = new(new() { ClientNetwork = network => mMeddler = new(mRefuser = new(network, Now)) });
        SLogger.WarningFunc += mWarnings.Enqueue;
    }

    private MeddlingNetwork Meddler => mMeddler ?? throw new InvalidOperationException("The game made no network.");

    private RefusingNetwork Refuser => mRefuser ?? throw new InvalidOperationException("The game made no network.");

    // The words of a road that ends in a broken connection come within this, whatever the road.
    private static double TellingTime => ConnectionRules.RelinkPatience.TotalSeconds + 2;

    private double Now() => mGame.Seconds;

    private static bool IsFighting => MatchBattleSystem.Instance.State == EBattleState.BattleStateFight;

    [Theory]
    [InlineData("lobby", "silent", 6)]
    [InlineData("lobby", "unreachable", 30)]
    [InlineData("lobby", "pings lost", 10)]
    [InlineData("lobby", "requests lost", 10)]
    [InlineData("lobby", "requests lost, relinks taken", 15)]
    [InlineData("battle", "silent", 10)]
    [InlineData("battle", "unreachable", 30)]
    [InlineData("battle", "pings lost", 10)]
    public void A_server_that_stalls_is_told_and_used_again_by_itself_once_it_answers(
        string place,
        string stall,
        double seconds
    )
    {
        Reach(place);
        var restarts = 0;
        mGame.Do(() => EventMgr.Instance.Register(EEventType.CreateLogin, _ => restarts++));
        var isStalled = true;
        if (stall == "silent")
        {
            // Nothing that the server sends gets through, and it reads nothing: a stopped process, in short.
            Meddler.IsSilent = _ => isStalled;
        }
        else if (stall is "pings lost" or "requests lost" or "requests lost, relinks taken")
        {
            // Lost on their way in, with the link up: only the game's asking again can bring an answer.
            var gamePort = mGame.Local.Server.GamePort;
            Meddler.RewriteSent = (port, message) =>
                isStalled && port == gamePort && (stall != "pings lost" || message.CsBody?.PingReq is not null)
                    ? null
                    : message;
            if (stall == "requests lost, relinks taken")
            {
                // And the link breaks well within the patience for an answer, each time restored at once: a link
                // taken is no answer.
                var (brokenAt, every) = (mGame.Seconds, ConnectionRules.AnswerPatience.TotalSeconds / 2);
                Meddler.DropLinkOn = (port, _) =>
                {
                    if (!isStalled || port != gamePort || mGame.Seconds - brokenAt < every)
                    {
                        return false;
                    }

                    brokenAt = mGame.Seconds;
                    return true;
                };
            }
        }
        else
        {
            // The links break, and no relink gets an answer until it is over.
            mGame.Local.Network.IsUnreachable = true;
            mGame.Local.Network.Cut();
        }
        var since = mGame.Seconds;
        var relinks = 0;
        mGame.Do(() => NetMgr.Instance.Game!.ConnClient.OnRelinkSuccess += () => relinks++);

        mGame.WaitForScreen(EViewType.ViewNetConnectDialog, TellingTime);

        Assert.InRange(mGame.Seconds - since, 0, TellingTime);
        mGame.Wait(seconds - (mGame.Seconds - since));
        Assert.True(mGame.IsOpen(EViewType.ViewNetConnectDialog), "the words to stay while the server stalls");
        Assert.True(stall != "requests lost, relinks taken" || relinks >= 3, $"{relinks} links restored");
        isStalled = false;
        mGame.Local.Network.IsUnreachable = false;
        var frame = BattleSystem.Instance.CurFrame;

        // The first relink after the stall may have set out just before its end.
        mGame.WaitForClose(EViewType.ViewNetConnectDialog, 2 * TellingTime);
        Assert.True(LoginSystem.Instance.IsLogin());
        Assert.Equal(0, restarts);
        if (place == "battle")
        {
            mGame.WaitUntil(() => BattleSystem.Instance.CurFrame > frame + 40, "the battle to go on", 30);
            Assert.True(IsFighting);
        }
        else
        {
            Assert.True(mGame.IsOpen(EViewType.ViewMainInterface));
        }

        mGame.Wait(5);
        Assert.False(mGame.IsOpen(EViewType.ViewNetConnectDialog));
        mGame.ExpectNoErrors();
    }

    [Fact]
    public void A_server_whose_answers_come_late_but_within_patience_is_not_told()
    {
        Reach("lobby");
        // Each ping is asked again while it waits, and the answer to an earlier one still counts when it comes.
        var late = ConnectionRules.AnswerPatience.TotalSeconds - ConnectionRules.SilenceBeforeLoss.TotalSeconds / 2;
        var gamePort = mGame.Local.Server.GamePort;
        Meddler.HoldBack = (port, message) =>
        {
            if (port != gamePort || message.CsBody?.PingRsp is null)
            {
                return null;
            }

            var due = mGame.Seconds + late;
            return () => mGame.Seconds >= due;
        };

        Assert.False(
            mGame.TryWaitUntil(() => mGame.IsOpen(EViewType.ViewNetConnectDialog), 10 * late),
            "no words while the server answers"
        );
        mGame.ExpectNoErrors();
    }

    [Fact]
    public void A_link_restored_after_the_words_keeps_them_until_the_server_answers_on_it()
    {
        Reach("lobby");
        mGame.Local.Network.IsUnreachable = true;
        mGame.Local.Network.Cut();
        mGame.WaitForScreen(EViewType.ViewNetConnectDialog, TellingTime);
        // The link comes back to a server that takes it and loses every request on its way in.
        var gamePort = mGame.Local.Server.GamePort;
        var isAnswering = false;
        Meddler.RewriteSent = (port, message) => isAnswering || port != gamePort ? message : null;
        var relinked = false;
        mGame.Do(() => NetMgr.Instance.Game!.ConnClient.OnRelinkSuccess += () => relinked = true);
        mGame.Local.Network.IsUnreachable = false;
        mGame.WaitUntil(() => relinked, "the link restored", TellingTime);

        // Nothing works on it: the player is not sent back to a lobby that answers nothing.
        var (closed, last) = (0.0, mGame.Seconds);
        mGame.TryWaitUntil(
            () =>
            {
                closed += mGame.IsOpen(EViewType.ViewNetConnectDialog) ? 0 : mGame.Seconds - last;
                last = mGame.Seconds;
                return false;
            },
            2 * ConnectionRules.UnsteadyPatience.TotalSeconds
        );
        Assert.Equal(0, closed);

        isAnswering = true;
        var answering = mGame.Seconds;
        mGame.WaitForClose(EViewType.ViewNetConnectDialog, TellingTime);
        Assert.InRange(mGame.Seconds - answering, 0, ConnectionRules.SilenceBeforeLoss.TotalSeconds + 1);
        Assert.True(LoginSystem.Instance.IsLogin());
        Assert.True(mGame.IsOpen(EViewType.ViewMainInterface));
        mGame.ExpectNoErrors();
    }

    [Fact]
    public void A_link_restored_where_nothing_is_asked_takes_back_its_words_at_once()
    {
        // A new player on the name screen: signed in to no lobby yet, so nothing is asked of the server, not even pings.
        mGame.WaitForScreen(EViewType.ViewCreateRole);
        mGame.Local.Network.IsUnreachable = true;
        mGame.Local.Network.Cut();
        mGame.WaitForScreen(EViewType.ViewNetConnectDialog, TellingTime);
        var relinked = false;
        mGame.Do(() => NetMgr.Instance.Game!.ConnClient.OnRelinkSuccess += () => relinked = true);
        mGame.Local.Network.IsUnreachable = false;
        mGame.WaitUntil(() => relinked, "the link restored", TellingTime);

        // No answer can come of a link on which nothing waits: its restoring is the word that it works.
        var restored = mGame.Seconds;
        mGame.WaitForClose(EViewType.ViewNetConnectDialog, TellingTime);
        Assert.InRange(mGame.Seconds - restored, 0, ConnectionRules.SilenceBeforeLoss.TotalSeconds);
        mGame.SignIn();
        mGame.WaitForScreen(EViewType.ViewMainInterface);
        mGame.ExpectNoErrors();
    }

    [Fact]
    public void A_request_whose_answer_is_held_back_fails_alone_while_the_server_answers_all_else()
    {
        Reach("lobby");
        // The rename's answer is held back until the test lets it go; every other answer, the pings', comes at once.
        var gamePort = mGame.Local.Server.GamePort;
        var isHeld = true;
        Meddler.HoldBack = (port, message) =>
            port == gamePort && message.CsBody?.EditSkillCardGroupNameRsp is not null ? () => !isHeld : null;
        var wasTold = false;
        bool Watch()
        {
            wasTold |= mGame.IsOpen(EViewType.ViewNetConnectDialog);
            return false;
        }

        mGame.Tap("rectTags_1");
        mGame.Reach("btnHerosNode");
        mGame.Tap("btnChangeCardGroupName");
        mGame.Type("InputText", "Unanswered");
        mGame.Tap("input_confirm/btnConfirm");
        var pressed = mGame.Seconds;
        var mask = mGame.WaitForScreen(EViewType.ViewMask).GetComponentInChildren<ScriptMask>()!;
        var patience = mask.delayTime + mask.closeTime;

        // The request is told as failed when its own wait gives up, and the connection is not.
        mGame.WaitUntil(
            () => Watch() || mGame.CountText(LanMgr.Instance.Format("net_no_reply")) > 0,
            "the request's failure",
            patience + 2
        );
        Assert.InRange(mGame.Seconds - pressed, patience - 0.1, patience + 1);
        mGame.TryWaitUntil(Watch, 2 * patience);
        isHeld = false;
        mGame.TryWaitUntil(Watch, 2);

        Assert.False(wasTold, "no word of a lost connection while the server answers");
        Assert.True(LoginSystem.Instance.IsLogin());
        Assert.True(NetMgr.Instance.Game!.IsConnected());
        Assert.True(mGame.IsOpen(EViewType.ViewMainInterface));

        // A real stall on the same screen is told as soon as ever, and its words go at the first answer.
        var isStalled = true;
        Meddler.IsSilent = _ => isStalled;
        var stalled = mGame.Seconds;
        mGame.WaitForScreen(EViewType.ViewNetConnectDialog, TellingTime);
        var answer = ConnectionRules.AnswerPatience.TotalSeconds;
        Assert.InRange(mGame.Seconds - stalled, answer, answer + ConnectionRules.ProbeAfter.TotalSeconds + 1);
        isStalled = false;
        mGame.WaitForClose(EViewType.ViewNetConnectDialog, 2);
        mGame.ExpectNoErrors();
    }

    [Theory]
    [InlineData("lobby")]
    [InlineData("battle")]
    public void A_server_that_stands_still_by_turns_is_told_once_and_its_words_go_whenever_it_answers(string place)
    {
        Reach(place);
        // Each still is long enough to be told after a steady spell, each run between too short to count as steady.
        var (up, still) = (3.0, 4.0);
        var span = 10 * (up + still);
        var start = mGame.Seconds;
        Func<double, bool> isStill = at => at - start < span && (at - start) % (up + still) >= up;
        Meddler.IsSilent = _ => isStill(mGame.Seconds);
        var (opens, wasOpen, shown, last) = (0, false, 0.0, mGame.Seconds);
        double? firstClosed = null;
        var overAnswers = 0.0;

        bool Watch(double until)
        {
            var (now, isOpen) = (mGame.Seconds, mGame.IsOpen(EViewType.ViewNetConnectDialog));
            opens += isOpen && !wasOpen ? 1 : 0;
            firstClosed ??= wasOpen && !isOpen ? now - start : null;
            shown += wasOpen ? now - last : 0;
            // The words over a server that has answered again for a second: a battle that the player cannot play.
            overAnswers += isOpen && !isStill(now) && !isStill(now - 1) ? now - last : 0;
            (wasOpen, last) = (isOpen, now);
            return now >= until;
        }

        mGame.WaitUntil(() => Watch(start + span), "the server's turns", 2 * span);

        // The first still after a steady spell is told, and its words go as the server answers, as after any stall;
        // the turns after it are not told, and nothing keeps the words over a server that answers.
        Assert.NotNull(firstClosed);
        Assert.InRange(firstClosed.Value, up + still, up + still + 1);
        Assert.Equal(1, opens);
        Assert.InRange(shown, 0, still);
        Assert.Equal(0, overAnswers);

        // A stall soon after the turns is told all the same, only later, and its words go at the first answer.
        mGame.Wait(up);
        var stall = 2 * ConnectionRules.UnsteadyPatience.TotalSeconds;
        var stalled = mGame.Seconds;
        isStill = at => at - stalled < stall;
        mGame.WaitForScreen(EViewType.ViewNetConnectDialog, stall);
        var unsteady = ConnectionRules.UnsteadyPatience.TotalSeconds;
        Assert.InRange(mGame.Seconds - stalled, unsteady, unsteady + ConnectionRules.ProbeAfter.TotalSeconds + 1);
        mGame.WaitForClose(EViewType.ViewNetConnectDialog, 2 * stall);
        Assert.InRange(mGame.Seconds - stalled, stall, stall + 1);

        // Once it has answered steadily, a still is told within the usual patience again.
        mGame.Wait(ConnectionRules.SteadyAnswers.TotalSeconds + 1);
        stalled = mGame.Seconds;
        isStill = at => at - stalled < still;
        mGame.WaitForScreen(EViewType.ViewNetConnectDialog, still);
        mGame.WaitForClose(EViewType.ViewNetConnectDialog, 2 * still);
        Assert.InRange(mGame.Seconds - stalled, still, still + 1);
        Assert.True(LoginSystem.Instance.IsLogin());
        Assert.True(place == "lobby" ? mGame.IsOpen(EViewType.ViewMainInterface) : IsFighting);
        mGame.ExpectNoErrors();
    }

    [Fact]
    public void A_battle_whose_server_stays_away_past_its_relinks_is_lost_and_its_words_stay_when_the_lobby_comes_back()
    {
        Reach("battle");
        mGame.Local.Network.IsUnreachable = true;
        mGame.Local.Network.Cut();
        var battle = NetMgr.Instance.Battle!;
        mGame.WaitForScreen(EViewType.ViewNetConnectDialog, TellingTime);

        mGame.WaitUntil(() => !battle.IsConnected(), "the battle's relinks to run out", 300);
        mGame.Local.Network.IsUnreachable = false;
        mGame.WaitUntil(() => !NetMgr.Instance.Game!.ConnClient.IsRelinking(), "the lobby's connection", 60);

        // Its match is gone with it: the game's connection that works again takes no word back.
        mGame.Wait(5);
        Assert.True(mGame.IsOpen(EViewType.ViewNetConnectDialog));
        mGame.Tap("net_connect_dialog/Relogin");
        mGame.WaitUntil(LoginSystem.Instance.IsLogin, "the sign-in again");
    }

    [Theory]
    [InlineData("lobby", 0)]
    [InlineData("battle", 0)]
    [InlineData("lobby", 0.4)]
    [InlineData("battle", 0.4)]
    public void Relinks_that_the_server_refuses_are_told_within_seconds_and_a_few_tries(string place, double refusal)
    {
        Reach(place);
        // As long as the network takes to carry each refusal.
        Refuser.RefusalTime = refusal;
        var relinks = 0;
        mGame.Do(() =>
        {
            NetMgr.Instance.Game!.ConnClient.OnRelink += (_, _) => relinks++;
            NetMgr.Instance.Battle!.ConnClient.OnRelink += (_, _) => relinks++;
        });
        Refuser.IsRefusing = true;
        mGame.Local.Network.Cut();
        var since = mGame.Seconds;

        var dialog = mGame.WaitForScreen(EViewType.ViewNetConnectDialog, 20 * TellingTime);

        // Told once the pauses between the relinks have grown to their longest, whatever the attempts take.
        var unsteady = ConnectionRules.UnsteadySpan.TotalSeconds;
        Assert.InRange(mGame.Seconds - since, unsteady, unsteady + refusal + 1);
        // Each connection tries a few times, with a pause that grows, never once a frame.
        Assert.InRange(relinks, 2, 24);
        Assert.Equal(
            LanMgr.Instance.GetText("net_unsteady"),
            dialog.GetComponentInChildren<ScriptNetConnectDialog>()?.textContent.Value
        );
        Assert.Contains(mWarnings, warning => warning.Contains($"({DisconnectReason.Unsteady})"));
    }

    [Fact]
    public void A_sign_in_against_a_server_that_refuses_every_link_says_why()
    {
        mGame.SignIn();
        Refuser.IsRefusing = true;

        mGame.Restart();
        Refuser.IsRefusing = true;
        var since = mGame.Seconds;
        var dialog = mGame.WaitForScreen(EViewType.ViewNetConnectDialog, 20 * TellingTime);

        Assert.InRange(mGame.Seconds - since, 0, TellingTime + 5);
        Assert.False(LoginSystem.Instance.IsLogin());
        Assert.False(string.IsNullOrEmpty(dialog.GetComponentInChildren<ScriptNetConnectDialog>()?.textContent.Value));
        mGame.AllowError("sign-in failed");
        Refuser.IsRefusing = false;
        mGame.Tap("net_connect_dialog/Relogin");
        mGame.WaitUntil(LoginSystem.Instance.IsLogin, "the sign-in again");
    }

    [Fact]
    public void A_sign_in_whose_gateway_stalls_before_it_answers_says_why()
    {
        mGame.SignIn();
        double? since = null;
        mGame.Restart();
        // The gateway takes the link and then stands still, before it names the game server; its link stays up.
        Meddler.IsSilent = _ =>
        {
            var isStalled = NetMgr.Instance.Gateway?.IsConnected() == true && !LoginSystem.Instance.IsLogin();
            since ??= isStalled ? mGame.Seconds : null;
            return isStalled;
        };

        var dialog = mGame.WaitForScreen(EViewType.ViewNetConnectDialog, 20 * TellingTime);

        Assert.NotNull(since);
        Assert.InRange(mGame.Seconds - since.Value, 0, TellingTime);
        Assert.False(LoginSystem.Instance.IsLogin());
        Assert.Equal(
            LanMgr.Instance.GetText("net_server_silent"),
            dialog.GetComponentInChildren<ScriptNetConnectDialog>()?.textContent.Value
        );
        mGame.AllowError("sign-in failed");
        Meddler.IsSilent = null;
        mGame.Tap("net_connect_dialog/Relogin");
        mGame.WaitUntil(LoginSystem.Instance.IsLogin, "the sign-in again");
    }

    public void Dispose()
    {
        SLogger.WarningFunc -= mWarnings.Enqueue;
        mGame.Dispose();
    }

    private void Reach(string place)
    {
        mGame.SignIn();
        mGame.WaitForScreen(EViewType.ViewMainInterface);
        if (place == "battle")
        {
            mGame.Do(PrepareBattleMgr.Instance.StartBattle);
            mGame.WaitUntil(() => IsFighting && BattleSystem.Instance.BattleTime > 5000, "the fight", 90);
        }
    }

    /// <summary>A network whose server, while it refuses, ends each new link as it is made, before it answers.</summary>
    private sealed class RefusingNetwork(INetwork inner, Func<double> seconds) : INetwork
    {
        public bool IsRefusing { get; set; }

        /// <summary>How long, in seconds, each link takes to be ended.</summary>
        public double RefusalTime { get; set; }

        public ILink Connect(string host, int port, int maxPacketLength) =>
            IsRefusing ? new RefusedLink(seconds() + RefusalTime, seconds) : inner.Connect(host, port, maxPacketLength);

        public ILinkListener Listen(int port, int maxPacketLength) => inner.Listen(port, maxPacketLength);
    }

    private sealed class RefusedLink(double endsAt, Func<double> seconds) : ILink
    {
        public bool IsClosed => seconds() >= endsAt;
        public bool IsEndedByPeer => IsClosed;
        public int RoundTripTime => 0;
        public long WaitingBytes => 0;
        public int WaitingPackets => 0;
        public long UndeliveredBytes => 0;
        public int? Owner => null;
        public bool IsOwnerRead => true;

        public void Send(byte[] packet) { }

        public bool TryReceive([NotNullWhen(true)] out byte[]? packet)
        {
            packet = null;
            return false;
        }

        public void Close() { }
    }
}
