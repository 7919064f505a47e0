namespace Kelm.Game;

/// <summary>The clip names of <see cref="EAnimationType"/>, and the only names that loop.</summary>
public static class AnimationType
{
    public static IReadOnlyList<string> SAnimations { get; } =
    ["idle", "run", "die", "stun", "born", "hit", "spin", "float"];
    public static IReadOnlyList<string> SLoopAnimations { get; } = ["idle", "run", "stun", "spin", "float"];

    public static string NameOf(EAnimationType type) => SAnimations[(int)type];
}
