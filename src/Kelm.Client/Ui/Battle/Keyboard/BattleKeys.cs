namespace Kelm.Game;

/// <summary>The keys of the battle's controls.</summary>
public static class BattleKeys
{
    public const Key Attack = Key.Space;

    /// <summary>For the second button of the two-button attack mode.</summary>
    public const Key AttackNpc = Key.C;
    public const Key Invade = Key.F;

    /// <summary>Held with a skill's key.</summary>
    public const Key LevelUp = Key.Control;

    /// <summary>By slot.</summary>
    public static IReadOnlyList<Key> Skills { get; } = [Key.Q, Key.E, Key.R];

    public static bool WasCancelPressed => Input.WasKeyPressed(Key.Escape) || Input.WasKeyPressed(Key.RightMouse);

    public static Vector2 DirectionOf(Key key) =>
        key switch
        {
            Key.W or Key.Up => Vector2.Up,
            Key.A or Key.Left => Vector2.Left,
            Key.S or Key.Down => Vector2.Down,
            Key.D or Key.Right => Vector2.Right,
            _ => Vector2.Zero,
        };
}
