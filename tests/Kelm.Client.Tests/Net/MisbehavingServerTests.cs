/*
 * Runs the whole game against its local server and changes or holds back messages on their way to
 * the client, to see that it stays playable or ends the session with a clear message. The
 * constructor slips a MeddlingNetwork under the GameDriver, and each test sets its Rewrite or
 * IsSilent function, which picks messages by port and content. The local server itself stays
 * honest, so what it sends later, or after a new sign-in, is still right. Tests switch the
 * meddling on and off through captured local variables while the game runs. Most end with
 * ExpectNoErrors, so an error that a test provokes on purpose has to be allowed first.
 */
using Google.Protobuf;
using Gprotosync;
using Kelm.Data;
using Kelm.Playtest;
using Kelm.Sdk;
using ProtoComm;
using ProtoPkg;

namespace Kelm.Client.Tests;

/// <summary>A server that sends what no honest one would, through the game's own connection.</summary>
public sealed class MisbehavingServerTests : IDisposable
{
    private readonly MeddlingNetwork mMeddler;
    private readonly GameDriver mGame;
    /// <summary>
    /// Names of the commands that Hear was called with, filled only in a test that registers it.
    /// </summary>
    private readonly List<string> mAsked = [];

    public MisbehavingServerTests()
    {
        // Goes through a local because a readonly field cannot be assigned inside a lambda.
        MeddlingNetwork? meddler = null;
        mGame = new(new() { ClientNetwork = network => meddler = new(network) });
        // The game has to make its network while the driver is being constructed; otherwise the
        // tests would run with nothing to meddle with, so this stops them at once.
        mMeddler = meddler ?? throw new InvalidOperationException("The game made no network.");
    }

    /// <summary>
    /// The ports tell the two servers' messages apart in the Rewrite functions.
    /// </summary>
    private int BattlePort => mGame.Local.Server.BattlePort;
    private int GamePort => mGame.Local.Server.GamePort;

    [Fact]
    public void A_flood_of_unsupported_commands_on_every_seat_leaves_the_battle_its_pace()
    {
        // Four rounds of 2 seconds each way: 8 seconds of battle with the flood and 8 without.
        const int PerSeat = 16;
        const int Rounds = 4;
        const double Window = 2;
        mGame.SignIn();
        mGame.Do(PrepareBattleMgr.Instance.StartBattle);
        WaitForFight();
        // Seconds of the battle with the flood and without it, taken in turns, each timed on the processor time of the
        // whole game: the work of the flood's frames, wherever it is done, is counted in the turn that they came in.
        var flooding = false;
        // Set once for the whole test; the function reads flooding anew for each message, so the
        // loop below only has to switch the variable.
        mMeddler.Rewrite = (port, message) =>
            flooding && port == BattlePort && message.CsBody?.BattleFrameNtf is not null
                ? Meddles.WithUnsupportedCommands(message, PerSeat)
                : message;

        var errors = new ErrorRecorder();
        var (clean, flooded) = (TimeSpan.Zero, TimeSpan.Zero);
        // Even rounds are clean and odd ones flooded. Taking turns spreads a slow start or a
        // change in the battle over both sums.
        for (var round = 0; round < 2 * Rounds; round++)
        {
            flooding = round % 2 == 1;
            var since = Environment.CpuUsage.TotalTime;
            mGame.Wait(Window);
            var took = Environment.CpuUsage.TotalTime - since;
            (clean, flooded) = flooding ? (clean, flooded + took) : (clean + took, flooded);
        }
        flooding = false;
        errors.Dispose();

        // What the flood adds is the work of its errors, the same however cheap the battle is beside it: held to a
        // tenth of a processor, where an error that took its stack and posted a crash record took several.
        var seconds = Rounds * Window;
        // With 8 seconds on each side, the flood may add at most 0.8 seconds of processor time.
        Assert.True(
            (flooded - clean).TotalSeconds < 0.1 * seconds,
            $"{seconds} s of the battle took {flooded.TotalSeconds:0.00} s of the processor with the flood, "
                + $"{clean.TotalSeconds:0.00} s without"
        );
        // Every error is still counted, though only the first few become crash records.
        var logged = errors.Errors.Count(error => error.Contains("unsupported command"));
        // At least 8 * 20 * 16 = 2560 errors. Without this floor the time limit could be met by a
        // flood that never arrived.
        Assert.InRange(logged, seconds * 20 * PerSeat, int.MaxValue);
        Assert.Equal(
            logged,
            TXCrashlyticsWrapper.CountOf($"[error]unsupported command: {Meddles.UnsupportedCommandType}")
        );
        // The target lies ahead of the current frame, so reaching it shows that the battle still
        // advances after the flood.
        var to = NextFrame + 20;
        mGame.WaitUntil(() => BattleSystem.Instance.CurFrame >= to, "the battle to go on");
    }

