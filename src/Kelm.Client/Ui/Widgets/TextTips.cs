namespace Kelm.Game;

/// <summary>A floating tip that rises and fades, or stays for a while. A new tip replaces the running one.</summary>
public sealed class TextTips : ScriptBase
{
    private const float RiseSeconds = 1;
    private const float FadeSeconds = 0.5f;

    public required Text mTextTips;
    public Image? bg;
    public float mHeightOffset = 50;

    private (Vector2 Text, Vector2 Bg)? mStartPos;
    private Tween? mSequence;
    private Action? mCallBack;

    public void MoveUpAndDisapear(string? textId, Action? callback = null)
    {
        UIUtils.SetActive(mTextTips, true);
        if (!Begin(textId, LanMgr.Instance.GetText(textId), callback))
        {
            return;
        }

        Rewind(withBg: false);
        mSequence = Rise(mTextTips).Append(mTextTips.TweenAlpha(0, FadeSeconds)).OnComplete(() => End(withBg: false));
    }

    /// <summary>Only the background moves, so the text should be its child.</summary>
    public void MoveUpAndDisapearWithBg(string? text, Action? callback = null) =>
        MoveUpAndDisapearWithBg(text, [], default, callback);

    /// <summary>
    /// As <see cref="MoveUpAndDisapearWithBg(string?, Action?)"/>, but the tip starts where its whole way up clears the
    /// given boxes, in its parent's units, and stays within the screen there.
    /// </summary>
    public void MoveUpAndDisapearWithBg(string? text, IReadOnlyList<Rect> clearOf, Rect screen, Action? callback = null)
    {
        if (bg is null || !Begin(text, text, callback))
        {
            return;
        }

        Rewind(withBg: true);
        SetVisible(true, withBg: true);
        if (clearOf.Count > 0 && bg.RectTransform.Parent is { } space)
        {
            var rect = bg.RectTransform;
            var (at, box) = (rect.AnchoredPosition, rect.GetBoundsIn(space));
            var way = new Rect(box.Min - at, box.Size + new Vector2(0, mHeightOffset));
            rect.AnchoredPosition = NoticeBoxes.KeepClear(at, way, clearOf, screen);
        }
        mSequence = Rise(bg).Append(FadeWithBg(bg)).OnComplete(() => End(withBg: true));
    }

    public void DelayDisapearWithBg(string? textId, float delayTime, Action? callback = null)
    {
        SetVisible(true, withBg: true);
        if (Begin(textId, LanMgr.Instance.GetText(textId), callback))
        {
            mSequence = Tweens.DelayedCall(delayTime, () => End(withBg: true)).SetTarget(this);
        }
    }

    public void InitPos() =>
        mStartPos = (mTextTips.RectTransform.AnchoredPosition, bg?.RectTransform.AnchoredPosition ?? default);

    /// <summary>Stops the tip and forgets its callback. A screen calls this when it closes.</summary>
    public void Destory()
    {
        // A tip left in mid-air would give the next one its starting place.
        if (mSequence is { IsActive: true })
        {
            Rewind(withBg: true);
            SetVisible(false, withBg: true);
        }
        mSequence?.Kill();
        (mSequence, mStartPos, mCallBack) = (null, null, null);
    }

    private bool Begin(string? request, string? text, Action? callback)
    {
        if (mStartPos is null)
        {
            InitPos();
        }

        if (string.IsNullOrEmpty(request))
        {
            return false;
        }

        if (!string.IsNullOrEmpty(text))
        {
            mTextTips.Value = text;
        }

        mCallBack = callback ?? mCallBack;
        mSequence?.Kill();
        return true;
    }

    private Sequence Rise(Graphic graphic)
    {
        var rect = graphic.RectTransform;
        return Tweens
            .Sequence()
            .SetTarget(this)
            .Append(rect.TweenAnchoredY(rect.AnchoredPosition.Y + mHeightOffset, RiseSeconds));
    }

    // Through a group, so that the background's border and shadow fade with it.
    private Sequence FadeWithBg(Image background) =>
        Tweens
            .Sequence()
            .Insert(0, background.SceneObject.GetOrAddComponent<AlphaGroup>().TweenAlpha(0, FadeSeconds))
            .Insert(0, mTextTips.TweenAlpha(0, FadeSeconds));

    private void End(bool withBg)
    {
        Rewind(withBg);
        SetVisible(false, withBg);
        mCallBack?.Invoke();
    }

    private void Rewind(bool withBg)
    {
        if (mStartPos is not { } start)
        {
            return;
        }

        (mTextTips.RectTransform.AnchoredPosition, mTextTips.Alpha) = (start.Text, 1);
        if (!withBg || bg is null)
        {
            return;
        }

        bg.RectTransform.AnchoredPosition = start.Bg;
        bg.GetComponent<AlphaGroup>()?.Alpha = 1;
    }

    private void SetVisible(bool isVisible, bool withBg)
    {
        UIUtils.SetActive(mTextTips, isVisible);
        if (withBg)
        {
            UIUtils.SetActive(bg, isVisible);
        }
    }
}
