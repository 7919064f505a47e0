/*
 * A press and release count as a tap if they are short and close together. The first tap starts
 * the clock, and the series ends through EndSeries, either from OnPointerUp at ClickNum taps or
 * from OnUpdate when time is up.
 */
namespace Kelm.Game;

/// <summary>Counts quick taps, and reports their number when the series is complete or has run out of time.</summary>
public sealed class ContinuousClick : Behaviour, IPointerDown, IPointerUp
{
    private const float SingleClickTimeThreshold = 0.3f;
    private const float SingleClickDistanceThreshold = 100;

    public int ClickNum = 2;

    /// <summary>Seconds from the first tap to the end of its series.</summary>
    public float TimeThreshold = 0.3f;

    private int mCurClickNum;
    private float mFirstClickTimeStamp;
    private float mPointerDownTime;
    private Action<int>? mClickCallBack;

    public void RegisterCallBack(Action<int> callback) => mClickCallBack += callback;

    public void UnregisterCallBack(Action<int> callback) => mClickCallBack -= callback;

    public void OnPointerDown(PointerEvent pointer) => mPointerDownTime = Time.SinceStart;

    public void OnPointerUp(PointerEvent pointer)
    {
        // A long or dragged press is skipped without ending the series, so earlier taps still
        // count.
        if (
            Time.SinceStart - mPointerDownTime > SingleClickTimeThreshold
            || Vector2.Distance(pointer.Position, pointer.PressPosition) > SingleClickDistanceThreshold
        )
        {
            return;
        }

        if (mCurClickNum++ == 0)
        {
            mFirstClickTimeStamp = Time.SinceStart;
        }

        if (mCurClickNum >= ClickNum)
        {
            EndSeries();
        }
    }

    protected override void OnUpdate()
    {
        // With ClickNum at 2, a lone tap is reported as 1 once 0.3 seconds have passed.
        if (mCurClickNum > 0 && Time.SinceStart - mFirstClickTimeStamp >= TimeThreshold)
        {
            EndSeries();
        }
    }

    private void EndSeries()
    {
        // The count is reset before the callbacks run, so one that throws cannot cause a second
        // report.
        var taps = mCurClickNum;
        mCurClickNum = 0;
        mClickCallBack?.Invoke(taps);
    }
}
