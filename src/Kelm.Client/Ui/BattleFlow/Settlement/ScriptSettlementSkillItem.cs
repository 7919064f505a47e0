/*
 * Holds one skill's icon, quality image and score, with a further group for its rank grade: level,
 * score and an image.
 */
namespace Kelm.Game;

/// <summary>The binding of <see cref="SettlementSkillItem"/>.</summary>
public sealed class ScriptSettlementSkillItem : ScriptBase
{
    public required Image iconQuality;
    public required Image icon;
    public required Text textScore;
    public required RectTransform rectRankGradeInfo;
    public required Text textRankGradeLevel;
    public required Text textCurRankGradeScore;
    public required Image imgCurRankGradeProcess;
}
