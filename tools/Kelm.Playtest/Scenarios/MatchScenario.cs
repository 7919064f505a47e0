using ProtoComm;
using AssetType = RES.AssetType;

namespace Kelm.Playtest;

/// <summary>
/// Two ranked battles in a row, from the lobby through the settlement and "play again" back to the lobby; the short form
/// plays one.
/// </summary>
internal sealed class MatchScenario : Scenario
{
    private const double LongestBattle = 600;

    private static PlayerInfo Record => PlayerSystem.Instance.GetPlayerInfo() ?? new();

    protected override void Play(GameDriver game)
    {
        game.SignIn();
        game.Tap("btnMatch");
        // Quests looked at during the search make way for the found match.
        game.Tap("btnActiveBox");
        game.WaitForScreen(EViewType.ViewQuest);
        var first = EnterBattle(game, "first");
        WalkAndCast(game);
        new KeyboardPlayer(game).FightUntil(() => false, LongestBattle);
        Settle(game, "first");
        game.ExpectEqual(1, Record.FightDataInfo.BattleInfo.TotalCount, "the battles played");

        // The short form leaves after the first, which a window on a software renderer plays in about a minute.
        var played = 1;
        if (!game.Options.IsShort)
        {
            // A new day comes while the result page shows: its gift waits until the lobby stands after the next match.
            game.AdvanceClock(TimeSpan.FromDays(1));
            game.WaitUntil(() => HasDailyGift, "the new day's gift");
            game.Tap("btnAgain");
            game.WaitForState(EGameState.Main);
            // An award that comes as the lobby opens again is not left under the found match, nor lost to the battle.
            game.Do(() => PlayerSystem.Instance.AssetSystem?.AwardAssetGroupNtf(Gold()));
            game.Expect(EnterBattle(game, "second") != first, "playing again starts another battle");
            WalkAndCast(game);
            Settle(game, "second");
            played++;
        }

        game.Tap("btnExit");
        game.WaitForState(EGameState.Main);
        game.WaitForClose(EViewType.ViewLoading);
        if (!game.Options.IsShort)
        {
            game.WaitForScreen(EViewType.ViewAssetPopup);
            game.Shot("waited-award", settleSeconds: 2);
            while (game.IsOpen(EViewType.ViewAssetPopup))
            {
                game.Tap("asset_popup/btnBg");
                game.Wait(0.5);
            }
            // The day's gift that waited opens with the lobby now.
            game.WaitForScreen(EViewType.ViewQuest);
            game.WaitUntil(() => !HasDailyGift, "the new day's gift claimed");
            game.DismissAwards();
            game.Tap("game_quest/btnClose");
            game.WaitForClose(EViewType.ViewQuest);
        }
        game.Shot("lobby");
        // The hints that follow the tutorial stay under a dialog opened over their controls.
        game.Tap("btnInviteLeft");
        game.WaitForScreen(EViewType.ViewTeamInvite);
        game.Shot("invite");
        game.Tap("team_invite/btnClose");
        game.WaitForClose(EViewType.ViewTeamInvite);
        game.ExpectEqual(played, Record.FightDataInfo.BattleInfo.TotalCount, "the battles played");
        game.Expect(PlayerSystem.Instance.MatchSystem?.IsMatching == false, "leaving starts no search");
        // Back in the lobby with the chests the battles gave, the chest's hint leaves the other chests in sight.
        game.ExpectCleanLook();
    }

    private static AssetGroup Gold()
    {
        var gold = new AssetInfo
        {
            AssetType = (int)AssetType.Currency,
            AssetId = (int)RES.CurrencyType.Gold,
            Count = 25,
        };
        var group = new AssetGroup();
        group.AssetMap[(int)AssetRef.QuestAward] = new() { AssetInfo = { gold } };
        return group;
    }

    private static bool HasDailyGift => PlayerSystem.Instance.CumulativeLoginSystem?.IsHaveAwardCanGet(out _) == true;

    private static ulong EnterBattle(GameDriver game, string name)
    {
        // On the way to the next match, nothing of the lobby's own opens over the search or the found match.
        EViewType[] watched = name == "first" ? [] : [EViewType.ViewQuest, EViewType.ViewAssetPopup];
        var opened = new HashSet<EViewType>();
        game.TryWaitUntil(
            () =>
            {
                opened.UnionWith(watched.Where(game.IsOpen));
                return game.IsOpen(EViewType.ViewMatchSucessCountdown);
            },
            60
        );
        game.Expect(
            opened.Count == 0,
            $"no quests nor award pop-up during the search ({name}): {string.Join(", ", opened)}"
        );
        game.WaitForScreen(EViewType.ViewMatchSucessCountdown, 60);
        game.Expect(!game.IsOpen(EViewType.ViewAssetPopup), $"no award pop-up under the found match ({name})");
        game.Expect(!game.IsOpen(EViewType.ViewQuest), $"no quests under the found match ({name})");
        game.Shot($"{name}-found");
        game.WaitForScreen(EViewType.ViewBattleLoading);
        game.Shot($"{name}-loading", settleSeconds: 0.1);
        game.WaitForScreen(EViewType.ViewBattleStartTips);
        game.Shot($"{name}-tips");
        game.WaitForScreen(EViewType.ViewBattleStart);
        game.Shot($"{name}-start", settleSeconds: 0.4);
        game.WaitForClose(EViewType.ViewBattleStart);
        return BattleSystem.Instance.GetBattleData()?.BattleUid ?? 0;
    }

