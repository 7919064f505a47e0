namespace Kelm.Game;

/// <summary>A speech bubble over one entity of the battle.</summary>
public sealed class GuideHUDTipsItem : ItemBase<ScriptGuideHUDTipsItem>
{
    // The room, in units, that a bubble keeps from the screen's edges, where a banner may have pushed it: half a margin.
    private const float EdgeRoom = 24;

    private EntityInfo? mEntityInfo;
    private Vector3 mPos;
    private Vector2 mPosOffsetSet;
    private Vector2 mWanted;
    private Vector2 mHangPoint;
    private GuideTipsAnchorType mAnchor;
    private bool mTurned;

    // Its own side has no free place, so it hangs from the other.
    private bool mCrowded;
    private float mBarLift;

    /// <summary>Seconds that it stays once it has shown; 0 while its cause lasts.</summary>
    private float mDuration;
    private Tween? mSequence;
    private Action? mReleaseCallBack;
    private bool mIsClosing;

    /// <param name="onGone">Runs when the bubble has closed.</param>
    public void Init(EntityInfo entity, GuideHUDTipsProp row, Action onGone)
    {
        (mEntityInfo, mReleaseCallBack, mPosOffsetSet) = (entity, onGone, new(row.OffsetX, row.OffsetY));
        (mAnchor, mTurned) = (row.AnchorType, false);
        mScript.content.Value = LanMgr.Instance.GetText(row.TextId);
        GuidePointing.Hang(this, mScript.Rect, mScript.imageRectBg, mScript.animOpenAndClose, row.AnchorType);
        (mDuration, mSequence) = (row.Duration, null);
        SetPos(entity.WorldPosition);
    }

    /// <summary>Hides it while another hint has its turn; its time has not begun until it shows.</summary>
    public void Wait()
    {
        UIUtils.SetActive(mScript.imageRectBg, false);
        UIUtils.SetActive(mScript.content, false);
    }

    public void SetPos(Vector3 position)
    {
        mPos = position;
        UpdatePos();
    }

    /// <summary>Rises and sinks with the entity's head-up bar, which makes room for the bars of others.</summary>
    public void FollowBar(float barLift)
    {
        if (barLift == mBarLift)
        {
            return;
        }

        mBarLift = barLift;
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
        var turn = (RunsOff(point, mAnchor, mPosOffsetSet) && !RunsOff(point, Mirrored, TurnedOffset)) != mCrowded;
        if (turn != mTurned)
        {
            mTurned = turn;
            GuidePointing.Turn(this, mScript.Rect, mScript.imageRectBg, turn ? Mirrored : mAnchor);
        }
        mHangPoint = point;
        mWanted = point + (mTurned ? TurnedOffset : mPosOffsetSet) + new Vector2(0, mBarLift);
        mScript.Rect.AnchoredPosition = mWanted;
    }

    /// <summary>
    /// Rises from where it hangs until it clears each of the given boxes, then stays wholly on the screen, as over a
    /// unit at its edge; waits unseen while its unit is out of sight or no place is free. Its time runs from when it first
    /// shows. Gives the box that it covers, in its screen's units.
    /// </summary>
    /// <param name="firm">Of those, the ones it keeps clear of even where no place clears them all.</param>
    public Rect KeepClear(IReadOnlyList<Rect> taken, IReadOnlyList<Rect> firm)
    {
        var shape = mScript.Rect.Rect;
        var whole = mViewBase?.GetRect()?.Rect ?? new Rect(mWanted + shape.Min, shape.Size);
        var isInSight = whole.Contains(mHangPoint);
        var screen = Within(whole);
        UIUtils.SetActive(mScript.imageRectBg, isInSight);
        UIUtils.SetActive(mScript.content, isInSight);
        if (!isInSight)
        {
            mScript.Rect.AnchoredPosition = mWanted;
            return default;
        }

        var at = NoticeBoxes.KeepClear(mWanted, shape, taken, screen);
        if (!NoticeBoxes.IsClear(at, shape, taken))
        {
            // Where even the own hero, the banners and the controls leave it no place, it waits unseen.
            if ((PlaceClearOf(taken, screen) ?? PlaceClearOf(firm, screen)) is not { } free)
            {
                Wait();
                mScript.Rect.AnchoredPosition = mWanted;
                return default;
            }
            at = free;
            shape = mScript.Rect.Rect;
        }
        mScript.Rect.AnchoredPosition = at;
        if (mDuration > 0 && mSequence is null && !mIsClosing)
        {
            mSequence = Tweens.DelayedCall(mDuration, Close);
        }
        return new(at + shape.Min, shape.Size);
    }

    // Where the bubble's column is full from top to bottom, as beside a hero low on the screen with the cards and
    // buttons under it, it may find a place on the unit's other side; none where neither side has one.
    private Vector2? PlaceClearOf(IReadOnlyList<Rect> boxes, Rect screen)
    {
        var shape = mScript.Rect.Rect;
        var at = NoticeBoxes.KeepClear(mWanted, shape, boxes, screen);
        if (NoticeBoxes.IsClear(at, shape, boxes))
        {
            return at;
        }

        var mirrored = new Rect(new(-shape.XMax, shape.YMin), shape.Size);
        var other = mHangPoint + (mTurned ? mPosOffsetSet : TurnedOffset) + new Vector2(0, mBarLift);
        if (!NoticeBoxes.IsClear(NoticeBoxes.KeepClear(other, mirrored, boxes, screen), mirrored, boxes))
        {
            return null;
        }

        mCrowded = !mCrowded;
        UpdatePos();
        return NoticeBoxes.KeepClear(mWanted, mScript.Rect.Rect, boxes, screen);
    }

    private static Rect Within(Rect screen) =>
        Rect.FromMinMax(
            screen.Min + new Vector2(EdgeRoom, EdgeRoom),
            Vector2.Max(screen.Min, screen.Max - new Vector2(EdgeRoom, EdgeRoom))
        );

    private GuideTipsAnchorType Mirrored => GuidePointing.Mirrored(mAnchor);

    private Vector2 TurnedOffset => new(-mPosOffsetSet.X, mPosOffsetSet.Y);

    // A bubble near the edge of the screen hangs from its other side, so that its words stay on the screen.
    private bool RunsOff(Vector2 point, GuideTipsAnchorType anchor, Vector2 offset)
    {
        if (GuidePointing.CornerOf(anchor) is not { } corner || mViewBase?.GetRect()?.Rect is not { } whole)
        {
            return false;
        }

        var screen = Within(whole);
        var width = mScript.Rect.Rect.Width;
        var left = point.X + offset.X - corner.X * width;
        return left < screen.XMin || left + width > screen.XMax;
    }

    public void Close()
    {
        if (mIsClosing)
        {
            return;
        }

        mIsClosing = true;
        mSequence?.Kill();
        if (mScript.SceneObject.ActiveInHierarchy && mScript.animOpenAndClose.Play(GuidePointing.BubbleOut))
        {
            mSequence = Tweens.DelayedCall(
                mScript.animOpenAndClose.GetState(GuidePointing.BubbleOut)?.Clip.Length ?? 0,
                Finish
            );
        }
        else
        {
            Finish();
        }
    }

    protected override void OnRelease() => mSequence?.Kill();

    private void Finish()
    {
        mReleaseCallBack?.Invoke();
        Release();
    }
}
