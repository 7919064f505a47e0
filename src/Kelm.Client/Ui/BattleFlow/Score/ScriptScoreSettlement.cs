namespace Kelm.Game;

/// <summary>The binding of <see cref="ViewScoreSettlement"/>.</summary>
public sealed class ScriptScoreSettlement : ScriptViewBase
{
    public required RectTransform rectEffectNode;
    public required RectTransform rectInfoNode;
    public required Text textOwnScore;
    public required Text textEnemyScore;
    public required Text textReason;
    public required Button btnClose;
    public required Text textLeftTime;

    /// <summary>Seconds added to every step of the countdown.</summary>
    public float infoPopupDelayTime;

    /// <summary>Steps until the button works. The score shows after the first, unless that is also the last.</summary>
    public float canClickDelayTime;
}
