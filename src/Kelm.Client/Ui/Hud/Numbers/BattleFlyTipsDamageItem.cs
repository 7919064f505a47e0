namespace Kelm.Game;

/// <summary>One floating number. The object is used again with whichever template the next number needs.</summary>
public sealed class BattleFlyTipsDamageItem : ItemBase<ScriptBattleFlyTipsDamageItem>
{
    private float mTimeStamp;

    public bool IsExpired => Time.SinceStart - mTimeStamp > mScript.duration;

    /// <summary>The blow came from the right, so the number leaps to the left.</summary>
    public bool IsLeftToward { get; private set; }

    /// <summary>Where the number's leap starts, in the numbers' space.</summary>
    public Vector2 Start
    {
        get => mScript.Rect.AnchoredPosition;
        set => mScript.Rect.AnchoredPosition = value;
    }

    public void Show(FlyTip tip, Vector2 position)
    {
        var script = mScript;
        (mTimeStamp, script.Rect.AnchoredPosition, IsLeftToward) = (Time.SinceStart, position, tip.IsLeftToward);
        (script.textValue.Value, script.textValue.Color) = (
            HudUtils.Points(tip.Value),
            tip.IsSelfHit ? script.color1 : script.color2
        );
        Mark(
            tip.Restraint == ERestraintType.Restraint,
            script.restraintMark,
            script.restraintMarkRed,
            script.restraintMarkWhite
        );
        Mark(
            tip.Restraint == ERestraintType.BeRestrained,
            script.beRestrainedMark,
            script.beRestrainedMarkRed,
            script.beRestrainedMarkWhite
        );
        Mark(tip.IsCrite, script.criteMark, script.criteMarkRed, script.criteMarkWhite);
        var states = tip.IsLeftToward ? script.leftAnimations : script.rightAnimations;
        if (states.ElementAtOrDefault(tip.IsLarge ? 1 : 0) is { } state)
        {
            script.animator.Play(state);
        }

        void Mark(bool isShown, RectTransform? mark, RectTransform? red, RectTransform? white)
        {
            UIUtils.SetActive(mark, isShown);
            UIUtils.SetActive(red, tip.IsSelfHit);
            UIUtils.SetActive(white, !tip.IsSelfHit);
        }
    }
}
