/*
 * Gathers step times in whole milliseconds and turns them into two CSV files and a logged summary.
 * StartPerf clears the previous run, then Begin and End bracket each step and AddData files its
 * time both as a raw row and in a count per time. StopPerf writes the files, ranks the times by
 * how often they came up, and calls Print.
 */
using System.Diagnostics;
using System.Text;
using Kelm.Common;

namespace Kelm.Performance;

/// <summary>A developer's instrument: times one step a battle frame and reports how the times are spread.</summary>
public sealed class BattleLogicPerf : Singleton<BattleLogicPerf>
{
    private const string battleLogicPerfRaw = "battle_perf_raw.csv";
    private const string battleLogicPerfStat = "battle_perf_stat.csv";
    private const int SummaryLines = 10;

    private readonly List<(int Frame, int Time)> data = [];
    /// <summary>
    /// Maps a time in milliseconds to its number of frames; being sorted, it gives the stat file
    /// its rows in rising time.
    /// </summary>
    private readonly SortedDictionary<int, int> dic = [];
    /// <summary>
    /// Filled by StopPerf alone, so a Print before that shows the average and extremes but no time
    /// lines.
    /// </summary>
    private readonly List<(int Count, int Time)> topCountTime = [];
    private readonly Stopwatch watch = new();
    private float min;
    private float max;
    private float sum;
    private float avg;

    public void StartPerf()
    {
        (min, max, sum, avg) = (float.MaxValue, float.MinValue, 0, 0);
        data.Clear();
        dic.Clear();
        topCountTime.Clear();
    }

    public void Begin() => watch.Restart();

    public void End(int frame)
    {
        watch.Stop();
        // Whole milliseconds only: a step of 3.9 ms is filed under 3, one under a millisecond
        // under 0.
        AddData(frame, (int)watch.ElapsedMilliseconds);
    }

    public void AddData(int frame, int time)
    {
        data.Add((frame, time));
        dic[time] = dic.GetValueOrDefault(time) + 1;
        max = Math.Max(max, time);
        min = Math.Min(min, time);
        sum += time;
        avg = sum / data.Count;
    }

    public void StopPerf()
    {
        // Without samples, the files of an earlier run stay as they are.
        if (data.Count == 0)
        {
            return;
        }

        try
        {
            WriteCsv(battleLogicPerfRaw, data);
            WriteCsv(battleLogicPerfStat, dic.Select(entry => (entry.Key, entry.Value)));
        }
        catch (Exception error) when (error is IOException or UnauthorizedAccessException)
        {
            // A failed write costs the files only; the ranking and the printed summary still
            // follow.
            SLogger.Error(error.ToString());
        }
        topCountTime.Clear();
        // The sort is stable, so of two times with equal counts the shorter comes first.
        topCountTime.AddRange(dic.OrderByDescending(entry => entry.Value).Select(entry => (entry.Value, entry.Key)));
        Print();
    }

    public void Print()
    {
        if (data.Count == 0)
        {
            return;
        }

        var text = new StringBuilder().AppendFormat(
            "battle_logic_perf: avg[{0}] min[{1}] max[{2}]\n",
            avg.ToString("0.00"),
            min,
            max
        );
        var total = 0f;
        foreach (var (count, time) in topCountTime.Take(SummaryLines))
        {
            // The cast keeps the division from being a whole-number one: 3 of 4 frames give 75,
            // not 0.
            var share = (float)count / data.Count * 100;
            total += share;
            text.AppendFormat("\t{0}ms[{1}%]\n", time, share.ToString("0.00"));
        }
        // The total falls short of 100% when there are more distinct times than SummaryLines.
        SLogger.Info(text.AppendFormat("\ttotal:{0}%\n", total.ToString("0.00")).ToString());
    }

    private static void WriteCsv(string fileName, IEnumerable<(int, int)> rows) =>
        File.WriteAllText(PerfOutput.PathOf(fileName), string.Concat(rows.Select(row => $"{row.Item1},{row.Item2}\n")));
}