    [Theory]
    [InlineData("sends nothing")]
    [InlineData("sends frames that the battle had")]
    public void A_battle_server_that_falls_silent_shows_the_player_that_the_battle_waits_until_frames_come_again(
        string silence
    )
    {
        const int Back = 100;
        mGame.SignIn();
        mGame.Do(PrepareBattleMgr.Instance.StartBattle);
        WaitForFight();
        // Shows first that a battle running normally brings up no tip.
        mGame.Wait(2);
        Assert.False(mGame.IsOpen(EViewType.ViewNetConnectTips));
        // Both kinds of silence read this variable, so setting it to false ends either one.
        var isSilent = true;
        if (silence == "sends nothing")
        {
            mMeddler.IsSilent = port => isSilent && port == BattlePort;
        }
        else
        {
            // A frame 250 arrives as 150, which the battle has already had. The first 100 frames
            // pass unchanged, as moving them back would give numbers of zero or less.
            mMeddler.Rewrite = (port, message) =>
                isSilent && port == BattlePort && message.CsBody?.BattleFrameNtf is { Frame: > Back } frame
                    ? Meddles.FarAhead(message, -Back)
                    : message;
        }

        var started = mGame.Seconds;
        mGame.WaitForScreen(EViewType.ViewNetConnectTips, 5);
        var frame = BattleSystem.Instance.CurFrame;
        // Waits out the rest of 5 seconds since the silence was timed: if the tip came after 3,
        // this waits 2 more. It catches a tip that closes by itself.
        mGame.Wait(5 - (mGame.Seconds - started));
        Assert.True(mGame.IsOpen(EViewType.ViewNetConnectTips), "The tip went while the server was still silent.");
        isSilent = false;

        mGame.WaitForClose(EViewType.ViewNetConnectTips, 3);
        // The tip alone could close for other reasons, so the battle must also have moved past the
        // frame where it stood.
        Assert.True(BattleSystem.Instance.CurFrame > frame);
        Assert.Equal(EBattleState.BattleStateFight, MatchBattleSystem.Instance.State);
        mGame.ExpectNoErrors();
    }

    [Fact]
    public void A_frame_far_past_the_battle_is_left_out_and_the_one_it_took_the_place_of_is_asked_for_again()
    {
        const int Ahead = 100_000;
        mGame.SignIn();
        mGame.Do(PrepareBattleMgr.Instance.StartBattle);
        WaitForFight();
        // Lies 20 frames ahead so that the function below is in place before the server sends it.
        var moved = NextFrame + 20;
        MsgHandler.Instance.RegisterHandleMsgCallBack(Hear);
        // Changes only this one frame as it is first sent. The same frame coming in a history
        // reply is another kind of message and passes unchanged.
        mMeddler.Rewrite = (port, message) =>
            port == BattlePort && message.CsBody?.BattleFrameNtf?.Frame == moved
                ? Meddles.FarAhead(message, Ahead)
                : message;

        mGame.Wait(8);

        Assert.Equal(EBattleState.BattleStateFight, MatchBattleSystem.Instance.State);
        // The lower end shows that the gap was filled, since the continuous frame cannot pass a
        // missing one. The upper end, 50,000 ahead, would be broken if the far frame had been
        // taken as the battle's place.
        Assert.InRange(BattleMgr.Instance.CurContinuousFrame, moved + 100, moved + Ahead / 2);
        Assert.False(BattleSystem.Instance.IsQuickExe);
        Assert.Equal(1, BattleMgr.Instance.DroppedFrames);
        // Hear notes the reply to the request for missing frames, so its name here shows that the
        // request was both made and answered.
        Assert.Contains("GetHistoryFrameRsp", mAsked);
        Assert.False(mGame.IsOpen(EViewType.ViewNetConnectTips));
        mGame.ExpectNoErrors();
    }

