using System.Diagnostics;

namespace Kelm.Playtest;

/// <summary>
/// Measures the game against a server that grows its lists and texts past the tables: the hostile server of the tools,
/// given with --server, which takes its words from the file that KELM_HOSTILE_WORDS names. Reports the longest frame
/// and the resident memory of each attack; the requests that it caused are in the log of --log-level debug.
/// </summary>
internal sealed class HostileListsScenario : Scenario
{
    private static readonly TimeSpan Settling = TimeSpan.FromSeconds(1);

    private readonly Stopwatch mFrame = Stopwatch.StartNew();
    private const double FrameRateSpan = 3;

    private double mLongestFrame;
    private long mFrames;
    private long mMostMemory;

    public override bool RunsWithTests => false;

    private static string WordsFile =>
        Environment.GetEnvironmentVariable("KELM_HOSTILE_WORDS")
        ?? throw new PlayException("KELM_HOSTILE_WORDS names no file for the hostile server's words.");

    protected override void Play(GameDriver game)
    {
        game.FrameEnded += OnFrame;
        try
        {
            // Every frame drawn, as the player sees them: the frames of an attack are compared with those around it.
            game.InFull(() => PlayAttacks(game));
        }
        finally
        {
            game.FrameEnded -= OnFrame;
        }
    }

    private void PlayAttacks(GameDriver game)
    {
        game.SignIn($"Hostile{Environment.ProcessId % 100000}");
        game.WaitForScreen(EViewType.ViewMainInterface);
        game.Wait(3);

        if (IsChosen("friends"))
        {
            game.Tap("btnSocial");
            game.WaitForScreen(EViewType.ViewFriend);
            Attack(game, "friends", "friends 30000", 30);
            game.Report("friends.kept", PlayerSystem.Instance.SocialSystem?.GetTotalFriendCount() ?? -1);
            var pressed = Stopwatch.StartNew();
            game.Key(Key.Escape);
            game.TryWaitUntil(() => !game.IsOpen(EViewType.ViewFriend), 30);
            game.Report("friends.esc_closed_s", game.IsOpen(EViewType.ViewFriend) ? -1 : pressed.Elapsed.TotalSeconds);
        }

        if (IsChosen("mails"))
        {
            Attack(game, "mails", "mails 20000", 20);
            game.Report("mails.connected", NetMgr.Instance.Game?.IsConnected() == true ? 1 : 0);
        }

        if (IsChosen("quests"))
        {
            Attack(game, "quests", "quests 20000", 20);
        }

        var lines = 0;
        EventMgr.Instance.Register(EEventType.AddChatInfo, _ => lines++);
        if (IsChosen("chat"))
        {
            if (IsChosen("chat-page"))
            {
                game.Tap("rectTags_3");
                game.Tap("btnOpenChangeChannel");
                game.Tap("changeChannel/btnLanguage");
                game.Wait(0.5);
            }

            var flood = Stopwatch.StartNew();
            Attack(game, "chat", "chat 20000", 120, () => lines >= 20000);
            game.Report("chat.lines", lines);
            game.Report("chat.seconds", flood.Elapsed.TotalSeconds);
            game.Tap("rectTags_2");
        }

        foreach (var notice in new[] { "invite", "apply", "reject" }.Where(IsChosen))
        {
            Attack(game, notice, notice, 10);
            game.Shot(notice);
        }

        PlayRecordAttacks(game);
        PlayReplyAttacks(game);

        var team = PlayerSystem.Instance.TeamSystem;
        game.Report("invite.name_length", team?.GetAllInviteInfo().GetValueOrDefault(7u)?.NickName.Length ?? -1);
        game.Report("apply.name_length", team?.GetAllApplyInfo().GetValueOrDefault(7u)?.NickName.Length ?? -1);

        lines = 0;
        if (!IsChosen("private"))
        {
            return;
        }

        Attack(game, "private", "private 6000", 120, () => lines >= 6000);
        game.Report("private.lines", lines);
        game.Do(() => PlayerSystem.Instance.StorageSystem?.ForceSave());
        game.Wait(1);
        var saves = Directory.GetFiles(game.Profile, "player.bytes", SearchOption.AllDirectories);
        game.Report("private.save_bytes", saves.Sum(save => new FileInfo(save).Length));
    }

