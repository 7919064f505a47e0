using Google.Protobuf;
using Gprotosync;
using Kelm.Data;
using ProtoComm;
using ProtoPkg;
using RES;
using static Kelm.Game.EEventType;
using static ProtoComm.BattleAgainStatus;

namespace Kelm.Playtest;

/// <summary>
/// Opens the screens that frame an online battle, upright and turned: the found match, the loading, the start banners,
/// the scoreboard, both scores and the result page with every state of the vote to play again, and asks that each
/// one's words fit.
/// </summary>
internal sealed class SettleScreensScenario : Scenario
{
    private static BattleSystem Mirror => BattleSystem.Instance;
    private static EventMgr Events => EventMgr.Instance;

    protected override void Play(GameDriver game)
    {
        game.SignIn();
        game.Do(PrepareBattleMgr.Instance.StartBattle);
        game.WaitUntil(() => MatchBattleSystem.Instance.State == EBattleState.BattleStateFight, "the fight", 60);
        // The call to fight comes after the opening flight, and the found match must not meet it.
        game.TryWaitUntil(() => game.IsOpen(EViewType.ViewBattleStart), 10);
        game.WaitForClose(EViewType.ViewBattleStart);
        var self = PlayerSystem.Instance.GetUID();
        var flag = Mirror.GetFighterData(self)?.TeamFlag ?? 0;
        var mates = Mirror.GetBattleData()?.Fighters.Where(fighter => fighter.TeamFlag == flag && fighter.Uid != self);
        ulong[] team = [self, .. mates?.Select(fighter => fighter.Uid) ?? []];
        // The mates vote as players of a team would: a robot has no say in another battle, and the page shows it none.
        foreach (var mate in mates ?? [])
        {
            mate.IsRobot = false;
        }
        game.Do(() => SetSettlement(flag, self));

        foreach (
            var (layout, turn) in new[]
            {
                (BattleLayoutType.Vertical, "portrait"),
                (BattleLayoutType.Horizontal, "landscape"),
            }
        )
        {
            game.Do(() => Mirror.BattleLayoutMgr?.ApplyLayoutType((int)layout));
            game.Wait(1);
            ShowEntry(game, turn, flag);

            ShowBattle(game, turn);
            ShowScore(game, turn);
            ShowSettlement(game, turn, team);
            // The battle runs on under the pages, and a longer look at them would move the hero against which the next
            // turn's banners are checked, or start a crystal's flight under a page: the last page of all takes it, laid
            // out as in either turn.
            ShowDefeat(game, turn, team, flag, self, watchesTheMoves: layout == BattleLayoutType.Horizontal);
        }
        game.ExpectCleanLook();

        game.ExpectNoErrors();
    }

    private static void ShowEntry(GameDriver game, string turn, int flag)
    {
        game.Do(() => Events.Dispatch(CreateMatchSucessCountdown));
        game.WaitForScreen(EViewType.ViewMatchSucessCountdown);
        game.Shot($"{turn}-found", settleSeconds: 1);
        game.Do(() => Events.Dispatch(CloseMatchSucessCountdown));

        var fighters = Mirror.GetBattleData()?.Fighters ?? [];
        var progress = fighters.Select(
            (fighter, i) => new ReportLoadingItem { Uid = fighter.Uid, LoadingValue = i * 20 }
        );
        game.Do(() =>
        {
            Events.Dispatch(CreateBattleLoading, Mirror.GetBattleData(), flag);
            Events.Dispatch(UpdateBattleLoading, progress.ToList());
        });
        game.WaitForScreen(EViewType.ViewBattleLoading);
        game.ExpectEqual(6, game.FindAll("battle_loading_item").Count, "the loading screen's cards");
        game.Shot($"{turn}-loading");
        game.Do(() => Events.Dispatch(CloseBattleLoading));
    }

    private static void ShowBattle(GameDriver game, string turn)
    {
        game.Do(() => Events.Dispatch(CreateBattleStartTips));
        game.WaitForScreen(EViewType.ViewBattleStartTips);
        game.Shot($"{turn}-tips");
        game.Do(() => Events.Dispatch(CloseBattleStartTips));
        game.WaitForClose(EViewType.ViewBattleStartTips);

        game.Do(() => Events.Dispatch(CreateBattleStart));
        game.WaitForScreen(EViewType.ViewBattleStart);
        game.Shot($"{turn}-start", settleSeconds: 0.4);
        var (band, hero) = (game.WaitForNode("fx_battle_start/band"), game.OwnHeroBounds());
        game.Expect(
            !GameDriver.BoundsOf(band).Overlaps(hero),
            $"the call to fight ({GameDriver.BoundsOf(band)}) clear of the own hero ({hero}, {turn})"
        );
        game.WaitForClose(EViewType.ViewBattleStart);

        game.Do(() => Events.Dispatch(CreateBattleStatistics));
        game.WaitForScreen(EViewType.ViewBattleStatistics);
        game.Shot($"{turn}-scoreboard");
        game.Tap("battle_statistics/btnClose");
        game.WaitForClose(EViewType.ViewBattleStatistics);
    }