    [Fact]
    public void A_reply_that_never_comes_is_told_when_the_wait_gives_up()
    {
        mGame.SignIn();
        mGame.WaitForScreen(EViewType.ViewMainInterface);
        // The reply is taken for one that the game asks nothing of, so the request is settled but never answered.
        mMeddler.Rewrite = (port, message) =>
            port == GamePort && message.CsBody?.EditSkillCardGroupNameRsp is not null
                ? new()
                {
                    Head = new() { Cmd = (int)ProtoPkg.CSBody.CsBodyOneofCase.PingRsp, Seq = message.Head.Seq },
                    CsBody = new() { PingRsp = new() },
                }
                : message;

        // Sent from the game's own code, so the wait and its end are those that a player would
        // see.
        mGame.Do(() => PrepareBattleMgr.Instance.ModifySkillCardGroupName("Renamed"));

        mGame.WaitForScreen(EViewType.ViewMask);
        // The mask has to go before the text is looked for, as the message belongs to the wait
        // giving up.
        mGame.WaitForClose(EViewType.ViewMask, 15);
        mGame.WaitForText(LanMgr.Instance.Format("net_no_reply"), 1);
        mGame.ExpectNoErrors();
    }

    [Fact]
    public void A_level_past_the_tables_shows_as_the_last_row()
    {
        // In place before the sign-in, so the very first record the game receives already carries
        // the level.
        mMeddler.Rewrite = (port, message) =>
            port == GamePort ? Meddles.WithRoleLevel(message, 2_000_000_000) : message;

        mGame.SignIn();

        var last = $"{Table.Instance.MaxRoleLevel}";
        // The record keeps the level as sent; only what is shown is held to the last row.
        Assert.Equal(2_000_000_000, PlayerSystem.Instance.GetPlayerInfo()?.RoleInfo.RoleLevel);
        var lobby = mGame.WaitForScreen(EViewType.ViewMainInterface);
        Assert.Equal(last, lobby.GetComponentInChildren<ScriptMainInterface>()?.textLevel.Value);
        // The survey offers itself from level 5 on.
        mGame.WaitForScreen(EViewType.ViewQuestionnaire);
        // The survey has to be closed before the button for the player's details is tapped.
        mGame.Key(Key.Escape);
        mGame.WaitForClose(EViewType.ViewQuestionnaire);
        mGame.Tap("btnPlayerInfo");
        mGame.WaitForScreen(EViewType.ViewPlayerInfo);
        Assert.Equal(last, mGame.TextOf("textLv"));
        mGame.ExpectNoErrors();
    }