    /// <summary>Records and notices of texts, amounts and ids past what the game's bounds let a record hold.</summary>
    private void PlayRecordAttacks(GameDriver game)
    {
        if (IsChosen("nickname"))
        {
            Attack(game, "nickname", "nickname", 5);
            Attack(game, "signature", "signature", 5);
            game.Shot("nickname-lobby");
            game.Tap("btnPlayerInfo");
            game.WaitForScreen(EViewType.ViewPlayerInfo);
            game.Shot("nickname-profile");
            game.Report("nickname.length", PlayerSystem.Instance.GetPlayerInfo()?.RoleInfo?.Nickname.Length ?? -1);
            game.Tap("player_info/btnClose");
            game.WaitForClose(EViewType.ViewPlayerInfo);
        }

        foreach (var word in new[] { "amounts", "experience" }.Where(IsChosen))
        {
            Attack(game, word, word, 5);
            game.Shot(word);
        }

        if (IsChosen("chests"))
        {
            Attack(game, "chests", "chests 1000", 5);
            game.Report("chests.kept", PlayerSystem.Instance.ChestSystem?.GetRankChestInfos()?.Count ?? -1);
            game.Shot("chests");
        }

        if (IsChosen("cards"))
        {
            Attack(game, "cards", "cards 35000", 10);
            game.Report(
                "cards.kept",
                PlayerSystem.Instance.GetPlayerInfo()?.HeroSystemInfo?.SkillCardInfoMap.Count ?? -1
            );
        }

        if (IsChosen("groups"))
        {
            var page = new HeroPage(game);
            page.Open();
            var hero = PlayerSystem.Instance.GetPlayerInfo()?.FightDataInfo?.FightHeroId ?? 0;
            Attack(game, "groups", $"groups {hero}", 5);
            page.SwitchGroup("toggleCardGroupTwo", new string('W', ServerText.CardGroupName));
            game.Shot("groups");
            game.Tap("rectTags_2");
        }

        // A rename that the server does not answer before the wait for it gives up, which the player is told.
        if (IsChosen("unanswered"))
        {
            var page = new HeroPage(game);
            page.Open();
            File.AppendAllText(WordsFile, "late EditSkillCardGroupNameReq 30\n");
            game.Wait(1);
            game.Tap("btnChangeCardGroupName");
            game.Type("InputText", "Unanswered");
            game.Tap("input_confirm/btnConfirm");
            game.WaitForText(LanMgr.Instance.Format("net_no_reply"), 15);
            game.Shot("unanswered", settleSeconds: 0.2);
            game.TryWaitUntil(() => false, 30);
            game.Tap("rectTags_2");
        }

        if (IsChosen("team"))
        {
            Attack(game, "team", "team 10", 5);
            game.Report("team.members", PlayerSystem.Instance.TeamSystem?.TeamInfo?.Members.Count ?? -1);
            game.Shot("team");
        }

        if (IsChosen("invites"))
        {
            Attack(game, "invites", "invites 300", 20);
            game.Report("invites.kept", PlayerSystem.Instance.TeamSystem?.GetAllInviteInfo().Count ?? -1);
            game.Shot("invites");
        }

        if (IsChosen("marks"))
        {
            game.Tap("rectTags_3");
            game.Tap("btnOpenChangeChannel");
            game.Tap("changeChannel/btnLanguage");
            Attack(game, "marks", "marks", 5);
            game.Shot("marks");
            game.Tap("rectTags_2");
        }

        if (IsChosen("breaks"))
        {
            game.Tap("rectTags_3");
            game.Tap("btnOpenChangeChannel");
            game.Tap("changeChannel/btnLanguage");
            Attack(game, "breaks", "breaks 70", 5);
            game.Shot("breaks");
            game.Tap("rectTags_2");
        }
    }

