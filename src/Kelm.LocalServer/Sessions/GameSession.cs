namespace Kelm.LocalServer;

/// <summary>One connection to the game server.</summary>
internal sealed class GameSession(FlowConnection connection)
{
    public FlowConnection Connection => connection;

    /// <summary>The account that the connection has proved to be; it may still lack a role.</summary>
    public Player? Account { get; set; }

    /// <summary>The account, while this connection is the one that plays it.</summary>
    public Player? Player => Account?.Connection == connection ? Account : null;

    /// <summary>The token that the connection was last sent, for its client to log in with again after a relink.</summary>
    public string? Token { get; set; }

    /// <summary>The sequence numbers answered since the last login request.</summary>
    public AnsweredSequences Answered { get; } = new();
}