    [Theory]
    [InlineData("game")]
    [InlineData("battle")]
    public void A_message_over_the_bound_ends_the_connection_with_a_line_that_says_so_and_no_blame_on_the_network(
        string server
    )
    {
        mGame.SignIn();
        if (server == "battle")
        {
            mGame.Do(PrepareBattleMgr.Instance.StartBattle);
            WaitForFight();
        }
        // Read only now, when the battle, if there is one, has started.
        var port = server == "battle" ? BattlePort : GamePort;
        // Set after the sign-in, which would otherwise fail on its own. The padding of 1,100,000
        // passes the bound of 1,048,576 bytes.
        mMeddler.Rewrite = (from, message) => from == port ? Meddles.Padded(message, 1_100_000) : message;

        // Draws an answer from the game server, so there is a message to pad. The battle case
        // depends on what the battle server sends by itself.
        mGame.Do(() => NetMgr.Instance.Game?.Send(SendUtils.CreateMsg(new() { PingReq = new() })));

        var dialog = mGame.WaitForScreen(EViewType.ViewNetConnectDialog);
        var said = dialog.GetComponentInChildren<ScriptNetConnectDialog>()?.textContent.Value;
        Assert.Equal(LanMgr.Instance.GetText("net_message_too_long"), said);
        Assert.Contains(mGame.UnexpectedErrors, error =>
            error.Contains($"{server} server sent a message longer than 1048576 bytes")
        );
    }

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    public void A_patch_of_more_records_than_the_game_applies_ends_the_session_and_a_sign_in_brings_the_record_again(
        int past
    )
    {
        const int Coin = 1;
        const int Base = 1_000_000;
        // Taken from the game's own bound, so the two cases stay exactly at the limit and one past
        // it if the bound changes.
        var most = FieldBounds.Of(SyncInfo.Descriptor.FindFieldByName("sync_record")).Most;
        mGame.SignIn();
        mGame.WaitForScreen(EViewType.ViewMainInterface);
        long Coins() => PlayerSystem.Instance.GetPlayerInfo()!.CurrencySystemInfo.CurrencyMap.GetValueOrDefault(Coin);
        // Remembered so that the coins can be compared after the refused patch and again after the
        // new sign-in.
        var held = Coins();
        // The answer to a ping becomes a patch whose every record sets the coins again, the last to the most.
        var isMeddling = true;
        mMeddler.Rewrite = (port, message) =>
        {
            if (!isMeddling || port != GamePort || message.CsBody?.PingRsp is null)
            {
                return message;
            }

            // Switched off at the first ping answer, so the patch is sent once and the new sign-in
            // meets an honest server.
            isMeddling = false;
            // Record 1 sets the coins to 1,000,001 and each later one to one more, so the final
            // amount tells which record was applied last.
            var records = Enumerable
                .Range(1, most + past)
                .Select(index => new SyncRecord
                {
                    SyncPath = new() { SyncPos = { new SyncPos { Tag = 9 } } },
                    MergeBytes = new CurrencySystemInfo { CurrencyMap = { [Coin] = Base + index } }.ToByteString(),
                    SyncTag = { 1 },
                });
            var body = new CSBody { UpdatePlayerInfoNtf = new() { SyncInfo = new() { SyncRecord = { records } } } };
            return new()
            {
                Head = new() { Cmd = (int)body.CsBodyCase },
                CsBody = body,
            };
        };

        mGame.Do(() => NetMgr.Instance.Game?.Send(SendUtils.CreateMsg(new() { PingReq = new() })));

        if (past == 0)
        {
            // Equality with the last record's value shows that the patch was applied to its end
            // and in order.
            mGame.WaitUntil(() => Coins() == Base + most, "the patch");
            // Gives a late dialog time to appear before its absence is checked.
            mGame.Wait(1);
            Assert.False(mGame.IsOpen(EViewType.ViewNetConnectDialog));
            mGame.ExpectNoErrors();
            return;
        }

        // Applied in part or not at all, the record would stay other than the server's for the rest of the session.
        var dialog = mGame.WaitForScreen(EViewType.ViewNetConnectDialog);
        Assert.Equal(
            LanMgr.Instance.GetText("net_server_too_fast"),
            dialog.GetComponentInChildren<ScriptNetConnectDialog>()?.textContent.Value
        );
        // A patch over the bound is refused whole: had even its first record been applied, the
        // coins would be 1,000,001.
        Assert.Equal(held, Coins());
        mGame.Tap("net_connect_dialog/Relogin");
        mGame.WaitUntil(LoginSystem.Instance.IsLogin, "the sign-in again");
        mGame.WaitForState(EGameState.Main);
        // The server's own record was never changed, so the sign-in brings back the amount held at
        // the start.
        Assert.Equal(held, Coins());
        // The refusal is logged as an error on purpose, and has to be allowed before the check
        // that there are no others.
        mGame.AllowError($"a patch of {most + past} records");
        mGame.ExpectNoErrors();
    }

    // The game's listeners outlive its sessions in the process, so a test's own is taken back with the game: left
    // behind, it would answer every message of the classes after it.
    public void Dispose()
    {
        // Runs after every test although only one registers Hear, so taking back a callback that
        // is not there has to be harmless.
        MsgHandler.Instance.UnregisterHandleMsgCallBack(Hear);
        mGame.Dispose();
    }

    private void Hear(CSBody.CsBodyOneofCase command, RetErrorCode result) => mAsked.Add($"{command}");

    /// <summary>
    /// Read anew at each use, so a test that needs a fixed frame has to store it first.
    /// </summary>
    private static int NextFrame => BattleSystem.Instance.CurFrame + 1;

    /// <summary>
    /// Tests set their meddling after this, so that loading and entering the battle go undisturbed.
    /// </summary>
    private void WaitForFight() =>
        mGame.WaitUntil(() => MatchBattleSystem.Instance.State == EBattleState.BattleStateFight, "the fight", 60);
}
