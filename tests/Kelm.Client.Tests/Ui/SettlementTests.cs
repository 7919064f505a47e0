/*
 * Plays an online battle up to the fight, then hands the settlement system a defeat, so every test
 * starts from a lost battle whose result page is not yet open. Vote feeds the team's answers in as
 * a change to the player's record, and Open shows the page; whether votes come before or after
 * Open is what several tests turn on. The tests read the page by node name and read the way out
 * from the match state.
 */
using Kelm.Playtest;
using ProtoComm;
using static ProtoComm.BattleAgainStatus;

namespace Kelm.Client.Tests;

/// <summary>The result page over an online battle that is cut short, with the teammates' votes played by the test.</summary>
public sealed class SettlementTests : IDisposable
{
    /// <summary>
    /// The wait the tests hold the page to: still waiting after 14 seconds and gone within 2 more.
    /// </summary>
    private const double VoteSeconds = 15;

    private readonly GameDriver mGame = new();
    /// <summary>
    /// The grade test changes this object after the constructor has handed it over, so it relies on
    /// the page reading this very instance.
    /// </summary>
    private readonly RankSettlement mSettlement = new()
    {
        RankGradeId = 1,
        AwardRankExp = -12,
        LoseTimes = 1,
    };
    /// <summary>
    /// The player comes first and the mates follow. Vote pairs its answers with this order, and the
    /// name test picks its best player by index.
    /// </summary>
    private readonly ulong[] mTeam;
    private int mAgainAnswers;

    /// <summary>
    /// The order matters: the fighters and their team flags are read from the running battle, so
    /// the fight must have begun first.
    /// </summary>
    public SettlementTests()
    {
        mGame.SignIn();
        mGame.Do(PrepareBattleMgr.Instance.StartBattle);
        mGame.WaitUntil(() => MatchBattleSystem.Instance.State == EBattleState.BattleStateFight, "the fight", 60);
        mGame.Wait(5);
        var (mirror, self) = (BattleSystem.Instance, PlayerSystem.Instance.GetUID());
        // The winner set below is 3 - flag: 2 for flag 1 and 1 for flag 2, which holds only while
        // the two sides are numbered 1 and 2.
        var flag = mirror.GetFighterData(self)?.TeamFlag ?? 0;
        var mates = mirror.GetBattleData()?.Fighters.Where(fighter => fighter.TeamFlag == flag && fighter.Uid != self);
        mTeam = [self, .. mates?.Select(fighter => fighter.Uid) ?? []];
        mirror.SettlementDataSystem?.SetSelfTeamFlag(flag);
        // The other side won.
        mirror.SettlementDataSystem?.SetBattleStatistics(new() { WinTeamFlag = 3 - flag });
        mirror.SettlementDataSystem?.SetRankSettlement(mSettlement);
    }

    private static bool HasLeft => MatchBattleSystem.Instance.State == EBattleState.Non;

    /// <summary>
    /// The page is opened four times over the same defeat; the tip must appear three times and stay
    /// away the fourth. The tip's position is checked twice per round, in the full layout and with
    /// the chest alone.
    /// </summary>
    [Fact]
    public void A_defeat_shows_the_loss_and_counts_towards_a_chest_with_a_tip_only_the_first_times()
    {
        Vote(Invalid, Invalid, Invalid);
        var faults = new List<string>();
        // The query is lazy: the four rounds run only when the first assert spreads it, and only
        // then does the fault list fill. Checking the faults earlier would check an empty list,
        // and enumerating twice would play four more rounds.
        var tips = Enumerable
            .Range(0, 4)
            .Select(_ =>
            {
                mGame.Do(() => EventMgr.Instance.Dispatch(EEventType.CloseSettlement));
                Open();
                mGame.Wait(1);
                faults.AddRange(FaultsOfTheTip());
                // As in the tutorial, where the chest stands alone in the middle.
                mGame.Do(() =>
                {
                    UIUtils.SetActive(mGame.Find("rectExpNode"), false);
                    UIUtils.SetActive(mGame.Find("rectGoldNode"), false);
                });
                // Gives the layout time to move the chest before the tip is measured again.
                mGame.Wait(0.5);
                faults.AddRange(FaultsOfTheTip());
                return mGame.Find("rectLoseChestTips") is not null;
            });

        Assert.Equal([true, true, true, false], [.. tips]);
        Assert.Empty(faults);
        Assert.Equal("-12", mGame.TextOf("textRankExp"));
        Assert.NotNull(mGame.Find("rectResultFailed"));
        Assert.Equal(0.5f, mGame.Find("imgLoseChest")?.GetComponent<Image>()?.FillAmount);
        mGame.ExpectNoErrors();
    }