    private static void ShowScore(GameDriver game, string turn)
    {
        // The time-up banner turns the screen upright before it opens the score, which is made for an upright screen.
        game.Do(() => Events.Dispatch(CreateBattleTimeFinish));
        game.WaitForText(LanMgr.Instance.Format("battle_time_finish"));
        game.Shot($"{turn}-time-up", settleSeconds: 0.2);
        game.WaitForScreen(EViewType.ViewScoreSettlement);
        game.ExpectEqual(
            EScreenOrientationType.Portrait,
            OrientationAdaptMgr.Instance.OrientationType,
            "the orientation of the score"
        );
        game.Shot($"{turn}-score", settleSeconds: 5);
        game.Do(() => Events.Dispatch(CloseScoreSettlement));
        game.Do(() => Events.Dispatch(CreateScoreSettlement, 1500, 0, true));
        game.Shot($"{turn}-victory", settleSeconds: 5);
        game.Do(() => Events.Dispatch(CloseScoreSettlement));
    }

    private static void ShowSettlement(GameDriver game, string turn, ulong[] team)
    {
        Vote(game, team, Invalid, Invalid, Invalid);
        game.Do(() => Events.Dispatch(CreateSettlement));
        game.WaitForScreen(EViewType.ViewSettlement);
        game.Shot($"{turn}-settlement", settleSeconds: 1.5);
        ExpectBadgesByTheirOwnNames(game, turn);
        // The bonus's count is a part of its pill, not a mark hung off its corner.
        var (pill, count) = (
            GameDriver.BoundsOf(game.Find("btnExtraRank")!),
            GameDriver.BoundsOf(game.Find("btnExtraRank/badge")!)
        );
        game.Expect(
            pill.Min.X <= count.Min.X
                && pill.Min.Y <= count.Min.Y
                && count.Max.X <= pill.Max.X
                && count.Max.Y <= pill.Max.Y,
            $"the bonus's count ({count}) within its pill ({pill}, {turn})"
        );
        game.Tap("btnExtraRank");
        game.Shot($"{turn}-extra-rank");
        game.Tap("btnExtraRankTipsBg");
        game.Tap("btnAddFriend");
        game.WaitForScreen(EViewType.ViewFriendRequest);
        game.Shot($"{turn}-add-friend");
        game.Tap("friend_request/btnClose");
        game.WaitForClose(EViewType.ViewFriendRequest);

        Vote(game, team, Confirm, Invalid, Confirm);
        game.WaitForNode("waitTeamerRect");
        game.Shot($"{turn}-again-waiting");
        ShowQuestsBesideCountdown(game, turn);
        Vote(game, team, Leave, Invalid, Confirm);
        game.WaitForNode("btnAgainDisableRect");
        game.Shot($"{turn}-again-left");
        ExpectVotesInWords(game, turn);
        game.Do(() => Events.Dispatch(CloseSettlement));
        game.WaitForClose(EViewType.ViewSettlement);
    }

    /// <summary>The quests that the battle moved on take their line under the earnings beside the running countdown.</summary>
    private static void ShowQuestsBesideCountdown(GameDriver game, string turn)
    {
        var quests = PlayerSystem.Instance.GetPlayerInfo()?.QuestSystemInfo.QuestInfoMap.Keys.Take(2).ToList() ?? [];
        game.Expect(quests.Count == 2, $"two quests to advance ({turn})");
        foreach (var quest in quests)
        {
            game.Do(() => Events.Dispatch(AddQuestDetailsItem, quest, 1, 0));
        }
        game.WaitForNode("game_quest_details_line");
        game.Shot($"{turn}-again-quests");
        var (line, countdown) = (game.WaitForNode("game_quest_details_line"), game.WaitForNode("countDownTime"));
        game.Expect(
            !GameDriver.Crosses(GameDriver.BoundsOf(line), GameDriver.LettersOf(countdown.GetComponent<Text>()!)),
            $"the quests' line clear of the countdown ({turn})"
        );
        game.Do(() => Events.Dispatch(CloseQuestDetails));
        game.WaitForClose(EViewType.ViewQuestDetails);
    }

