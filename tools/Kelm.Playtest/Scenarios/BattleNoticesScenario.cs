using static Kelm.Game.EEventType;

namespace Kelm.Playtest;

/// <summary>
/// A new player's ranked battle, in which the hints of the first battles are on: it is fought upright for its first half
/// and, turned wide by the gear, for its second, with a shot whenever a hint, a banner or the upgrade choice comes up.
/// Every shot must read clean.
/// </summary>
internal sealed class BattleNoticesScenario : Scenario
{
    private const double LongestBattle = 600;
    private const double TurnAfter = 150;
    private const double QuietShotSeconds = 20;

    /// <summary>What puts up a hint, a banner or a choice over the battle.</summary>
    private static readonly EEventType[] Notices =
    [
        AddGuideHUDTips,
        UpdateGuideTips,
        UpdateLevelBroadcast,
        BattleBossRefresh,
        BattleKillBossNtf,
        AddFirstBloodTips,
        AddSeriesKillTips,
        AddAceTips,
        BattleInvadeSuccess,
        BattleInvadeBackSuccess,
        CreateAbilityStrengthen,
        CreateAIControlTips,
    ];

    private readonly List<string> mSeen = [];

    public override bool RunsWithTests => false;

    protected override void Play(GameDriver game)
    {
        game.SignIn();
        game.Tap("btnMatch");
        game.WaitForScreen(EViewType.ViewBattleStart, 120);
        game.WaitForClose(EViewType.ViewBattleStart);
        foreach (var notice in Notices)
        {
            EventMgr.Instance.Register(notice, _ => mSeen.Add(notice.ToString()));
        }

        var player = new KeyboardPlayer(game);
        var (start, turned, shots) = (game.Seconds, false, 0);
        while (!KeyboardPlayer.IsOver && game.Seconds < start + LongestBattle)
        {
            var quiet = game.Seconds + QuietShotSeconds;
            player.FightUntil(() => mSeen.Count > 0 || game.Seconds > quiet, LongestBattle);
            if (KeyboardPlayer.IsOver)
            {
                break;
            }

            var what = mSeen.Count > 0 ? string.Join("+", mSeen.Distinct()) : "fight";
            mSeen.Clear();
            // A level-up that a skill point allows, and the choice of an upgrade at the last step.
            OfferUpgrade(game, player);
            game.Shot($"{(turned ? "landscape" : "portrait")}-{++shots:00}-{what}");
            if (!turned && game.Seconds > start + TurnAfter)
            {
                Turn(game);
                turned = true;
            }
        }
        game.Expect(turned, "the battle to last until the screen turned");
        game.ExpectCleanLook();
    }

    /// <summary>Spends the skill points as a player would, and opens the choice of an upgrade once it is offered.</summary>
    private static void OfferUpgrade(GameDriver game, KeyboardPlayer player)
    {
        for (var slot = 0; slot < 3 && KeyboardPlayer.Hero.SkillPoint > 0; slot++)
        {
            player.LevelUp(slot);
        }
        if (game.IsOpen(EViewType.ViewAbilityStrengthen))
        {
            return;
        }

        var open = game.FindAll("btnStrengthenOpen").FirstOrDefault(button => button.SceneObject.ActiveInHierarchy);
        // The button goes as the hero falls, which a fight may bring at any moment.
        if (open is not null && KeyboardPlayer.Hero.CurHealth > 0)
        {
            game.Tap(GameDriver.CentreOf(open));
            game.TryWaitUntil(() => game.IsOpen(EViewType.ViewAbilityStrengthen), 2);
        }
    }

    private static void Turn(GameDriver game)
    {
        game.Tap("btnSetting");
        game.WaitForScreen(EViewType.ViewBattleSetting);
        game.Tap("toggleHorizontalGroup");
        game.WaitUntil(() => Screen.Width > Screen.Height, "a wide screen");
        game.Tap("battle_setting/btnClose");
        game.WaitForClose(EViewType.ViewBattleSetting);
    }
}
