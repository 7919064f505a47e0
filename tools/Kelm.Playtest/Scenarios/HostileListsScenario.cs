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
                game.Report(
                    "friends.esc_closed_s",
                    game.IsOpen(EViewType.ViewFriend) ? -1 : pressed.Elapsed.TotalSeconds
                );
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
        finally
        {
            game.FrameEnded -= OnFrame;
        }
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
