namespace Kelm.Game;

/// <summary>The binding of <see cref="ViewMatchSucessCountdown"/>.</summary>
public sealed class ScriptMatchSucessCountdown : ScriptViewBase
{
    public required RectTransform rectEffect;
}
