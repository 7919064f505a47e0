/*
 * Keeps the UI root's size, ratio and safe area, and computes from them how far layout values move
 * on screens of other shapes. Init fetches the root and measures it; UpdateResolution has to run
 * again whenever the root changes, since the Get methods read the stored measures. Shift does the
 * blending for these methods, which differ only in how they scale its result. AdaptResolution
 * instead hands a rectangle's own ratio to the adapters below it.
 */
namespace Kelm.Game;

/// <summary>Fits layouts made for the reference screen to other shapes, by blending towards a widest or a narrowest one.</summary>
public sealed partial class AdaptMgr : Singleton<AdaptMgr>
{
    public const float StandardRatio = 0.5f;
    public const float MaxRatio = 0.75f;
    public const float MinRatio = 0.4f;
    public const float StandardWidth = 1024;
    public const float StandardHeight = StandardWidth / StandardRatio;
    /// <summary>
    /// Max and Min refer to the ratio, not the height: at a width of 1024 this is about 1365, the
    /// standard height is 2048 and MinHeight is 2560.
    /// </summary>
    public const float MaxHeight = StandardWidth / MaxRatio;
    public const float MinHeight = StandardWidth / MinRatio;

    private RectTransform? mRootRect;
    private float mCurWidth;
    private float mCurHeight;
    private float mCurRatio;

    public void Init()
    {
        mRootRect = UIMgr.Instance.GetRoot();
        UpdateResolution();
    }

    public void Release()
    {
        (mRootRect, mSafeArea) = (null, default);
        mCurWidth = mCurHeight = mCurRatio = 0;
    }

    public void UpdateResolution()
    {
        // Before Init and after Release there is no root, and the measures stay as they are.
        if (mRootRect is null)
        {
            return;
        }

        (mCurWidth, mCurHeight) = (mRootRect.Size.X, mRootRect.Size.Y);
        mCurRatio = mCurWidth / mCurHeight;
        // Comes last because the measurement converts pixels with the height stored just above.
        mSafeArea = MeasureSafeArea();
    }

    /// <summary>
    /// The measures are renewed before the events go out, so listeners already read the new ones.
    /// </summary>
    public void OnRootRectOrScreenOrientationChange()
    {
        UpdateResolution();
        UIMgr.Instance.UpdateResolution();
        EventMgr.Instance.Dispatch(EEventType.BattleCameraChange);
        EventMgr.Instance.Dispatch(EEventType.UpdateScreenOrientation);
    }

    /// <summary>Runs every adapter and then every background fitter at or below a rectangle.</summary>
    public void AdaptResolution(RectTransform? rect)
    {
        // A height of 0 would leave no ratio to compute.
        if (rect == null || rect.Size.Y == 0)
        {
            return;
        }

        var ratio = rect.Size.X / rect.Size.Y;
        rect.GetComponentsInChildren<Adapter>(includeInactive: true).ForEach(adapter => adapter.OnAdapter(ratio));
        rect.GetComponentsInChildren<BackgroundFitter>(includeInactive: true).ForEach(fitter => fitter.Adapt());
    }

    /// <param name="curRatio">Width over height; 0 takes the UI root's.</param>
    public float GetValue(float standardValue, float maxValue, float minValue, float curRatio = 0) =>
        GetScaleValue(standardValue, standardValue, maxValue, minValue, curRatio);

    /// <summary>
    /// With initValue 100, curValue 120 and maxValue 160, a ratio of 0.625 lies halfway to the
    /// widest shape, so the shift is 30 and the result 150.
    /// </summary>
    public float GetScaleValue(float initValue, float curValue, float maxValue, float minValue, float curRatio = 0) =>
        curValue + Shift(initValue, maxValue, minValue, curRatio);

    /// <summary>
    /// The shift is in units of the reference width, so a root 2048 wide doubles it.
    /// </summary>
    public float GetXValue(float initValue, float curValue, float maxValue, float minValue, float curRatio = 0) =>
        curValue + Shift(initValue, maxValue, minValue, curRatio) * mCurWidth / StandardWidth;

    /// <summary>
    /// The shift is scaled against the height of the limiting shape on the same side of the
    /// standard ratio. At exactly that ratio the shift is 0 and the divisor has no effect.
    /// </summary>
    public float GetYValue(float initValue, float curValue, float maxValue, float minValue, float curRatio = 0) =>
        curValue
        + Shift(initValue, maxValue, minValue, curRatio)
            * mCurHeight
            / (RatioOr(curRatio) > StandardRatio ? MaxHeight : MinHeight);

    private float RatioOr(float curRatio) => curRatio == 0 ? mCurRatio : curRatio;

    /// <summary>How far a value moves on a screen of that ratio.</summary>
    private float Shift(float initValue, float maxValue, float minValue, float curRatio)
    {
        var ratio = RatioOr(curRatio);
        var (value, limit) = ratio > StandardRatio ? (maxValue, MaxRatio) : (minValue, MinRatio);
        // On the narrow side both differences are negative, so the quotient is positive: 0.45
        // gives -0.05 / -0.1, or 0.5. Beyond a limit the clamp holds the full shift.
        return (value - initValue) * MathEx.Clamp01((ratio - StandardRatio) / (limit - StandardRatio));
    }
}
