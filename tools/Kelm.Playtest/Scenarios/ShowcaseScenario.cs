using static Kelm.Playtest.KeyboardPlayer;

namespace Kelm.Playtest;

/// <summary>
/// Shows every hero's cards at cast, travel and impact, on both maps and from both sides, for a look at the
/// screenshots. It judges only that nothing goes wrong.
/// </summary>
internal sealed class ShowcaseScenario : Scenario
{
    private const double ApproachSeconds = 90;
    private const float CastingDistance = 6;
    private const double MeetingSeconds = 240;
    private const float MeetingDistance = 7;
    private const int MeetingShots = 8;

    /// <summary>Each hero once; together they cover each map from each side.</summary>
    private static readonly (int Hero, int Level, bool IsRed)[] Showings =
    [
        (1, 1, false),
        (2, 1, true),
        (3, 2, false),
        (4, 2, true),
        (5, 1, true),
        (6, 2, false),
    ];

    /// <summary>After the key: the wind-up, the flight or the area, and the hit.</summary>
    private static readonly (string Moment, double Seconds)[] Moments =
    [
        ("cast", 0.1),
        ("travel", 0.3),
        ("impact", 0.4),
    ];

    public override bool RunsWithTests => false;

    protected override PlayOptions Configure(PlayOptions options) =>
        options with
        {
            IsOffline = true,
            WindowSide = 720,
        };

    protected override void Play(GameDriver game)
    {
        var player = new KeyboardPlayer(game);
        game.WaitForScreen(EViewType.ViewLogin);
        foreach (var (hero, level, isRed) in game.Options.IsShort ? Showings[..2] : Showings)
        {
            var name = $"hero{hero}-{(level == 1 ? "meadow" : "maple")}-{(isRed ? "red" : "blue")}";
            Enter(game, hero, level, isRed);
            game.Shot($"{name}-opening", settleSeconds: 1);
            game.WaitUntil(() => BattleSystem.Instance.BattleTime > 1000, "the start", 30);
            game.Shot($"{name}-start");
            game.Expect(player.FightUntil(() => EnemyDistance < CastingDistance, ApproachSeconds), "an enemy in reach");
            for (var slot = 0; slot < BattleKeys.Skills.Count; slot++)
            {
                game.Key(BattleKeys.Skills[slot]);
                foreach (var (moment, seconds) in Moments)
                {
                    game.Shot($"{name}-card{slot + 1}-{moment}", seconds);
                }
            }
            game.Key(BattleKeys.Attack);
            game.Shot($"{name}-attack", 0.3);
            LookAtOtherHalf(game, $"{name}-other-half");
            MeetEnemyHeroes(game, player, name);
            Leave(game);
        }
    }

    private static void Enter(GameDriver game, int hero, int level, bool isRed)
    {
        // From the title the first time; a practice battle left ends in the practice lobby.
        if (game.IsOpen(EViewType.ViewLogin))
        {
            game.Tap("btnSingleGame");
        }
        game.Do(() =>
        {
            LocalPlayerSystem.Instance.SetSelectHero(hero);
            LocalBattleSimulator.Instance.LevelId = level;
            LocalBattleSimulator.Instance.IsRedSide = isRed;
        });
        game.Tap("btnMatch");
        game.WaitForScreen(EViewType.ViewBattle);
    }

    /// <summary>Waits, fighting, for enemy heroes to come near, and then lets them strike without striking back.</summary>
    private static void MeetEnemyHeroes(GameDriver game, KeyboardPlayer player, string name)
    {
        var end = game.Seconds + MeetingSeconds;
        player.FightUntil(() => EnemyHeroDistance < MeetingDistance || game.Seconds > end, MeetingSeconds * 2);
        if (EnemyHeroDistance is not < MeetingDistance)
        {
            return;
        }

        for (var shot = 0; shot < MeetingShots; shot++)
        {
            game.Shot($"{name}-struck{shot + 1}", 0.3);
        }
    }

    /// <summary>Holds a finger on the mini-map's other half, where the own team's soldiers march.</summary>
    private static void LookAtOtherHalf(GameDriver game, string name)
    {
        var map = game.WaitForNode("battle_map/mainRect");
        var farSide = map.LocalToScreenPoint(map.Rect.Center + new Vector2(map.Size.X / 4, 0));
        Input.PressPointer(Input.MouseId, farSide);
        game.Step();
        Input.MovePointer(Input.MouseId, farSide + new Vector2(8, -40));
        game.Shot(name, 0.5);
        Input.ReleasePointer(Input.MouseId, farSide);
        game.Step();
    }

    private static void Leave(GameDriver game)
    {
        game.Do(() => EventMgr.Instance.Dispatch(EEventType.SystemBattleExit));
        game.WaitForScreen(EViewType.ViewMainInterface);
    }
}