    /// <summary>
    /// Both mates are robots and their votes say Leave, yet only the player's own state node may
    /// appear, still waiting.
    /// </summary>
    [Fact]
    public void Robot_team_mates_have_no_say_in_another_battle()
    {
        Vote(Invalid, Leave, Leave);
        Open();
        mGame.Wait(1);

        var robots = BattleSystem
            .Instance.GetBattleData()
            ?.Fighters.Count(fighter => fighter.IsRobot && mTeam.Contains(fighter.Uid));
        Assert.Equal(2, robots);
        Assert.Single(mGame.FindAll("battleAgainStateNode"));
        Assert.Single(mGame.FindAll("battleAgainStateWaitting"));
        Assert.Empty(mGame.FindAll("battleAgainStateLeave"));
    }

    /// <summary>
    /// The player confirms, one mate never answers and one leaves. The missing answer holds the
    /// page until the time runs out, and the player then goes on with automatic matching switched
    /// on.
    /// </summary>
    [Fact]
    public void A_player_who_wants_another_battle_waits_for_the_team_only_so_long()
    {
        Vote(Invalid, Invalid, Leave);
        Open();
        Vote(Confirm, Invalid, Leave);
        mGame.Wait(VoteSeconds - 1);
        Assert.NotNull(mGame.Find("waitTeamerRect"));

        mGame.WaitUntil(() => HasLeft, "the vote's end", 2);
        Assert.True(PlayerSystem.Instance.BattleAgainSystem?.GetAutoMatch());
    }

    [Fact]
    public void A_player_who_does_not_answer_declines_once_and_stays()
    {
        mGame.AllowError("BattleAgain");
        Vote(Invalid, Invalid, Invalid);
        Open();
        Vote(Invalid, Confirm, Invalid);
        // Registered just before the wait, so replies to anything earlier are not counted.
        MsgHandler.Instance.RegisterHandleMsgCallBack(Hear);

        // The five seconds past the limit give a repeated refusal time to show up as a second
        // reply.
        mGame.Wait(VoteSeconds + 5);

        Assert.Equal((1, false), (mAgainAnswers, HasLeft));
    }

    [Fact]
    public void A_vote_that_is_complete_before_the_page_opens_leaves_cleanly()
    {
        // All three have answered before the page exists, so opening it must lead straight out.
        Vote(Confirm, Leave, Confirm);
        Open();
        // This vote arrives after the page has gone and must neither bring it back nor log an
        // error.
        Vote(Invalid, Confirm, Invalid);

        Assert.True(HasLeft);
        Assert.False(mGame.IsOpen(EViewType.ViewSettlement));
        mGame.ExpectNoErrors();
    }

    [Fact]
    public void Without_a_grade_row_or_a_known_reason_the_lines_keep_the_templates_text()
    {
        mGame.AllowError("RankGradeProp is null, rankGradeId = 999");
        // Set before the page opens, together with a change type that has no known reason.
        mSettlement.RankGradeId = 999;
        mSettlement.RoleExpChange.Add(new SettlementRoleExpChange { ChangeType = 7, RoleExp = 30 });
        Vote(Invalid, Invalid, Invalid);
        Open();

        Assert.Equal("", mGame.TextOf("textGoldAwardCount"));
        // Waiting for the nodes proves the experience line was made, so the empty texts are not
        // those of a missing line.
        var reason = mGame.WaitForNode("textReason").GetComponent<Text>();
        var amount = mGame.WaitForNode("textNum").GetComponent<Text>();
        Assert.Equal(("", ""), (reason?.Value, amount?.Value));
    }

