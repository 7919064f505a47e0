namespace Kelm.Game;

/// <summary>The binding of <see cref="ViewGuide"/>.</summary>
public sealed class ScriptGuide : ScriptViewBase
{
    public required RectTransform clickBg;
    public required RectTransform contentRect;
    public required RectTransform finger;
    public required RectTransform tipsRect;
    public required Text tipsText;

    /// <summary>From the control to the middle of the tip, which lies behind the finger.</summary>
    public float tipsDistance;
}
