/*
 * Plays a new player's first day online: matches until the first rank reward is due, then the
 * chest, quests, rank reward, mail, profile and rankings, and last a restart that must bring it
 * all back. The order matters, as the matches supply the chest and finish the quests that the
 * later steps claim. Checks read the live player record through Record, Rank and Gold, and most
 * claims are proved by gold that has risen since a note taken before the tap. Chests and renaming
 * go through helpers shared with RewardScreensScenario.
 */
using ProtoComm;

namespace Kelm.Playtest;

/// <summary>A first day: a victory, its chest, every kind of award, a new name and the rankings, all kept over a restart.</summary>
internal sealed class ProgressionScenario : Scenario
{
    private const double LongestBattle = 600;
    /// <summary>
    /// The check runs before each match, so ten may be played and an eleventh is refused.
    /// </summary>
    private const int MostMatches = 10;
    private const int FirstRankReward = 30;
    /// <summary>
    /// A portrait's id, counted from 1; in the list of portraits it stands at index 2.
    /// </summary>
    private const int ChosenPortrait = 3;
    private const string NewName = "Acorn Ace";

    public override bool RunsWithTests => false;

    /// <summary>
    /// Looked up afresh at each use, so it follows the change of record over a restart. Without
    /// player info it is an empty record, not null.
    /// </summary>
    private static PlayerInfo Record => PlayerSystem.Instance.GetPlayerInfo() ?? new();
    private static RankGradeInfo Rank => Record.FightDataInfo.RankGradeInfo;
    private static long Gold => Record.CurrencySystemInfo.CurrencyMap[(int)RES.CurrencyType.Gold];

    protected override void Play(GameDriver game)
    {
        game.SignIn();
        game.ExpectEqual(1, Record.RoleInfo.CumulativeLoginInfo.AlreadyGetAwardDays, "the login awards claimed");

        for (var played = 0; Rank.MaxRankGradeExp < FirstRankReward; played++)
        {
            game.Expect(played < MostMatches, "the matches bring the first rank reward");
            PlayMatch(game);
        }
        // The loop above looks only at rank points, so the victory is checked apart from them.
        game.Expect(Record.FightDataInfo.BattleInfo.WinTotalCount > 0, "a match was won");

        OpenChest(game);
        ClaimQuests(game);
        ClaimRankReward(game);
        ClaimMail(game);
        EditProfile(game);
        FindSelfInRankings(game);

        // Taken before the restart and compared by value after the second sign-in, so anything
        // that was held only in memory shows up as a difference.
        var before = Earnings();
        game.Restart();
        game.SignIn();
        game.ExpectEqual(before, Earnings(), "what was earned, after a restart");
        game.ExpectEqual(
            (NewName, ChosenPortrait),
            (Record.RoleInfo.Nickname, Record.RoleInfo.PortraitId),
            "the profile"
        );
    }

    /// <summary>
    /// The parts are borrowed from the live record, so the clone is what freezes them; without it
    /// later changes would alter the earlier snapshot too. Of the fight data only the rank is
    /// taken.
    /// </summary>
    private static PlayerInfo Earnings() =>
        new PlayerInfo
        {
            CurrencySystemInfo = Record.CurrencySystemInfo,
            HeroSystemInfo = Record.HeroSystemInfo,
            ChestSystemInfo = Record.ChestSystemInfo,
            QuestSystemInfo = Record.QuestSystemInfo,
            MailSystemInfo = Record.MailSystemInfo,
            FightDataInfo = new() { RankGradeInfo = Rank },
        }.Clone();

    // The player stays idle, so a robot takes the hero over.
    private static void PlayMatch(GameDriver game)
    {
        game.Tap("btnMatch");
        game.WaitForScreen(EViewType.ViewScoreSettlement, LongestBattle);
        game.Wait(3);
        game.Tap("score_settlement/btnClose");
        game.Tap("btnExit");
        game.WaitForState(EGameState.Main);
        // The main state can be reached with the loading view still up, so its closing is awaited
        // before any awards are dismissed.
        game.WaitForClose(EViewType.ViewLoading);
        game.DismissAwards();
    }

    private static void OpenChest(GameDriver game)
    {
        // Takes the lowest occupied slot and so needs at least one chest; Min throws on an empty
        // map. The gold is noted now to be compared after the opening.
        var (slot, gold) = (Record.ChestSystemInfo.ChestInfoMap.Keys.Min(), Gold);
        TapSlot();
        game.Shot("chest-locked");
        game.Tap("btnUnlock");
        game.WaitUntil(() => Slot()?.Status == (int)ChestStatus.Unlocking, "the chest to start unlocking");
        TapSlot();
        game.Shot("chest-unlocking");
        game.Tap("chest_info/btnClose");

        // The subtraction comes before the fallback: with an unlock time of 5000 and a server time
        // of 4400 the clock moves on 600 seconds, and with no chest in the slot it moves 0.
        game.AdvanceClock(
            TimeSpan.FromSeconds(Slot()?.UnlockedTimestamp - (long)PlayerSystem.Instance.GetSeverTimeStamp() ?? 0)
        );
        game.Wait(3);
        TapSlot();
        RewardScreensScenario.TapThroughChest(game, "chest");
        game.Expect(Slot() is null && Gold > gold, "the opened chest paid and left its slot");

        // Looked up anew at each call, so it shows the chest's present state, and null once the
        // chest has left its slot.
        ChestInfo? Slot() => Record.ChestSystemInfo.ChestInfoMap.GetValueOrDefault(slot);
        // Slots count from 1 and the found items from 0, so slot 1 is item 0.
        void TapSlot() => game.Tap(game.FindAll("chest_item")[slot - 1]);
    }

