/*
 * Holds the controls of one quest row, where rectQuestNode is the face of a running or finished
 * quest and rectNextQuestNode that of a claimed one.
 */
namespace Kelm.Game;

/// <summary>The controls of <see cref="QuestItem"/>.</summary>
public sealed class ScriptQuestItem : ScriptBase
{
    public required RectTransform rectQuestNode;
    public required Text textTitle;
    public required RectTransform rectNewLogo;
    public required Button btnChange;
    public required RectTransform rectNormalBg;
    public required RectTransform rectAwardBg;
    public required Image imgQuestIcon;
    public required Text textQuestDesc;
    public required Image imgQuestAwardIcon;
    public required Text textQuestAwardNum;
    /// <summary>
    /// A RectTransform in spite of its prefix, as it is handed to ProgressBar.Show as the bar.
    /// </summary>
    public required RectTransform imgQuestProcess;
    public required Text textQuestProcess;
    public required Text textQuestScoreNum;
    public required Button btnAwardTips;
    public required Button btnGetAward;
    public required RectTransform rectNextQuestNode;
    public required Text textNextQuestLeftTime;
}
