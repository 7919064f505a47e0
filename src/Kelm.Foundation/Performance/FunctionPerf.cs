/*
 * Samples named sections frame by frame while enabled, and writes a CSV when disabled. Within a
 * frame, Start zeroes the sections' counters, BeginSample and EndSample add to them, and End
 * copies them into one row per section beside the frame's total time. Rows stay in memory until
 * DisableSample writes them and clears everything.
 */
using System.Diagnostics;
using Kelm.Common;

namespace Kelm.Performance;

/// <summary>A developer's instrument: adds up the time and the calls of named sections within each frame.</summary>
public sealed class FunctionPerf : Singleton<FunctionPerf>
{
    private readonly List<(int Frame, double MainMs, string Name, int Calls, double TotalMs)> mData = [];
    /// <summary>
    /// Keeps sections in the order they were first begun, which is also their order within each
    /// frame's rows.
    /// </summary>
    private readonly OrderedDictionary<string, SampleIns> mSampleSet = [];
    private readonly Stopwatch mMainWatch = new();
    private bool mEnable;

    public void EnableSample() => mEnable = true;

    public void DisableSample()
    {
        mEnable = false;
        // With no rows there is no file to write, and an existing one is left alone.
        if (mData.Count == 0)
        {
            return;
        }

        WriteFile(PerfOutput.PathOf("function_perf.csv"));
        mData.Clear();
        mSampleSet.Clear();
    }

    public void Start()
    {
        if (!mEnable)
        {
            return;
        }

        mMainWatch.Restart();
        // Only the counters are zeroed; a section stays known, so a frame that never enters it
        // still gets a row with 0 calls.
        foreach (var sample in mSampleSet.Values)
        {
            (sample.CurCall, sample.CurTotalMs) = (0, 0);
        }
    }

    public void End(int frame)
    {
        if (!mEnable)
        {
            return;
        }

        mMainWatch.Stop();
        foreach (var (name, sample) in mSampleSet)
        {
            mData.Add((frame, mMainWatch.Elapsed.TotalMilliseconds, name, sample.CurCall, sample.CurTotalMs));
        }
    }

    public void BeginSample(string name)
    {
        if (!mEnable)
        {
            return;
        }

        if (!mSampleSet.TryGetValue(name, out var sample))
        {
            mSampleSet[name] = sample = new();
        }

        // Restart drops the earlier reading, so EndSample adds just the latest stretch: calls of 2
        // ms and 3 ms end as 2 calls and 5 ms.
        sample.Watch.Restart();
        sample.CurCall++;
    }

    public void EndSample(string name)
    {
        // A name that was never begun is ignored.
        if (!mEnable || !mSampleSet.TryGetValue(name, out var sample))
        {
            return;
        }

        sample.Watch.Stop();
        sample.CurTotalMs += sample.Watch.Elapsed.TotalMilliseconds;
    }

    public void WriteFile(string path)
    {
        using var writer = new StreamWriter(path);
        writer.Write("FrameNum,MainTotal,Name,Call,Total\n");
        foreach (var (frame, mainMs, name, calls, totalMs) in mData)
        {
            writer.WriteLine("{0},{1},{2},{3},{4}", frame, mainMs, name, calls, totalMs);
        }
    }

    private sealed class SampleIns
    {
        public Stopwatch Watch { get; } = new();
        public int CurCall { get; set; }
        public double CurTotalMs { get; set; }
    }
}