    /// <summary>
    /// Pages, profiles and mail bodies past every bound in the answers to the game's own requests, notices, battle records,
    /// and answers held back until the player has gone on to another screen.
    /// </summary>
    private void PlayReplyAttacks(GameDriver game)
    {
        if (IsChosen("rank"))
        {
            Measure(game, "rank", "rank", () =>
            {
                OpenRanks(game);
                game.Wait(3);
                game.Shot("rank");
                game.Tap("btnSelfInfo");
                game.Wait(2);
                game.Shot("rank-self");
                game.Tap("btnDetail");
                game.WaitForScreen(EViewType.ViewPlayerInfo);
                game.Shot("rank-profile");
                game.Tap("player_info/btnClose");
                game.WaitForClose(EViewType.ViewPlayerInfo);
                game.Tap("rank/btnClose");
                game.WaitForClose(EViewType.ViewRank);
            });
        }

        if (IsChosen("bodies"))
        {
            // The bodies are asked for as the mails come, and kept for good.
            // The first mail may be one of those that the server made up for the list above, which it cannot read.
            game.AllowError($"ReadMailRsp error code:{(int)RetErrorCode.RetMailNotExist}");
            Measure(game, "bodies", "bodies", () =>
            {
                game.Wait(0.5);
                File.AppendAllText(WordsFile, "mails 3\n");
                game.Wait(3);
                game.Tap("btnFunction02");
                game.Tap("btnMail");
                game.WaitForScreen(EViewType.ViewMail);
                game.Wait(3);
                game.Shot("bodies");
                var opening = Stopwatch.StartNew();
                game.Tap("game_mail_item");
                game.WaitForScreen(EViewType.ViewMailDetails);
                game.Report("bodies.opening_s", opening.Elapsed.TotalSeconds);
                game.Report("bodies.fps_open", FramesOver(game, FrameRateSpan));
                game.Shot("bodies-open");
                game.Key(Key.Escape);
                game.Wait(1);
                game.Key(Key.Escape);
                game.TryWaitUntil(() => !game.IsOpen(EViewType.ViewMail), 5);
            });
        }

        if (IsChosen("records"))
        {
            Measure(game, "records", "records 300", () =>
            {
                game.Wait(5);
                game.Tap("btnPlayerInfo");
                game.WaitForScreen(EViewType.ViewPlayerInfo);
                game.Shot("records");
                game.Tap("player_info/btnClose");
                game.WaitForClose(EViewType.ViewPlayerInfo);
            });
        }

        if (IsChosen("deep"))
        {
            // Battle records whose fighters' heroes hold hundreds of card groups, each list within its own bound.
            Measure(game, "deep", "deep 500 500", () => game.Wait(20));
            game.Report("deep.record_entries", RecordEntries(game));
            game.Shot("deep");
        }

        if (IsChosen("empty"))
        {
            // Patches of records that change nothing, on the record as it is and after deep ones, then two a second;
            // first the game as it is, for its frames at the same load.
            Measure(game, "calm", "", () => game.Wait(5));
            Measure(game, "empty", "empty 520000", () => game.Wait(5));
            if (!IsChosen("deep"))
            {
                Measure(game, "empty-deep", "deep 500 500", () => game.Wait(20));
                Measure(game, "empty-after-deep", "empty 520000", () => game.Wait(5));
            }

            Measure(game, "empty-twice-a-second", "", () =>
            {
                for (var patch = 0; patch < 40; patch++)
                {
                    File.AppendAllText(WordsFile, "empty 520000\n");
                    game.Wait(0.5);
                }
            });
            game.Report("empty.connected", NetMgr.Instance.Game?.IsConnected() == true ? 1 : 0);
        }

        if (IsChosen("deep") || IsChosen("coins"))
        {
            PlayCoins(game);
        }

        if (IsChosen("notice"))
        {
            // The game logs the server's notice of an error as the error that it reports.
            game.AllowError("ServerErrorNtf:");
            Attack(game, "notice", "notice", 5);
            game.Shot("notice");
        }

        if (IsChosen("late"))
        {
            // The leaderboard's page comes once the player has left it for the hero page.
            Measure(game, "late-page", "late QueryRankReq 4", () =>
            {
                OpenRanks(game);
                game.Tap("rank/btnClose");
                game.WaitForClose(EViewType.ViewRank);
                new HeroPage(game).Open();
                game.Wait(8);
                game.Shot("late-page");
                game.Report("late-page.rank_open", game.IsOpen(EViewType.ViewRank) ? 1 : 0);
            });
            game.Tap("rectTags_2");

            // A profile asked for on the leaderboard comes after the wait mask has given up and the player has gone on
            // to the hero page.
            Measure(game, "late-profile", "", () =>
            {
                OpenRanks(game);
                game.Wait(3);
                File.AppendAllText(WordsFile, "late QueryPlayerBriefInfoReq 12\n");
                game.Wait(0.5);
                game.Tap("btnDetail");
                var asked = Stopwatch.StartNew();
                // A server that answers at once has shown the profile already.
                if (game.TryWaitUntil(() => game.IsOpen(EViewType.ViewPlayerInfo), 1))
                {
                    game.Tap("player_info/btnClose");
                    game.WaitForClose(EViewType.ViewPlayerInfo);
                }

                game.Tap("rank/btnClose");
                game.Report("late-profile.mask_s", asked.Elapsed.TotalSeconds);
                game.WaitForClose(EViewType.ViewRank);
                new HeroPage(game).Open();
                game.TryWaitUntil(() => game.IsOpen(EViewType.ViewPlayerInfo), 10);
                game.Report("late-profile.opened_after_s", asked.Elapsed.TotalSeconds);
                game.Shot("late-profile");
                if (game.IsOpen(EViewType.ViewPlayerInfo))
                {
                    game.Tap("player_info/btnClose");
                    game.WaitForClose(EViewType.ViewPlayerInfo);
                }
            });
            game.Tap("rectTags_2");
        }

        if (IsChosen("patches"))
        {
            // A hundred patches of texts, amounts and ids past their bounds, beside a clean game.
            var hero = PlayerSystem.Instance.GetPlayerInfo()?.FightDataInfo?.FightHeroId ?? 0;
            string[] words =
            [
                "amounts",
                "cards 3000",
                "chests 100",
                $"groups {hero}",
                "records 100",
                "team 10",
                "mails 200",
                "experience",
            ];
            Measure(game, "patches", "", () =>
            {
                for (var patch = 0; patch < 100; patch++)
                {
                    File.AppendAllText(WordsFile, words[patch % words.Length] + "\n");
                    game.Wait(0.3);
                }

                game.Wait(5);
                game.Shot("patches");
            });
        }

        // Only when named, since the battle is not left: patches of records that change nothing in a battle.
        if (Environment.GetEnvironmentVariable("KELM_HOSTILE_ATTACKS")?.Split(',').Contains("empty-battle") == true)
        {
            game.Tap("btnMatch");
            game.WaitForScreen(EViewType.ViewBattle, 60);
            game.WaitForClose(EViewType.ViewBattleStart);
            // Ten seconds of the battle as it is, then ten with a patch each second.
            foreach (var (name, word) in new[] { ("calm-battle", ""), ("empty-battle", "empty 520000\n") })
            {
                var frame = 0;
                game.Do(() => frame = BattleMgr.Instance.CurContinuousFrame);
                var clock = Stopwatch.StartNew();
                Measure(game, name, "", () =>
                {
                    for (var patch = 0; patch < 10; patch++)
                    {
                        File.AppendAllText(WordsFile, word);
                        game.Wait(1);
                    }
                });
                var now = 0;
                game.Do(() => now = BattleMgr.Instance.CurContinuousFrame);
                game.Report($"{name}.frames_a_second", (now - frame) / clock.Elapsed.TotalSeconds);
            }
        }

        // Only when named, since it ends the session: patches that cost more than the game can apply as fast as they come.
        if (Environment.GetEnvironmentVariable("KELM_HOSTILE_ATTACKS")?.Split(',').Contains("busy") == true)
        {
            var clock = Stopwatch.StartNew();
            Attack(game, "busy", "busy 300", 30, () => game.IsOpen(EViewType.ViewNetConnectDialog));
            game.Report(
                "busy.told_after_s",
                game.IsOpen(EViewType.ViewNetConnectDialog) ? clock.Elapsed.TotalSeconds : -1
            );
            game.Report(
                "busy.right_words",
                game.IsOpen(EViewType.ViewNetConnectDialog)
                && game.TextOf("textContent") == LanMgr.Instance.GetText("net_server_too_fast")
                    ? 1
                    : 0
            );
            game.Shot("busy");
        }

        // Only when named, since it ends the session: a patch of more records than the game applies of one, then the
        // sign-in again, which brings the server's record whole.
        if (Environment.GetEnvironmentVariable("KELM_HOSTILE_ATTACKS")?.Split(',').Contains("past") == true)
        {
            var coins = Coins();
            game.AllowError($"more than the {(int)Kelm.Bounds.Kind.PatchRecords} that the game applies of one");
            game.Wait(Settling.TotalSeconds);
            File.AppendAllText(WordsFile, "past\n");
            var clock = Stopwatch.StartNew();
            game.TryWaitUntil(() => game.IsOpen(EViewType.ViewNetConnectDialog), 30);
            game.Report(
                "past.told_after_s",
                game.IsOpen(EViewType.ViewNetConnectDialog) ? clock.Elapsed.TotalSeconds : -1
            );
            game.Report(
                "past.right_words",
                game.IsOpen(EViewType.ViewNetConnectDialog)
                && game.TextOf("textContent") == LanMgr.Instance.GetText("net_server_too_fast")
                    ? 1
                    : 0
            );
            game.Report("past.coins_kept", Coins() == coins ? 1 : 0);
            game.Shot("past");
            game.Tap("net_connect_dialog/Relogin");
            clock.Restart();
            game.WaitUntil(LoginSystem.Instance.IsLogin, "the sign-in again");
            game.WaitForScreen(EViewType.ViewMainInterface);
            game.Report("past.lobby_again_s", clock.Elapsed.TotalSeconds);
            game.Report("past.coins_as_the_server_s", Coins() == coins ? 1 : 0);
            game.Shot("past-again");

            static long Coins() =>
                PlayerSystem.Instance.GetPlayerInfo()?.CurrencySystemInfo?.CurrencyMap.GetValueOrDefault(1) ?? -1;
        }

        // Only when named, since a ban ends the session.
        if (Environment.GetEnvironmentVariable("KELM_HOSTILE_ATTACKS")?.Split(',').Contains("ban") == true)
        {
            Attack(game, "ban", "ban", 5);
            game.Shot("ban");
        }
    }

