namespace Kelm.Game;

/// <summary>Shakes the camera along one axis, by adding to whatever offset it has.</summary>
public sealed class BattleCameraShockScreen(CameraBehaviour camera)
{
    // One shake goes out, across and back: from and to as multiples of the range, and the share of its time.
    private static readonly (float From, float To, float Share)[] Legs = [(0, -1, 0.25f), (-1, 1, 0.5f), (1, 0, 0.25f)];

    private int mShocksLeft;
    private int mDecaysLeft;
    private int mDecayRate;
    private int mShockDirection;
    private float mSingleShockTime;
    private float mShockRange;
    private Tween? mTweener;

    /// <summary>The shake's present share of the camera's offset.</summary>
    public Vector3 Offset { get; private set; }

    /// <param name="singleShockTime">Milliseconds.</param>
    /// <param name="shockDirection">The axis: 0 is x, 1 is y, 2 is z.</param>
    /// <param name="shockRange">Hundredths of a unit.</param>
    /// <param name="decayRate">The percentage of the range that is left after a shake; 0 for no decay.</param>
    public void CreateScreenShock(
        int totalShockCount,
        int singleShockTime,
        int shockDirection,
        int shockRange,
        int decayRate,
        int totalDecayCount
    )
    {
        (mShocksLeft, mDecaysLeft, mDecayRate, mShockDirection) = (
            totalShockCount,
            totalDecayCount,
            decayRate,
            shockDirection
        );
        (mSingleShockTime, mShockRange) = (singleShockTime / 1000f, shockRange / 100f);
        ClearOffset();
        StartLeg(0);
    }

    /// <summary>The present share of the offset stays, until the next shake.</summary>
    public void StopShock()
    {
        mTweener?.Kill();
        mTweener = null;
    }

    public void ClearOffset()
    {
        if (Offset.Equals(Vector3.Zero))
        {
            return;
        }

        camera.SetOffset(camera.GetOffset() - Offset);
        Offset = Vector3.Zero;
    }

    private void StartLeg(int index)
    {
        StopShock();
        var (from, to, share) = Legs[index];
        mTweener = Tweens
            .To(() => from * mShockRange, Displace, to * mShockRange, share * mSingleShockTime)
            .SetEase(Ease.Linear)
            .SetFixedStep()
            .OnComplete(() => OnLegComplete(index));
    }

    private void OnLegComplete(int index)
    {
        if (index + 1 < Legs.Length)
        {
            StartLeg(index + 1);
        }
        else if (--mShocksLeft <= 0)
        {
            ClearOffset();
        }
        else
        {
            if (mDecaysLeft-- > 0 && mDecayRate != 0)
            {
                mShockRange *= mDecayRate / 100f;
            }

            StartLeg(0);
        }
    }

    private void Displace(float value)
    {
        if (mShockDirection is < 0 or > 2)
        {
            SLogger.ErrorFormat("不支持的震屏方向:{0}", mShockDirection);
            return;
        }
        var next = Offset;
        next[mShockDirection] = value;
        if (next == Offset)
        {
            return;
        }

        camera.SetOffset(camera.GetOffset() + next - Offset);
        Offset = next;
        CameraBehaviour.AnnounceChange();
    }
}
