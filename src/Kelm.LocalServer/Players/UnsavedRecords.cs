namespace Kelm.LocalServer;

/// <summary>Tries again, every few seconds, to save the records that a full disk did not take.</summary>
internal sealed class UnsavedRecords(ServerContext context) : IFeature
{
    private TimeSpan mLastTry;

    public void Update()
    {
        if (context.Uptime - mLastTry < ServerRules.DiskRetry)
        {
            return;
        }

        mLastTry = context.Uptime;
        context.Players.SaveUnsaved();
    }
}