    /// <summary>Thirty coin patches a second from the server, and what one patch costs the game's main thread.</summary>
    private void PlayCoins(GameDriver game)
    {
        const int PatchesASecond = 30;
        const int Seconds = 5;
        game.Wait(Settling.TotalSeconds);
        (mLongestFrame, mMostMemory) = (0, 0);
        var start = mFrames;
        var clock = Stopwatch.StartNew();
        for (var patch = 0; patch < PatchesASecond * Seconds; patch++)
        {
            File.AppendAllText(WordsFile, "coins\n");
            game.Wait(1.0 / PatchesASecond);
        }

        game.Report("coins.fps", (mFrames - start) / clock.Elapsed.TotalSeconds);
        game.Report("coins.longest_frame_s", mLongestFrame);
        game.Report("coins.most_resident_mb", mMostMemory / (1024.0 * 1024));

        var costs = new List<double>();
        for (var coins = 1; coins <= PatchesASecond; coins++)
        {
            var patch = new ProtoPkg.UpdatePlayerInfoNtf
            {
                SyncInfo = new()
                {
                    SyncRecord =
                    {
                        new Gprotosync.SyncRecord
                        {
                            SyncPath = new() { SyncPos = { new Gprotosync.SyncPos { Tag = 9 } } },
                            MergeBytes = Google.Protobuf.MessageExtensions.ToByteString(
                                new ProtoComm.CurrencySystemInfo { CurrencyMap = { [1] = 1000 + coins } }
                            ),
                            SyncTag = { 1 },
                        },
                    },
                },
            };
            game.Do(() =>
            {
                var cost = Stopwatch.StartNew();
                PlayerSystem.Instance.UpdatePlayerInfo(patch);
                costs.Add(cost.Elapsed.TotalMicroseconds);
            });
        }

        costs.Sort();
        game.Report("coins.patch_us_median", costs.Count > 0 ? costs[costs.Count / 2] : -1);
        game.Report("coins.patch_us_most", costs.Count > 0 ? costs[^1] : -1);
        game.Report("coins.load_average", LoadAverage());
    }

