/*
 * Compares the current time with that of the last refresh on each update and, once a new day has
 * begun, runs every feature's refresh for each online player, followed by a notification.
 */
namespace Kelm.LocalServer;

/// <summary>Refreshes the players who are online when the day changes.</summary>
internal sealed class DailyRefresh(ServerContext context, IReadOnlyList<IFeature> features) : IFeature
{
    private long mLastRefresh = context.Now;

    public void Update()
    {
        if (!context.IsNewDaySince(mLastRefresh))
        {
            return;
        }

        // Set before the players are visited, so a refresh that throws does not start the round
        // again on the next update.
        mLastRefresh = context.Now;
        foreach (var player in context.Players.Online)
        {
            context.Players.Transact(() =>
            {
                foreach (var feature in features)
                {
                    feature.Refresh(player);
                }

                player.Notify(new DailyDataRefreshNtf { ServerTime = context.Now });
            });
        }
    }
}