    // Each player's stand on playing again is a state, not a control: it says itself in words and takes no touch.
    private static void ExpectVotesInWords(GameDriver game, string turn)
    {
        var states = new (string Node, string Words)[]
        {
            ("battleAgainStateWaitting", "settlement_again_waiting"),
            ("battleAgainStateConfirm", "settlement_again_confirm"),
            ("battleAgainStateLeave", "settlement_again_leave"),
        };
        foreach (var (node, words) in states)
        {
            var shown = game.FindAll(node);
            game.Expect(shown.Count > 0, $"a player's \"{node}\" in sight ({turn})");
            foreach (var state in shown)
            {
                var text = LanMgr.Instance.GetText(words);
                game.Expect(
                    state.GetComponentsInChildren<Text>().Any(label => label.Value == text),
                    $"\"{node}\" to say \"{text}\" ({turn})"
                );
                game.Expect(state.GetComponentInParent<Control>() is null, $"\"{node}\" to take no touch ({turn})");
            }
        }

        // The own tag hangs under the trophies: it must read as the choice still open, not as trophies being worked out.
        var unanswered = LanMgr.Instance.GetText("settlement_again_waiting");
        game.Expect(
            unanswered?.Contains("again", StringComparison.OrdinalIgnoreCase) == true,
            $"the unanswered tag, \"{unanswered}\", to name the choice of playing again ({turn})"
        );
    }

    /// <summary>
    /// The heroes on the result page move on in a loop, swinging their props, which a shot catches at one moment only:
    /// the page reads clean through more than a whole loop.
    /// </summary>
    private static void ExpectCleanThroughTheMoves(GameDriver game, string page)
    {
        const double MoreThanALoop = 1;
        var faults = new SortedSet<string>();
        game.TryWaitUntil(
            () =>
            {
                faults.UnionWith(game.FaultsOfLook());
                return false;
            },
            MoreThanALoop
        );
        game.ExpectEqual("", string.Join("; ", faults), $"a clean look on {page} while the heroes move");
    }

    /// <summary>
    /// A defeat without a chest, whose first showings explain the gauge of defeats with a tip, and whose best fighter is
    /// a team-mate, so that a side seat shows its badge beside its crowns and its friend button.
    /// </summary>
    private static void ShowDefeat(
        GameDriver game,
        string turn,
        ulong[] team,
        int flag,
        ulong self,
        bool watchesTheMoves
    )
    {
        var best = team.Length > 1 ? team[1] : self;
        game.Do(() =>
        {
            Mirror.SettlementDataSystem?.SetBattleStatistics(
                new()
                {
                    WinTeamFlag = flag == 1 ? 2 : 1,
                    RedMvpUid = best,
                    BlueMvpUid = best,
                }
            );
            Mirror.SettlementDataSystem?.SetRankSettlement(
                new()
                {
                    RankGradeId = PlayerSystem.Instance.RankGradeSystem?.RankGradeInfo()?.CurRankGradeId ?? 1,
                    AwardRankExp = -12,
                    LoseTimes = 1,
                }
            );
        });
        Vote(game, team, Invalid, Invalid, Invalid);
        game.Do(() => Events.Dispatch(CreateSettlement));
        game.WaitForScreen(EViewType.ViewSettlement);
        game.WaitForNode("rectLoseChestTips");
        game.Shot($"{turn}-defeat", settleSeconds: 1.5);
        if (watchesTheMoves)
        {
            ExpectCleanThroughTheMoves(game, $"{turn}-defeat");
        }
        ExpectBadgesByTheirOwnNames(game, turn);
        ExpectChestTipBesideItsChest(game, turn);

        // The tip is the result page's own, and stays under the sheet of a dialog opened over the page.
        game.Tap("btnAddFriend");
        game.WaitForScreen(EViewType.ViewFriendRequest);
        game.Shot($"{turn}-defeat-add-friend");
        game.Tap("friend_request/btnClose");
        game.WaitForClose(EViewType.ViewFriendRequest);
        game.Do(() => Events.Dispatch(CloseSettlement));
        game.WaitForClose(EViewType.ViewSettlement);
        game.Do(() => SetSettlement(flag, self));
    }

    /// <summary>
    /// Asks that the defeat's tip points at its chest with its tail and leaves the chest, the gold beside it, the name
    /// plates and the buttons in sight: it stood over the chest's top, and only the bottom of the gauge showed under it.
    /// </summary>
    private static void ExpectChestTipBesideItsChest(GameDriver game, string turn)
    {
        const float Room = 4;
        var tip = game.Find("rectLoseChestTips")!;
        var (bubble, tail, chest) = (
            GameDriver.BoundsOf(tip),
            GameDriver.BoundsOf(game.Find("rectLoseChestTips/tail")!),
            GameDriver.BoundsOf(game.Find("imgLoseChest")!)
        );
        // The tail hangs from the bubble's bottom, its point lowest.
        game.Expect(
            chest.Contains(new(tail.Center.X, tail.YMin + 1)),
            $"the chest tip's tail ({tail}) on its chest ({chest}, {turn})"
        );
        var room = Rect.FromMinMax(
            bubble.Min - new Vector2(Room, Room) * GameDriver.UnitSize(),
            bubble.Max + new Vector2(Room, Room) * GameDriver.UnitSize()
        );
        var plates = game.FindAll("textPlayerName").Select(name => name.Parent as RectTransform ?? name);
        var others = new[] { "imgLoseChest", "rectGoldNode", "btnExit", "btnAgain" }
            .SelectMany(game.FindAll)
            .Concat(plates);
        foreach (var other in others)
        {
            var bounds = GameDriver.BoundsOf(other);
            game.Expect(
                !GameDriver.Crosses(bounds, room),
                $"the chest tip ({bubble}) {Room} units clear of {other.Name} ({bounds}, {turn})"
            );
        }
    }

