namespace Kelm.Game;

/// <summary>A speech bubble over one entity of the battle.</summary>
public sealed class GuideHUDTipsItem : ItemBase<ScriptGuideHUDTipsItem>
{
    private EntityInfo? mEntityInfo;
    private Vector3 mPos;
    private Vector2 mPosOffsetSet;
    private Tween? mSequence;
    private Action? mReleaseCallBack;
    private bool mIsClosing;

    /// <param name="onGone">Runs when the bubble has closed.</param>
    public void Init(EntityInfo entity, GuideHUDTipsProp row, Action onGone)
    {
        (mEntityInfo, mReleaseCallBack, mPosOffsetSet) = (entity, onGone, new(row.OffsetX, row.OffsetY));
        mScript.content.Value = LanMgr.Instance.GetText(row.TextId);
        GuidePointing.Hang(this, mScript.Rect, mScript.imageRectBg, mScript.animOpenAndClose, row.AnchorType);
        SetPos(entity.WorldPosition);
        if (row.Duration > 0)
            mSequence = Tweens.DelayedCall(row.Duration, Close);
    }

    public void SetPos(Vector3 position)
    {
        mPos = position;
        UpdatePos();
    }

    public void UpdatePos()
    {
        var top = UIUtils.GetWorldPosWithMountType(mEntityInfo, CharMountType.Top, mPos);
        UIUtils.WorldToCurcedToLocalPointInRectangle(
            top,
            mViewBase?.GetRect(),
            CameraBehaviour.Instance?.Camera,
            UIMgr.Instance.GetUICamera(),
            out var point
        );
        mScript.Rect.AnchoredPosition = point + mPosOffsetSet;
    }

    public void Close()
    {
        if (mIsClosing)
            return;
        mIsClosing = true;
        mSequence?.Kill();
        if (mScript.SceneObject.ActiveInHierarchy && mScript.animOpenAndClose.Play(GuidePointing.BubbleOut))
            mSequence = Tweens.DelayedCall(
                mScript.animOpenAndClose.GetState(GuidePointing.BubbleOut)?.Clip.Length ?? 0,
                Finish
            );
        else
            Finish();
    }

    protected override void OnRelease() => mSequence?.Kill();

    private void Finish()
    {
        mReleaseCallBack?.Invoke();
        Release();
    }
}
