/*
 * Holds the quest screen's controls, with no logic of its own. They fall into three groups that
 * ViewQuest draws separately: the quest rows, the score chest and the login awards.
 */
namespace Kelm.Game;

/// <summary>The controls of <see cref="ViewQuest"/>.</summary>
public sealed class ScriptQuest : ScriptViewBase
{
    public required Button btnClose;
    public required RectTransform rectQuestContent;

    public required Text textScoreChestGradeName;
    public required Text textScoreChestName;
    public required Image imgScoreChestIcon;
    public required Button btnScoreChestIcon;
    /// <summary>
    /// Gets the "_open" picture when the chest can be claimed; until then imgScoreChestIcon gets
    /// the plain one.
    /// </summary>
    public required Image imgOpenScoreChestIcon;
    public required RectTransform rectScoreChestProcess;
    public required Text textScoreChestProcess;
    public required RectTransform rectScoreChestNormalBg;
    public required RectTransform rectScoreChestAwardBg;
    public required Button btnGetScoreChestAward;

    public required RectTransform rectCumulativeLoginNode;
    public required RectTransform rectCumulativeDaysContent;
    public required Image imgMainAwardBg;
    public required Text textMainAwardDesc;
    public required RectTransform rectAwardContent;
    public required Text textAwardStatus;
}
