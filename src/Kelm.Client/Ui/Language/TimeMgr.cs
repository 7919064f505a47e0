namespace Kelm.Game;

/// <summary>Turns numbers of seconds into the short texts that screens show.</summary>
public sealed class TimeMgr : Singleton<TimeMgr>
{
    public const int PerDayTotalSeconds = 86400;

    private static LanMgr Texts => LanMgr.Instance;

    /// <summary>A clock: 5:03, or 1:02:05. A time that has run out shows as zero.</summary>
    public string SecondToTimeString(long timeStamp, ETimeStringType type)
    {
        var span = SpanOf(timeStamp);
        return type switch
        {
            ETimeStringType.Min_Sec => span.ToString("m':'ss"),
            ETimeStringType.Hour_Min_Sec when span.Days > 0 => Texts.Format("common_dayHour", span.Days, span.Hours),
            ETimeStringType.Hour_Min_Sec => span.ToString("h':'mm':'ss"),
            _ => "",
        };
    }

    /// <summary>A duration in its one or two largest units.</summary>
    public string SecondToTimeString(long seconds)
    {
        var (hours, minutes) = Math.DivRem(seconds / TimeSpan.SecondsPerMinute, TimeSpan.MinutesPerHour);
        if (seconds < TimeSpan.SecondsPerMinute)
        {
            return seconds + Texts.GetText("common_second");
        }

        if (hours == 0)
        {
            return Texts.Format("common_minute_second", minutes, seconds % TimeSpan.SecondsPerMinute);
        }

        return minutes == 0 ? Texts.Format("common_hour", hours) : Texts.Format("common_hour_minute", hours, minutes);
    }

    /// <summary>How long ago something happened, given the seconds since.</summary>
    public string SecondToPastTimeString(long timeStamp) =>
        SpanOf(timeStamp) switch
        {
            { Days: > 0 and var days } => days + Texts.GetText("common_daysBefore"),
            { Hours: > 0 and var hours } => hours + Texts.GetText("common_hoursBefore"),
            { Minutes: > 0 and var minutes } => minutes + Texts.GetText("common_minutesBefore"),
            _ => Texts.GetText("common_withinOneMinute") ?? "",
        };

    /// <summary>The rough distance between two time stamps, at least one minute.</summary>
    public string GetTimeDistanceDes(ulong from, ulong to) =>
        SpanOf((double)to - from) switch
        {
            { TotalDays: > 1 and var days } => Texts.Format("common_day", (int)days),
            { TotalHours: > 1 and var hours } => Texts.Format("common_hour", (int)hours),
            { TotalMinutes: var minutes } => Texts.Format("common_minute", Math.Max((int)minutes, 1)),
        };

    private static TimeSpan SpanOf(double seconds) => TimeSpan.FromSeconds(Math.Clamp(seconds, 0, uint.MaxValue));
}
