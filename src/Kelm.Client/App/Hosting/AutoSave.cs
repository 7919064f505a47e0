namespace Kelm.Game;

/// <summary>Writes changed settings soon after the change: on a desktop no pause comes before a kill.</summary>
internal sealed class AutoSave : Behaviour
{
    internal const float IntervalSeconds = 0.5f;

    /// <summary>How often the room kept for the last saves is made whole again while the disk lacks it.</summary>
    internal const float HoldAgainSeconds = 5;

    private float mLastFlush;
    private float mLastHold;

    protected override void OnLateUpdate()
    {
        if (Time.RealSinceStart - mLastFlush < IntervalSeconds)
        {
            return;
        }

        mLastFlush = Time.RealSinceStart;
        Storage.Instance.Flush();
        PlayerSystem.Instance.StorageSystem?.Flush();
        // After the saves, which come first for the room that the disk has.
        if (SpareRoom.IsShort && mLastFlush - mLastHold >= HoldAgainSeconds)
        {
            mLastHold = mLastFlush;
            SpareRoom.Hold();
        }
        DiskFullNotice.TellWhenDue();
    }
}