    private static void ClaimQuests(GameDriver game)
    {
        game.Tap("btnActiveBox");
        game.Shot("quests-finished");
        // One claim for each quest, counted before the first, so a map that changes as quests are
        // claimed does not alter the number of turns. Each quest must be finished by now, or a
        // button will be missing.
        for (var claims = Record.QuestSystemInfo.QuestInfoMap.Count; claims > 0; claims--)
        {
            Claim(game, () => game.Tap("btnGetAward"), "a quest");
        }

        game.Shot("quests-claimed");

        // This does not go through Claim, which waits for the asset popup: the score chest opens
        // on the chest screens instead.
        var gold = Gold;
        game.Tap("btnGetScoreChestAward");
        RewardScreensScenario.TapThroughChest(game, "score-chest");
        game.Expect(Gold > gold, "the score chest paid");
        game.Tap("game_quest/btnClose");
    }

    private static void ClaimRankReward(GameDriver game)
    {
        game.Tap("btnRankGrade");
        game.Shot("road-claimable");
        // Takes the last reward that can be claimed; the check below then wants exactly one in the
        // claimed list.
        game.Tap(game.FindAll("goCanGetAward")[^1]);
        game.DismissAwards();
        game.Expect(Rank.AlreadyAwardRankGradeExp.Count == 1, "the rank reward was claimed");
        game.Shot("road-claimed");
        game.Tap("rank_grade/btnClose");
    }

    private static void ClaimMail(GameDriver game)
    {
        game.Tap("btnFunction02");
        game.Tap("btnMail");
        game.TapText(LanMgr.Instance.Format("mail_welcome_title"));
        game.Shot("mail-open");
        ExpectCoveredOrWhole(game, "game_mail/title", "game_mail_details/popup");
        Claim(game, () => game.Tap("btnGet"), "the mail");
        game.Shot("mail-read");
        game.Tap("game_mail/btnClose");
    }

    /// <summary>A pop-up over another leaves the lower one's title whole in sight, or hides it all.</summary>
    private static void ExpectCoveredOrWhole(GameDriver game, string title, string cover)
    {
        var letters = GameDriver.LettersOf(game.WaitForNode(title).GetComponent<Text>()!);
        var panel = GameDriver.BoundsOf(game.WaitForNode(cover));
        var hidden = letters.Intersect(panel);
        // The part of the title's area that lies under the panel. For letters of 200 by 40 with
        // 100 by 40 covered it is 4000 / 8000 = 0.5, which fails; below 0.01 or above 0.99 passes.
        var share = hidden.Width * hidden.Height / (letters.Width * letters.Height);
        game.Expect(
            share is < 0.01f or > 0.99f,
            $"{title} whole or hidden under {cover}, but {share:P0} of it is under it"
        );
    }

    /// <summary>
    /// The tap is passed in so that the gold can be noted before it. Only rewards that include gold
    /// and come up in the asset popup can be claimed this way.
    /// </summary>
    private static void Claim(GameDriver game, Action tap, string what)
    {
        var gold = Gold;
        tap();
        game.WaitForScreen(EViewType.ViewAssetPopup);
        game.DismissAwards();
        game.Expect(Gold > gold, $"{what} paid");
    }

    private static void EditProfile(GameDriver game)
    {
        game.Tap("btnPlayerInfo");
        game.Tap("btnHead");
        game.WaitForScreen(EViewType.ViewChangeHead);
        game.Tap(game.FindAll("player_info_head_item")[ChosenPortrait - 1]);
        game.WaitForText(LanMgr.Instance.Format("player_info_change_head_success"));

        RewardScreensScenario.Rename(game, NewName);
        game.WaitForText(LanMgr.Instance.Format("player_info_change_name_success"));
        game.Shot("profile");
        // A second try right after the rename has to show the remaining-time text, so this must
        // follow the successful one.
        game.Tap("btnModifNameAndSex");
        game.WaitForNode("textRemainText");
        game.Shot("rename-too-soon");
        game.Tap("btnColse");
        game.Tap("player_info/btnClose");
    }

    private static void FindSelfInRankings(GameDriver game)
    {
        game.Tap("btnFunction02");
        game.Tap("btnRank");
        // The player's own row at the bottom is awaited first, since the tap that follows goes to
        // it and should bring the same player into view in the list.
        game.WaitForNode("rectBottom/rank_item");
        game.Tap("btnSelfInfo");
        game.Reach(game.WaitForNode("svPlayerRank/rectSelfBg"));
        game.Shot("rankings-self");
        game.Tap("rank/btnClose");
    }
}
