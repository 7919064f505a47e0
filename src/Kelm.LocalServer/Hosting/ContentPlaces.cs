using System.Diagnostics;
using Microsoft.AspNetCore.Connections;

namespace Kelm.LocalServer;

/// <summary>
/// The connections that the content server holds, bounded in number. A newcomer that finds every place taken takes
/// the place of the connection that has waited longest for nothing: the one longest idle since its last answer, or
/// whose request has been arriving longest, which a server may close between requests as HTTP allows; only when
/// every connection is being answered, the one answered longest. So a crowd keeps its places only while each is
/// busy with a request, and whoever comes gets one.
/// </summary>
internal sealed class ContentPlaces(int count)
{
    private readonly Lock mLock = new();
    private readonly Dictionary<string, Place> mPlaces = [];

    /// <summary>Holds a place for the connection while it runs, taking one from another if none is free.</summary>
    public async Task Hold(ConnectionContext connection, ConnectionDelegate next)
    {
        var place = new Place(connection);
        Place? given;
        lock (mLock)
        {
            given = mPlaces.Count >= count ? Longest() : null;
            if (given is not null)
            {
                mPlaces.Remove(given.Connection.ConnectionId);
            }

            mPlaces[connection.ConnectionId] = place;
        }

        given?.Connection.Abort(new ConnectionAbortedException("Its place was given to a newcomer."));
        try
        {
            await next(connection);
        }
        finally
        {
            lock (mLock)
            {
                if (mPlaces.TryGetValue(connection.ConnectionId, out var held) && held == place)
                {
                    mPlaces.Remove(connection.ConnectionId);
                }
            }
        }
    }

    /// <summary>A request of the connection has arrived whole and is being answered.</summary>
    public void Begin(string connection)
    {
        lock (mLock)
        {
            if (mPlaces.TryGetValue(connection, out var place))
            {
                place.Answering++;
                place.Since = Stopwatch.GetTimestamp();
            }
        }
    }

    /// <summary>The connection's answer is given; from now on it waits for its next request.</summary>
    public void End(string connection)
    {
        lock (mLock)
        {
            if (mPlaces.TryGetValue(connection, out var place))
            {
                place.Answering--;
                place.Since = Stopwatch.GetTimestamp();
            }
        }
    }

    private Place Longest()
    {
        Place? longest = null;
        foreach (var place in mPlaces.Values)
        {
            if (longest is null || GivesWayBefore(place, longest))
            {
                longest = place;
            }
        }

        return longest!;
    }

    // A connection that waits gives way before one being answered; of two alike, the one that has been so longer.
    private static bool GivesWayBefore(Place place, Place other) =>
        (place.Answering == 0) != (other.Answering == 0) ? place.Answering == 0 : place.Since < other.Since;

    private sealed class Place(ConnectionContext connection)
    {
        public ConnectionContext Connection => connection;

        /// <summary>The requests being answered, which HTTP/1.1 takes one at a time.</summary>
        public int Answering { get; set; }

        /// <summary>When the connection was opened, or its last request began or ended.</summary>
        public long Since { get; set; } = Stopwatch.GetTimestamp();
    }
}