    private static long RecordEntries(GameDriver game)
    {
        long entries = -1;
        game.Do(() =>
            entries = PlayerSystem.Instance.GetPlayerInfo() is { } record ? ServerGate.Measure(record).Entries : -1
        );
        return entries;
    }

    private static void OpenRanks(GameDriver game)
    {
        game.WaitForScreen(EViewType.ViewMainInterface);
        game.Tap("btnFunction02");
        game.Tap("btnRank");
        game.WaitForScreen(EViewType.ViewRank);
    }

    /// <summary>The longest frame and the frames a second before and after a word and what the player does after it.</summary>
    private void Measure(GameDriver game, string name, string word, Action play)
    {
        game.Wait(Settling.TotalSeconds);
        var before = FramesOver(game, FrameRateSpan);
        (mLongestFrame, mMostMemory) = (0, 0);
        using (var self = Process.GetCurrentProcess())
        {
            game.Report($"{name}.resident_before_mb", self.WorkingSet64 / (1024.0 * 1024));
        }

        if (word.Length > 0)
        {
            File.AppendAllText(WordsFile, word + "\n");
        }

        var clock = Stopwatch.StartNew();
        var frames = mFrames;
        play();
        game.Report($"{name}.seconds", clock.Elapsed.TotalSeconds);
        game.Report($"{name}.fps_during", (mFrames - frames) / clock.Elapsed.TotalSeconds);
        game.Report($"{name}.longest_frame_s", mLongestFrame);
        game.Report($"{name}.most_resident_mb", mMostMemory / (1024.0 * 1024));
        game.Report($"{name}.fps_before", before);
        game.Report($"{name}.fps_after", FramesOver(game, FrameRateSpan));
        game.Report($"{name}.load_average", LoadAverage());
    }

