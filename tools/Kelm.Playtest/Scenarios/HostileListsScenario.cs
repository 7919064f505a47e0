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
    private double mLongestFrame;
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

    private void Attack(GameDriver game, string name, string word, double seconds, Func<bool>? done = null)
    {
        game.Wait(Settling.TotalSeconds);
        (mLongestFrame, mMostMemory) = (0, 0);
        File.AppendAllText(WordsFile, word + "\n");
        game.TryWaitUntil(done ?? (() => false), seconds);
        game.Wait(Settling.TotalSeconds);
        game.Report($"{name}.longest_frame_s", mLongestFrame);
        game.Report($"{name}.most_resident_mb", mMostMemory / (1024.0 * 1024));
        game.Report($"{name}.load_average", LoadAverage());
    }

    /// <summary>Whether KELM_HOSTILE_ATTACKS, a list split by commas, names the attack; all when it is not set.</summary>
    private static bool IsChosen(string attack) =>
        Environment.GetEnvironmentVariable("KELM_HOSTILE_ATTACKS") is not { } chosen
        || chosen.Split(',').Contains(attack);

    private void OnFrame()
    {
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
