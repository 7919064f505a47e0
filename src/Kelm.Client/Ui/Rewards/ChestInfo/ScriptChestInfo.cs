/*
 * Adds the popup, its icon and its unlocking controls to the shared contents list.
 */
namespace Kelm.Game;

/// <summary>The controls of <see cref="ViewChestInfo"/>.</summary>
public sealed class ScriptChestInfo : ScriptChestContents
{
    /// <summary>
    /// Resized in code to follow the height of rectContents.
    /// </summary>
    public required RectTransform rectPopup;
    public required RectTransform rectContents;
    public required Button btnClose;
    public required Image imgIcon;
    public required Text textChestRankGrade;
    public required Button btnUnlock;
    public required Text textUnlockTotalTime;
    /// <summary>
    /// Also shown for a waiting chest while another one is unlocking.
    /// </summary>
    public required Button btnSpeedUp;
    public required Text textSpeedUpCostNum;
    public required Image imgSpeedUpCostIcon;
    public required RectTransform rectLeftTimeInfo;
    public required Text textLeftTimeInfo;
    public required RectTransform rectLockedInfo;
}
