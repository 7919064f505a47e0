namespace Kelm.Game;

/// <summary>Swings an offset to and fro along one of a model's axes, weaker with each cycle.</summary>
public sealed class ModelShake
{
    private const float Percent = 0.01f;

    // One cycle: where each swing ends as a share of the range, and its share of the cycle's time.
    private static readonly (float End, float Time)[] Swings = [(-1, 0.25f), (1, 0.5f), (0, 0.25f)];

    private readonly Func<float> mGetOffset;
    private readonly Action<float> mSetOffset;
    private readonly Action mOnSwung;
    private Tween? mShockTweener;
    private Vector3 mAddLocalOffsetDirection = Vector3.Forward;
    private Vector3 mTempDirection;
    private float mAddLocalOffset;
    private float mShockDuration;
    private float mShockTotalDuration;
    private float mShockOnceDuration;
    private float mShockRange;
    private float mShockDecayPercent;
    private int mShockDecayCount;
    private int mSwing;

    public ModelShake() =>
        (mGetOffset, mSetOffset, mOnSwung) = (() => mAddLocalOffset, offset => mAddLocalOffset = offset, OnSwung);

    public bool IsShake => mShockTweener is not null;
    public Vector3 Offset => mTempDirection * mAddLocalOffset;

    /// <summary>
    /// Shakes for up to totalTime seconds and decayCount cycles, shakeFrame cycles a second, by range hundredths of a
    /// unit. The direction is 0 for sideways, 1 for up and 2 for forward. Ignored while a shake runs.
    /// </summary>
    public void Start(
        Transform root,
        float totalTime,
        int shakeFrame,
        int direction,
        int range,
        int decayPercent,
        int decayCount
    )
    {
        if (IsShake || shakeFrame <= 0)
        {
            return;
        }

        mAddLocalOffsetDirection = direction switch
        {
            0 => Vector3.Left,
            1 => Vector3.Up,
            2 => Vector3.Forward,
            _ => mAddLocalOffsetDirection,
        };
        mTempDirection = root.TransformDirection(mAddLocalOffsetDirection);
        (mShockDuration, mShockTotalDuration, mShockOnceDuration) = (0, totalTime, 1f / shakeFrame);
        (mShockRange, mShockDecayPercent, mShockDecayCount) = (range * Percent, decayPercent * Percent, decayCount);
        Swing(0);
    }

    public void Stop()
    {
        mShockTweener?.Kill();
        (mShockTweener, mAddLocalOffset) = (null, 0);
    }

    private void Swing(int index)
    {
        mSwing = index;
        var (end, time) = Swings[index];
        mShockTweener = Tweens
            .To(mGetOffset, mSetOffset, end * mShockRange, time * mShockOnceDuration)
            .OnComplete(mOnSwung);
    }

    private void OnSwung()
    {
        if (mSwing + 1 < Swings.Length)
        {
            Swing(mSwing + 1);
            return;
        }
        mShockDecayCount--;
        mShockDuration += mShockOnceDuration;
        mShockRange *= mShockDecayPercent;
        if (mShockDecayCount >= 1 && mShockDuration < mShockTotalDuration)
        {
            Swing(0);
        }
        else
        {
            Stop();
        }
    }
}
