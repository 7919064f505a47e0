namespace Kelm.Game;

// The backdrop of a pop-up, made when it first opens and kept until it is released.
public abstract partial class ViewBase
{
    private SecondViewBG? mSecondViewBG;

    private void InitOrUpdateSecondViewBG()
    {
        if (
            mMoldType != EViewMoldType.Second
            || mSecondViewBGType == ESecondViewBGType.None
            || GetRect() is not { } rect
        )
        {
            return;
        }

        if (mSecondViewBG is null)
        {
            mSecondViewBG = CreateItem<SecondViewBG>(ESubItemType.SecondViewBg, rect);
            mSecondViewBG?.Init(rect, OnClickSecondViewBG, mZCubage);
        }
        mSecondViewBG?.UpdateBg(mSecondViewBGType);
    }

    /// <summary>Whether the pop-up's sheet is up, dimming or blurring everything under the pop-up.</summary>
    public bool IsDimmingBelow() => mSecondViewBG?.IsShown == true;

    private void ShowSecondViewBG(bool isShow) => mSecondViewBG?.SetActive(isShow);

    private void ReleaseSecondViewBG() => Take(ref mSecondViewBG)?.Release();

    private void OnClickSecondViewBG()
    {
        if (mClickBGEnable && mTransitionState == EViewTransitionState.Static)
        {
            (mClickBgCallBack ?? OnClose)();
        }
    }
}
