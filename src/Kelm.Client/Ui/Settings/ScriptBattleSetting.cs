/*
 * Holds the controls that ViewBattleSetting binds, beside the rows shared through
 * ScriptSettingBase.
 */
namespace Kelm.Game;

/// <summary>The template of the battle's settings.</summary>
public sealed class ScriptBattleSetting : ScriptSettingBase
{
    public required RectTransform rectWnd;
    public required RectTransform rectList;
    public required DropDown dropLayout;
    public required Button btnChange;
    public required TextTips changeLayoutSuccessTips;
    /// <summary>
    /// The view numbers the three modes from 0, so this toggle stands for mode 0 and
    /// toggleAttackMode3 for mode 2, which hides rectSearchBtn.
    /// </summary>
    public required Toggle toggleAttackMode1;
    public required Toggle toggleAttackMode2;
    public required Toggle toggleAttackMode3;
    public required SceneObject rectSearchBtn;
    public required Toggle toggleSearchTargetBtnShow;
    public required Toggle toggleSearchTargetBtnHide;
    public required Toggle toggleVerticalGroup;
    public required Toggle toggleHorizontalGroup;
}
