namespace Kelm.Game;

/// <summary>An arrow and a short tip on one control.</summary>
public sealed class FreeGuideItem : ItemBase<ScriptFreeGuideItem>
{
    /// <summary>The hint sorts with the control's screen, so whatever covers that covers it too.</summary>
    public const int OrderAboveScreen = 10;

    private UIEffect? mUIEffect;

    public void Init(GuideButtonProp row)
    {
        mUIEffect = GetUIEffect(EUIEffectType.FreeGuideItemEffect);
        mUIEffect?.AttachTo(mScript.effectRect);
        GuidePointing.Point(mScript.effectRect, row.FingerDirType);

        UIUtils.SetActive(mScript.textRect, row.TipsTextId.Length > 0);
        mScript.text.Value = LanMgr.Instance.GetText(row.TipsTextId);
        mScript.textRect.AnchoredPosition = new(row.TipsOffsetX, row.TipsOffsetY);
        UIUtils.SetActive(mScript.bgLeft, row.TipsDirType is GuideDirType.None or GuideDirType.Left);
        UIUtils.SetActive(mScript.bgRight, row.TipsDirType == GuideDirType.Right);
        UIUtils.SetActive(mScript.bgUp, row.TipsDirType == GuideDirType.Up);
        UIUtils.SetActive(mScript.bgDown, row.TipsDirType == GuideDirType.Down);
    }

    /// <param name="isInReach">False while something over the control's screen keeps the player from it.</param>
    public void Follow(SceneObject control, int order, bool isInReach)
    {
        mScript.Rect.Position = GuidePointing.CentreOf(control);
        GuidePointing.Reach(mUIEffect, mScript.effectRect, control);
        UIUtils.SetActive(mScript, control.ActiveInHierarchy && isInReach);
        mViewBase?.SetObjLayer(mObj, order);
    }

    protected override void OnRelease() => mUIEffect?.Release();
}
