namespace Kelm.Game;

/// <summary>Writes changed settings soon after the change: on a desktop no pause comes before a kill.</summary>
internal sealed class AutoSave : Behaviour
{
    internal const float IntervalSeconds = 0.5f;

    private float mLastFlush;

    protected override void OnLateUpdate()
    {
        if (Time.RealSinceStart - mLastFlush < IntervalSeconds)
        {
            return;
        }

        mLastFlush = Time.RealSinceStart;
        Storage.Instance.Flush();
        PlayerSystem.Instance.StorageSystem?.Flush();
        DiskFullNotice.TellWhenDue();
    }
}
