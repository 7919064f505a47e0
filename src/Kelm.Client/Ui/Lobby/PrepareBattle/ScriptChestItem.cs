namespace Kelm.Game;

/// <summary>The controls of a chest in its slot.</summary>
public sealed class ScriptChestItem : ScriptBase
{
    public required Button btnClick;
    public required RectTransform normalBg;
    public required RectTransform unlockingBg;
    public required RectTransform openBg;
    public required Image imgIcon;
    public required Text textOpenNeedTotalTime;
    public required RectTransform rectClickTips;
    public required RectTransform rectLockedTips;
    public required RectTransform rectRankGradeInfo;
    public required Text textRankGradeName;
    public required RectTransform rectLeftTimeTips;
    public required Text textLeftTimeTips;
    public required RectTransform rectSpeedUpInfo;
    public required Text textSpeedUpCost;
    public required Image imgSpeedUpCostIcon;
    public required RectTransform rectOpenInfo;

    /// <summary>The icon's height while the chest unlocks or is ready.</summary>
    public float iconMaxY;

    /// <summary>The icon's height while the chest waits.</summary>
    public float iconMinY;
}
