namespace Kelm.Game;

/// <summary>The gather event's countdown, its time left and a slot for each gather point.</summary>
public sealed class ScriptBattleGather : ScriptViewBase
{
    public required RectTransform rectPanel;
    public Vector2 portraitPosition;
    public Vector2 landscapePosition;

    public required RectTransform rectGatherItems;
    public required RectTransform rectCountDown;
    public required RectTransform rectGatherTimeLeft;
    public required Text textCountDown;
    public required Text textGatherTimeLeft;

    /// <summary>The own half's, in the order of its gather points.</summary>
    public required List<ScriptGatherItem> leftGatherItems;
    public required List<ScriptGatherItem> rightGatherItems;
    public Color colorTextLeftNormal = Color.White;
    public Color colorTextLeftIn10 = Color.White;
}
