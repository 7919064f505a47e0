namespace Kelm.Game;

/// <summary>The template of a quick chat banner. Times are in seconds.</summary>
public sealed class ScriptBattleQuickChatBroadcastItem : ScriptBase
{
    public required Image icon;
    public required Text textContent;
    public required RectTransform content;
    public required AlphaGroup canvasGroup;
    public float StayTime;
    public float DisappearTime;
    public float DisappearPoY;
    public float DisappearAlpha;
}
