namespace Kelm.LocalServer;

/// <summary>What every feature works with.</summary>
internal sealed record ServerContext(
    Table Tables,
    ServerContent Content,
    TimeProvider Time,
    Random Random,
    PlayerDirectory Players
)
{
    public const int SecondsPerDay = 86400;

    /// <summary>In Unix seconds.</summary>
    public long Now => Time.GetUtcNow().ToUnixTimeSeconds();

    /// <summary>For durations: never jumps, unlike <see cref="Now"/>.</summary>
    public TimeSpan Uptime => Time.GetElapsedTime(mStart);

    private readonly long mStart = Time.GetTimestamp();

    /// <summary>Whether the daily refresh has come since a time stamp; 0 stands for never.</summary>
    public bool IsNewDaySince(long timestamp) => timestamp == 0 || Days.Of(Tables, Now) > Days.Of(Tables, timestamp);

    public T Pick<T>(IReadOnlyList<T> items) => items[Random.Next(items.Count)];
}
