namespace Kelm.Transport.Tests;

/// <summary>The rules of the port that these tests serve, unless a test sets its own; each test reads them here.</summary>
internal static class TestPort
{
    public const int Magic = ConnectionRules.MagicNumber;

    /// <summary>
    /// A port of a player's requests: a few a screen, for a crowd of a few hundred, with a backlog of its own that no
    /// test's readers fill unless it means to.
    /// </summary>
    public static FlowServerOptions Options =>
        new(Magic)
        {
            MaxConnections = 256,
            OwnerWait = TimeSpan.FromMilliseconds(100),
            IdleTime = TimeSpan.FromMinutes(2),
            ResumeWindow = ConnectionRules.ResumeWindow,
            MaxMessageLength = 64 * 1024,
            MaxUnconfirmed = 16 * 1024 * 1024,
            Backlog = new(256L * 1024 * 1024),
            PacketsPerSecond = 50,
            PacketBurst = 200,
            SlowedTime = TimeSpan.FromSeconds(5),
            MaxWaiting = 1024 * 1024,
            ReaderTime = TimeSpan.FromSeconds(1),
            HelloTimeout = TimeSpan.FromSeconds(10),
            RequestWait = TimeSpan.FromSeconds(2),
            StrangersPerPlace = 2,
            PacketsPerTurn = 8,
            TurnTime = TimeSpan.FromMilliseconds(2),
            TurnsTime = TimeSpan.FromMilliseconds(15),
            MaxCostsOfUsual = 4,
            MessagesPerAcknowledgement = ConnectionRules.MessagesPerAcknowledgement,
        };
}
