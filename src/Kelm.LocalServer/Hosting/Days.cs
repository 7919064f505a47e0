namespace Kelm.LocalServer;

/// <summary>The server's days, which turn at the tables' daily refresh time: then come new quests and a login award.</summary>
public static class Days
{
    /// <summary>The number of the day that holds a time stamp in Unix seconds.</summary>
    public static long Of(Table tables, long timestamp) =>
        Cycle(tables) is (var start, var length)
            ? (timestamp - start) / length
            : timestamp / ServerContext.SecondsPerDay;

    /// <summary>When the day that holds a time stamp began, in Unix seconds.</summary>
    public static long StartOf(Table tables, long timestamp) =>
        Cycle(tables) is (var start, var length)
            ? start + Of(tables, timestamp) * length
            : Of(tables, timestamp) * ServerContext.SecondsPerDay;

    private static (long Start, long Length)? Cycle(Table tables) =>
        tables.GetTimeProp(tables.GetTimeOption(TimeOptionType.DailyRefreshTimeId)?.Value ?? 0)
            is { CycleTime: > 0 } rule
            ? (rule.StartTime, rule.CycleTime)
            : null;
}
