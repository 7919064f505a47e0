namespace Kelm.Game;

/// <summary>The binding of <see cref="ViewBattleStart"/>.</summary>
public sealed class ScriptBattleStart : ScriptViewBase
{
    /// <summary>Where the effect plays, clear of the own hero; without it, the root.</summary>
    public RectTransform? rectEffect;
}