    /// <summary>Walks and casts: every command makes the trip through the server.</summary>
    private static void WalkAndCast(GameDriver game)
    {
        var start = KeyboardPlayer.Place.X;
        game.Drag("moveJoystick", new(160, 0), seconds: 0.8);
        game.Wait(0.5);
        game.Expect(KeyboardPlayer.Place.X > start + 1, "a drag of the stick walks right");

        var hasCast = false;
        void OnCast(CoreEvent e) => hasCast |= BattleSystem.Instance.IsSelfHero(e.int1) && e.int2 == 0;
        EventMgr.Instance.Register(EEventType.BattleStageSkillUpdateCD, OnCast);
        game.Key(Key.Q, 0.3);
        game.WaitUntil(() => hasCast, "the skill", 3);
        EventMgr.Instance.Unregister(EEventType.BattleStageSkillUpdateCD, OnCast);
    }

    /// <summary>
    /// The quests that the battle moved on take turns in one line under the earnings, which leaves the result page's
    /// title, trophies, heroes, names, earnings and buttons in sight.
    /// </summary>
    private static void ExpectEarningsInSight(GameDriver game, string name)
    {
        var notices = game.FindAll("game_quest_details_line");
        game.Expect(notices.Count > 0 || name != "first", "a quest's notice after the first battle");
        game.Expect(notices.Count <= 1, $"one quest at a time on the result page, not {notices.Count} ({name})");
        var read = new[] { "rectSkillNode", "rectExpNode", "rectAwardContent", "textPlayerName", "textRankExp" }
            .Concat(["btnExit", "btnAgain", "countDownTime"])
            .SelectMany(game.FindAll)
            .Select(part => (part.Name, Bounds: GameDriver.BoundsOf(part)));
        var camera = UIMgr.Instance.GetUICamera()!;
        var heroes = game.FindAll("settlement_hero_item")
            .SelectMany(item => item.GetComponentsInChildren<MeshRenderer>())
            .Where(model => model.IsActiveAndEnabled && model.Mesh is not null)
            .Select(model =>
                (Name: $"the hero {model.SceneObject.Path}", Bounds: GameDriver.ModelBounds(camera, model))
            )
            .ToList();
        game.Expect(heroes.Count > 0, $"the heroes' figures on the result page ({name})");
        foreach (var (notice, part) in notices.SelectMany(notice => read.Concat(heroes).Select(part => (notice, part))))
        {
            game.Expect(
                !GameDriver.Crosses(GameDriver.BoundsOf(notice), part.Bounds),
                $"the quest's notice clear of {part.Name} ({name})"
            );
        }
    }

    /// <summary>Each quest of the notice has its turn in the line, one after another, before the notice goes.</summary>
    private static void ExpectEveryQuestInTurn(GameDriver game, string name)
    {
        var rows = game.Find("game_quest_details/rectContent") is { } content ? content.Children.Length : 0;
        var seen = new List<string>();
        game.WaitUntil(
            () =>
            {
                var shown = game.FindAll("game_quest_details_line/textName");
                game.Expect(shown.Count <= 1, $"one quest at a time on the result page ({name})");
                if (shown is [var line] && line.GetComponent<Text>()?.Value is { } quest && !seen.Contains(quest))
                {
                    seen.Add(quest);
                }
                return !game.IsOpen(EViewType.ViewQuestDetails);
            },
            "the quests' notice gone",
            30
        );
        game.ExpectEqual(rows, seen.Count, $"the quests that had their turn ({name}: {string.Join(", ", seen)})");
    }

    private static void Settle(GameDriver game, string name)
    {
        game.WaitForScreen(EViewType.ViewScoreSettlement, LongestBattle);
        game.Shot($"{name}-score", settleSeconds: 2.5);
        game.Tap("score_settlement/btnClose");
        game.WaitForScreen(EViewType.ViewSettlement);
        game.Shot($"{name}-settlement");
        game.Shot($"{name}-quests", settleSeconds: 1.2);
        ExpectEarningsInSight(game, name);
        game.ExpectEqual(3, game.FindAll("settlement_hero_item").Count, "the heroes on the result page");
        // The robot team-mates have no say in another battle, though the server counts them gone: only the player's
        // vote shows, still open.
        game.ExpectEqual(1, game.FindAll("battleAgainStateNode").Count, "the votes on the page");
        game.ExpectEqual(1, game.FindAll("battleAgainStateWaitting").Count, "the team-mates still deciding");
        game.ExpectEqual(0, game.FindAll("battleAgainStateLeave").Count, "the team-mates shown as left");

        // Asking a robot for friendship opens a dialog above the heroes, which must not show through it, also once the
        // screens that opened around the result page have gone.
        if (game.IsOpen(EViewType.ViewQuestDetails))
        {
            ExpectEveryQuestInTurn(game, name);
        }
        game.Tap("btnAddFriend");
        game.WaitForScreen(EViewType.ViewFriendRequest);
        game.Shot($"{name}-add-friend");
        game.Tap("friend_request/btnClose");
        game.WaitForClose(EViewType.ViewFriendRequest);
        game.ExpectCleanLook();
    }
}