    private void Attack(GameDriver game, string name, string word, double seconds, Func<bool>? done = null)
    {
        game.Wait(Settling.TotalSeconds);
        var before = FramesOver(game, FrameRateSpan);
        (mLongestFrame, mMostMemory) = (0, 0);
        File.AppendAllText(WordsFile, word + "\n");
        game.TryWaitUntil(done ?? (() => false), seconds);
        game.Wait(Settling.TotalSeconds);
        game.Report($"{name}.longest_frame_s", mLongestFrame);
        game.Report($"{name}.most_resident_mb", mMostMemory / (1024.0 * 1024));
        game.Report($"{name}.fps_before", before);
        game.Report($"{name}.fps_after", FramesOver(game, FrameRateSpan));
        game.Report($"{name}.load_average", LoadAverage());
    }

    /// <summary>The frames a second that the game draws over the next <paramref name="seconds"/>.</summary>
    private double FramesOver(GameDriver game, double seconds)
    {
        var start = mFrames;
        var clock = Stopwatch.StartNew();
        game.Wait(seconds);
        return (mFrames - start) / clock.Elapsed.TotalSeconds;
    }

    /// <summary>Whether KELM_HOSTILE_ATTACKS, a list split by commas, names the attack; all when it is not set.</summary>
    private static bool IsChosen(string attack) =>
        Environment.GetEnvironmentVariable("KELM_HOSTILE_ATTACKS") is not { } chosen
        || chosen.Split(',').Contains(attack);

    private void OnFrame()
    {
        mFrames++;
        mLongestFrame = Math.Max(mLongestFrame, mFrame.Elapsed.TotalSeconds);
        mFrame.Restart();
        using var self = Process.GetCurrentProcess();
        mMostMemory = Math.Max(mMostMemory, self.WorkingSet64);
    }

    private static double LoadAverage() =>
        double.Parse(
            File.ReadAllText("/proc/loadavg").Split(' ')[0],
            System.Globalization.CultureInfo.InvariantCulture
        );
}