    /// <summary>
    /// Asks that no seat's badge, crowns or friend button stands level with another seat's name and near it, where it
    /// reads as that player's: with the mates a step higher than the player, a mate's badge stood beside the player's
    /// name.
    /// </summary>
    private static void ExpectBadgesByTheirOwnNames(GameDriver game, string turn)
    {
        const float Apart = 48;
        string[] badges = ["rectMvp", "rectSMvp", "btnAddFriend", "alreadyApplyFriend"];
        var seats = Enumerable
            .Range(0, 3)
            .Select(i => $"selfHeroItemParentList_{i}")
            .Where(seat => game.Find($"{seat}/textPlayerName") is not null)
            .ToList();
        foreach (var seat in seats)
        {
            var marks = badges
                .SelectMany(badge => game.FindAll($"{seat}/{badge}"))
                .Concat(game.FindAll($"{seat}/textPlayerCrown").Select(Holder))
                .ToList();
            foreach (var other in seats.Where(other => other != seat))
            {
                var name = GameDriver.BoundsOf(Holder(game.Find($"{other}/textPlayerName")!));
                foreach (var bounds in marks.Select(GameDriver.BoundsOf))
                {
                    var isLevel = bounds.YMin < name.YMax && name.YMin < bounds.YMax;
                    var gap = MathF.Max(bounds.XMin - name.XMax, name.XMin - bounds.XMax);
                    game.Expect(
                        !isLevel || gap >= Apart,
                        $"{seat}'s row ({bounds}) not level with {other}'s name ({name}) {gap} away ({turn})"
                    );
                }
            }
        }

        // The plate or chip that a label stands on.
        static RectTransform Holder(RectTransform label) => label.Parent as RectTransform ?? label;
    }

    /// <summary>A victory with something of every kind: experience, both rank tags, three cards and a chest.</summary>
    private static void SetSettlement(int flag, ulong self)
    {
        var settlement = new RankSettlement
        {
            RankGradeId = PlayerSystem.Instance.RankGradeSystem?.RankGradeInfo()?.CurRankGradeId ?? 1,
            AwardRankExp = 15,
            ExtraRankExp = 5,
            AwardChestId = Table.Instance.m_ChestProp.Keys.FirstOrDefault(),
            RoleExpChange =
            {
                new SettlementRoleExpChange { ChangeType = (int)RoleExpChangeType.Total, RoleExp = 120 },
                new SettlementRoleExpChange { ChangeType = (int)RoleExpChangeType.Settlement, RoleExp = 100 },
                new SettlementRoleExpChange { ChangeType = (int)RoleExpChangeType.MvpAward, RoleExp = 20 },
            },
        };
        foreach (var card in Mirror.GetFighterData(self)?.InitSkills ?? [])
        {
            settlement.SkillCard.Add(new RankSettlementSkillCard { SkillCardId = card, RankExpChange = 7 });
        }

        var data = Mirror.SettlementDataSystem;
        data?.SetSelfTeamFlag(flag);
        data?.SetBattleStatistics(
            new()
            {
                WinTeamFlag = flag,
                RedMvpUid = self,
                BlueMvpUid = self,
            }
        );
        data?.SetRankSettlement(settlement);
    }

    private static void Vote(GameDriver game, ulong[] team, params BattleAgainStatus[] answers)
    {
        var battle = new LastBattleInfo { BattleUid = 1 };
        foreach (var (uid, answer) in team.Zip(answers))
        {
            battle.FighterInfoMap[uid] = new() { Uid = uid, Status = (int)answer };
        }

        var patch = new SyncRecord
        {
            SyncPath = new() { SyncPos = { new SyncPos { Tag = 3 } } },
            MergeBytes = new FightDataInfo { LastBattleInfo = battle }.ToByteString(),
            SyncTag = { 9 },
        };
        game.Do(() => PlayerSystem.Instance.UpdatePlayerInfo(new() { SyncInfo = new() { SyncRecord = { patch } } }));
    }
}
