namespace Kelm.Transport;

/// <summary>
/// How the places of a full port are shared among the users of the machine, each connection counting for the user
/// whose program holds its client's end (<see cref="FlowConnection.Owner"/>; those whose user nobody knows count as one
/// more user). Each user that holds places, and the newcomer's, has an equal share of them. A newcomer whose user holds
/// less than that share takes a place of the user that holds the most, beyond its own share; any other newcomer takes
/// a place only of its own user's. Among one user's connections the port's own rules choose, as when that user is
/// alone, so with a single user, or where the system names no owners, nothing changes.
/// </summary>
public static class UserShares
{
    // The key of the connections whose user is not known; no uid is negative.
    private const long Unknown = -1;

    /// <summary>Whose places a newcomer may take, of the connections of a port whose every place is taken.</summary>
    public static Candidates Choose(IReadOnlyList<FlowConnection> connections, int? newcomer, int places)
    {
        var held = new Dictionary<long, int> { [Key(newcomer)] = 0 };
        foreach (var connection in connections)
        {
            held[Key(connection.Owner)] = held.GetValueOrDefault(Key(connection.Owner)) + 1;
        }

        var share = places / held.Count;
        if (held.Count > 1 && held[Key(newcomer)] < share)
        {
            var (most, count) = held.MaxBy(user => user.Value);
            if (count > share)
            {
                return new([.. connections.Where(connection => Key(connection.Owner) == most)], count, share);
            }
        }

        return new(
            [.. connections.Where(connection => Key(connection.Owner) == Key(newcomer))],
            held[Key(newcomer)],
            null
        );
    }

    /// <summary>The user whose connections these are, those whose owner nobody knows counting as one.</summary>
    public static long Key(int? owner) => owner ?? Unknown;

    /// <param name="Of">The connections of the one user whose place the newcomer may take.</param>
    /// <param name="Held">How many places that user holds.</param>
    /// <param name="Share">The share of each user, when that user holds more than it and must give one up.</param>
    public sealed record Candidates(List<FlowConnection> Of, int Held, int? Share);
}
