/*
 * Keys and labels gather until FinishRecordBI logs them in one line and clears them; from
 * StartRecordBI until then, Update drives SamplePerformance, which asks the callback for each
 * key's value while connected.
 */
namespace Kelm.Game;

// The record of a battle's performance: each key is sampled once a second, and the summary goes to the log.
public sealed partial class ConnClient
{
    private const float SampleSeconds = 1;

    private readonly OrderedDictionary<string, (bool GreaterIsBetter, List<int> Samples)> mPerfKeys = [];
    private readonly OrderedDictionary<string, string?> mPerfLabels = [];
    private Func<string, int>? mGetPerfValue;
    /// <summary>
    /// Null outside a recording, which makes the comparison in SamplePerformance false, so nothing
    /// is sampled.
    /// </summary>
    private float? mNextSampleTime;

    public void SetGetPerfValueCB(Func<string, int>? cb) => mGetPerfValue = cb;

    /// <summary>
    /// Registering a key again drops its samples.
    /// </summary>
    public void RegisterBIKey(string key, bool sort_greater) => mPerfKeys[key] = (sort_greater, []);

    public void SetBIStartLabel(string key, string? value) => mPerfLabels[key] = value;

    public void SetBIEndLabel(string key, string? value) => mPerfLabels[key] = value;

    public void StartRecordBI() => mNextSampleTime = Time.UnscaledSinceStart + SampleSeconds;

    public void FinishRecordBI()
    {
        // Average throws on an empty list, hence the count check; samples 60, 30, 45 with greater
        // better give "45 (worst 30)".
        var figures =
            from key in mPerfKeys
            let samples = key.Value.Samples
            where samples.Count > 0
            let worst = key.Value.GreaterIsBetter ? samples.Min() : samples.Max()
            select $"{key.Key}={samples.Average():0.#} (worst {worst})";
        var labels = mPerfLabels.Select(label => $"{label.Key}={label.Value}");
        EngineLog.Info($"{mName}:performance {string.Join(", ", labels.Concat(figures))}");
        // Cleared only after logging, because both queries run lazily inside string.Join.
        mPerfKeys.Clear();
        mPerfLabels.Clear();
        mNextSampleTime = null;
    }

    private void SamplePerformance()
    {
        if (mGetPerfValue is null || !(Time.UnscaledSinceStart >= mNextSampleTime) || !IsConnected())
        {
            return;
        }

        // Counted from now, so a long frame skips samples instead of causing a burst.
        mNextSampleTime = Time.UnscaledSinceStart + SampleSeconds;
        foreach (var (key, series) in mPerfKeys)
        {
            series.Samples.Add(mGetPerfValue(key));
        }
    }
}
