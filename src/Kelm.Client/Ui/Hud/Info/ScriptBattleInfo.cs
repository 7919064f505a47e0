/*
 * Holds the nodes, texts, images and colours that the battle's information panel is drawn with,
 * and has no behaviour of its own. The node references are required, so code that creates the
 * script with an initializer must supply them.
 */
namespace Kelm.Game;

/// <summary>The clock, the scores, the team-mates and the invasion panel.</summary>
public sealed class ScriptBattleInfo : ScriptViewBase
{
    public required RectTransform rectParent;
    public required RectTransform rectPartnerInfo;

    public required RectTransform rectGameTimeNode;
    public required RectTransform rectGameTime;
    public required Text textGameTime;
    public required RectTransform rectCrazyMode;
    public required Text textCrazyMode;
    public required RectTransform crazyModeEffectRectLeft;
    public required RectTransform crazyModeEffectRectRight;
    public required RectTransform crazyModeEffectRectTop;
    public required RectTransform oneMinuteWarningEffectRectLeft;
    public required RectTransform oneMinuteWarningEffectRectRight;

    public required RectTransform rectScoreNode;

    /// <summary>Always the own team's, whichever side it plays.</summary>
    public required Text textBlueScore;
    /// <summary>
    /// The opposing team's, so the colours tell own from enemy and not one fixed faction from the
    /// other.
    /// </summary>
    public required Text textRedScore;
    /// <summary>
    /// Neither colour is required, so one that is left out goes unnoticed and keeps its type's
    /// default value.
    /// </summary>
    public Color ScoreColor;
    public Color WarningScoreColor;

    public required RectTransform rectInvade;
    public required Text textInvadeBar;
    public required Image imgInvadeNeedTime;
    public required RectTransform rectInvadeBg;
    public required RectTransform rectInvadeInfoNode;
    public required Text textInvadeTitle;
    public required RectTransform rectInvadeKillContent;
    public required Text textInvadeTime;
    public required RectTransform rectBeInvade;
}