    // The best player's badge stands beside the name; the own name keeps its colour, or the player loses sight of it.
    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    public void The_own_name_keeps_its_colour_beside_the_best_player_s_badge(int best)
    {
        var flag = BattleSystem.Instance.GetFighterData(mTeam[0])?.TeamFlag ?? 0;
        // Both sides name the same best player, so the test need not know which colour the own
        // team plays.
        BattleSystem.Instance.SettlementDataSystem?.SetBattleStatistics(
            new()
            {
                WinTeamFlag = 3 - flag,
                BlueMvpUid = mTeam[best],
                RedMvpUid = mTeam[best],
            }
        );
        Vote(Invalid, Invalid, Invalid);
        Open();
        mGame.Wait(1);

        // Seats are looked up by the name they show. A name shown twice throws here, and a missing
        // one throws at the lookup.
        var seats = mGame
            .FindAll("settlement_hero_item")
            .Select(seat => seat.GetComponent<ScriptSettlementHeroItem>())
            .OfType<ScriptSettlementHeroItem>()
            .ToDictionary(seat => seat.textPlayerName.Value);
        var own = seats[BattleSystem.Instance.GetFighterData(mTeam[0])?.NickName ?? ""];
        var mate = seats[BattleSystem.Instance.GetFighterData(mTeam[1])?.NickName ?? ""];
        Assert.Equal(
            (true, own.selfNameColor, false),
            (
                (best == 0 ? own : mate).rectSMvp.SceneObject.ActiveSelf,
                own.textPlayerName.Color,
                mate.textPlayerName.Color == own.selfNameColor
            )
        );
    }

    // The game's listeners outlive its sessions in the process, so the test's own is taken back with the game.
    public void Dispose()
    {
        MsgHandler.Instance.UnregisterHandleMsgCallBack(Hear);
        mGame.Dispose();
    }

    /// <summary>
    /// The result code is ignored, so a refused reply counts as well.
    /// </summary>
    private void Hear(ProtoPkg.CSBody.CsBodyOneofCase command, RetErrorCode result) =>
        mAgainAnswers += command == ProtoPkg.CSBody.CsBodyOneofCase.BattleAgainRsp ? 1 : 0;

    /// <summary>The page's words that the defeat tip lies over, beside its own, and whether it leaves its panel.</summary>
    private IEnumerable<string> FaultsOfTheTip()
    {
        // Without a tip or a page there is nothing to fault, so the fourth round, which shows no
        // tip, adds nothing.
        if (
            mGame.Find("rectLoseChestTips") is not { } tip
            || UIMgr.Instance.GetView(EViewType.ViewSettlement)?.GetRect() is not { } page
        )
        {
            return [];
        }

        var bounds = GameDriver.BoundsOf(tip);
        // Only text with visible letters outside the tip counts, and the overlap must exceed 1 in
        // both directions, so words that merely touch the tip's edge pass.
        var words = page
            .SceneObject.GetComponentsInChildren<Text>()
            .Where(text => text.Value.Trim() != "" && !text.Transform.IsChildOf(tip))
            .Where(text => GameDriver.LettersOf(text).Intersect(bounds) is { Width: > 1, Height: > 1 })
            .Select(text => $"over \"{text.Value}\"");
        // The rewards panel, which holds the chest.
        var within = mGame.Find("rectAwardContent")?.Parent is RectTransform panel
            ? GameDriver.BoundsOf(panel).Intersect(bounds)
            : bounds;
        // The tip is cut to the panel and must lose no more than 1 in either direction: 200 wide
        // cut to 150 is a fault, cut to 199.5 is not. If no panel was found, the uncut bounds are
        // compared with themselves and pass.
        return within.Width < bounds.Width - 1 || within.Height < bounds.Height - 1
            ? words.Append($"past its panel at {bounds}")
            : words;
    }

    private void Open() => mGame.Do(() => EventMgr.Instance.Dispatch(EEventType.CreateSettlement));

    /// <summary>
    /// Each call sends a complete new map, so every member's answer must be given again, even an
    /// unchanged one. Zip stops at the shorter side, and a member without an answer is left out of
    /// the map.
    /// </summary>
    private void Vote(params BattleAgainStatus[] answers)
    {
        var battle = new LastBattleInfo { BattleUid = 1 };
        foreach (var (uid, answer) in mTeam.Zip(answers))
        {
            battle.FighterInfoMap[uid] = new() { Uid = uid, Status = (int)answer };
        }

        var patch = SignedInPlayer.Change("3", new FightDataInfo { LastBattleInfo = battle }, set: [9]);
        mGame.Do(() => PlayerSystem.Instance.UpdatePlayerInfo(new() { SyncInfo = new() { SyncRecord = { patch } } }));
    }
}
