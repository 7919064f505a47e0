using Kelm.Common;

namespace Kelm.Playtest;

/// <summary>Plays the own hero in a battle by key and mouse: walks, fights and gathers crystals.</summary>
public sealed class KeyboardPlayer(GameDriver game)
{
    private const double ReactionSeconds = 0.25;
    private const float FightingDistance = 5;

    /// <summary>A direction key is held from this share of the way on.</summary>
    private const float KeyShare = 0.38f;

    private static readonly Key[] MoveKeys = [Key.W, Key.A, Key.S, Key.D];

    private int mTurn;

    public static EntityInfo Self =>
        Mirror.GetEntityInfo(Mirror.GetSelfHeroEid()) ?? throw new PlayException("There is no hero to play.");

    public static HeroInfo Hero => Self.HeroInfo;
    public static Vector2 Place => PlaceOf(Self);
    public static bool IsOver => Mirror.SettlementDataSystem?.GetBattleStatistics() is not null;

    /// <summary>How far the nearest living enemy is, if one is in sight.</summary>
    public static float? EnemyDistance => WayToNearest(IsEnemy)?.Length;

    /// <summary>How far the nearest living enemy hero is, if one is in sight.</summary>
    public static float? EnemyHeroDistance =>
        WayToNearest(entity => entity.HeroInfo is not null && IsEnemy(entity))?.Length;

    private static BattleSystem Mirror => BattleSystem.Instance;

    /// <summary>Holds the keys of that direction; none for zero.</summary>
    public static void Steer(Vector2 direction)
    {
        foreach (var key in MoveKeys)
        {
            if (Vector2.Dot(direction.Normalized, BattleKeys.DirectionOf(key)) > KeyShare)
            {
                Input.PressKey(key);
            }
            else
            {
                Input.ReleaseKey(key);
            }
        }
    }

    /// <summary>Puts the cursor on a point of the map.</summary>
    public static void PointAt(Vector2 place)
    {
        if (Camera.Main is { } camera)
        {
            Input.MovePointer(Input.MouseId, CursorAim.OnScreen(camera, new(place.X, 0, place.Y)));
        }
    }

    public void LevelUp(int slot)
    {
        Input.PressKey(BattleKeys.LevelUp);
        game.Key(BattleKeys.Skills[slot]);
        Input.ReleaseKey(BattleKeys.LevelUp);
        game.Wait(ReactionSeconds);
    }

    /// <summary>Fights until the condition holds, and then stands still.</summary>
    /// <returns>False when the battle ended first.</returns>
    public bool FightUntil(Func<bool> condition, double seconds)
    {
        for (var end = game.Seconds + seconds; !IsOver && !condition(); mTurn++)
        {
            game.Expect(game.Seconds < end, "the fight to get there in time");
            game.Unseen(TakeTurn);
        }
        Steer(Vector2.Zero);
        return !IsOver;
    }

    private static Vector2 PlaceOf(EntityInfo entity) => new(entity.PosX, entity.PosZ);

    private static Vector2? WayToNearest(Func<EntityInfo, bool> isWanted) =>
        Mirror
            .GetEntityInfos()
            .Where(isWanted)
            .Select(Vector2? (entity) => PlaceOf(entity) - Place)
            .Where(way => way?.Length < 36)
            .MinBy(way => way?.Length);

    private static bool IsEnemy(EntityInfo entity) =>
        entity.NpcInfo is { CurHealth: > 0 } npc
            ? !Mirror.IsSameFaction(npc.FactionType)
            : entity.HeroInfo is { CurHealth: > 0 } hero && !Mirror.IsSameFaction(hero.FactionType);

    private void TakeTurn()
    {
        var crystal = Hero.Crystal < Hero.MaxCrystal ? WayToNearest(entity => entity.CrystalInfo is not null) : null;
        var enemy = WayToNearest(IsEnemy);
        var isFighting = enemy?.Length < FightingDistance;
        Steer(crystal ?? (isFighting ? null : enemy) ?? Vector2.Zero);
        if (isFighting)
        {
            game.Key(BattleKeys.Skills[mTurn % BattleKeys.Skills.Count]);
            game.Key(BattleKeys.Attack);
        }
        game.Wait(ReactionSeconds);
    }
}
