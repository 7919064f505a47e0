/*
 * Holds the controls that ViewSkillCardLevelUp fills: each Now text and bar counts up, while the
 * Next text shows what is left to gain and the Next bar marks the target.
 */
namespace Kelm.Game;

/// <summary>The controls of the upgrade result.</summary>
public sealed class ScriptSkillCardLevelUp : ScriptViewBase
{
    public required Button btnBg;
    public required RectTransform rectSkillItem;
    public required Text textName;
    public required Text textNowHp;
    public required Text textNextHp;
    public required Image imgNowHp;
    public required Image imgNextHp;
    public required Text textNowAtk;
    public required Text textNextAtk;
    public required Image imgNowAtk;
    public required Image imgNextAtk;
    public required Text textContinue;
}
