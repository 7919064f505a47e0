/*
 * Holds the controls that RankGradeTargetItem switches by the reward's state.
 */
namespace Kelm.Game;

/// <summary>The controls of <see cref="RankGradeTargetItem"/>.</summary>
public sealed class ScriptRankGradeTargetItem : ScriptBase
{
    /// <summary>
    /// Exactly one of this, goAlreadyAward and goCanGetAward is active after UpdateItemState.
    /// </summary>
    public required SceneObject goNoAward;
    public required SceneObject goAlreadyAward;
    public required SceneObject goCanGetAward;
    public required RectTransform rectAwardEffect;
    public required RectTransform rectAward;
    public required SceneObject goNextTarget;
    /// <summary>
    /// The three buttons share one click handler.
    /// </summary>
    public required Button btnItem1;
    public required Button btnItem2;
    public required Button btnItem3;
    public required Text textName;
    public required Text textNum;
    public Color colorTextName1 = Color.White;

    /// <summary>While the reward can be claimed.</summary>
    public Color colorTextName2 = Color.White;
}
