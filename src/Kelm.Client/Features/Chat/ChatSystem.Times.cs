/*
 * Words a message's timestamp for display. Both timestamp methods convert to the clock's local
 * zone with ToLocal and leave the wording to Describe, which picks time, yesterday, weekday or
 * date by the distance from now. The text depends on the moment of the call, so a kept result goes
 * stale.
 */
using System.Globalization;

namespace Kelm.Game;

public sealed partial class ChatSystem
{
    /// <summary>
    /// Inclusive: within one day a gap of 300 seconds shows no separator, 301 does.
    /// </summary>
    private const int SeparatorSeconds = 300;
    private const int DaysNamedByWeekday = 7;

    /// <summary>
    /// Indexed by DayOfWeek, where Sunday is 0, so the order must stay.
    /// </summary>
    private static readonly string[] WeekdayKeys =
    [
        "chat_sunday",
        "chat_monday",
        "chat_tuesday",
        "chat_wednesday",
        "chat_thursday",
        "chat_friday",
        "chat_saturday",
    ];

    /// <summary>The time of day for today's messages, else the day.</summary>
    public string GetChatTimeStr(long timeStamp) => Describe(ToLocal(timeStamp), withTime: false);

    /// <summary>The separator above a message; empty when it follows the anchor closely.</summary>
    public string GetChatIntervalTimeStr(long anchorTimeStamp, long timeStamp) =>
        ToLocal(timeStamp).Date == ToLocal(anchorTimeStamp).Date && timeStamp - anchorTimeStamp <= SeparatorSeconds
            ? ""
            : Describe(ToLocal(timeStamp), withTime: true);

    public string GetDayOnWeekStr(DayOfWeek dayOfWeek) =>
        WeekdayKeys.ElementAtOrDefault((int)dayOfWeek) is { } key ? LanMgr.Instance.Format(key) : "";

    private string Describe(DateTime time, bool withTime)
    {
        var now = Utils.Clock.GetLocalNow();
        // Day numbers compare only within one year: on 1 January, yesterday's message gives null
        // and gets the date format, as does a future day with its negative count.
        int? daysAgo = now.Year == time.Year ? now.DayOfYear - time.DayOfYear : null;
        if (daysAgo == 0)
        {
            return time.ToShortTimeString();
        }

        var day = daysAgo switch
        {
            1 => LanMgr.Instance.Format("chat_yesterday"),
            > 1 and <= DaysNamedByWeekday => GetDayOnWeekStr(time.DayOfWeek),
            _ => Table.Instance.GetLanConfigProp(LanMgr.Instance.GetLanId()) is { } language
                ? time.ToString(language.TimeFormat)
                : null,
        };
        if (day is null)
        {
            // Already holds date and time, so withTime adds nothing here.
            return time.ToString(CultureInfo.CurrentCulture);
        }

        return withTime ? $"{day} {time.ToShortTimeString()}" : day;
    }

    private static DateTime ToLocal(long timeStamp) =>
        TimeZoneInfo.ConvertTimeFromUtc(Utils.TimeStampToDateTime(timeStamp), Utils.Clock.LocalTimeZone);
}
