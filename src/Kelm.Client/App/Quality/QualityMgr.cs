/*
 * Reads the player's quality and frame rate from storage, falls back to defaults, and sets them on
 * the engine. Init must run before SetResolution, which bases its sizes on the resolution noted
 * there; it also passes both choices through their setters. The setters go through Store and then
 * touch the engine only if its value differs. The performance test stands apart: it returns a
 * suggested quality and leaves applying it to the caller.
 */
using System.Diagnostics;
using Proto.Storage;

namespace Kelm.Game;

/// <summary>Keeps the player's graphics quality and frame rate, and applies them to the engine.</summary>
public sealed class QualityMgr : Singleton<QualityMgr>
{
    /// <summary>
    /// The time limits are tied to this count: 0.025 seconds for 2,000,000 passes is 12.5
    /// nanoseconds each, so a change here needs new limits.
    /// </summary>
    public const int PerfTestLoopCount = 2_000_000;

    private const string qualityKey = "quality";
    private const string frameRateLevelKey = "frame_rate_level";
    private const float FastTestSeconds = 0.025f;
    private const float SlowTestSeconds = 0.05f;
    private const float SameRate = 0.00001f;

    private (int Width, int Height) mDefaultResolution;
    private float mResolutionRate = 1;

    /// <summary>In seconds.</summary>
    public double PerfTestUseTime { get; private set; }

    /// <summary>
    /// With no record, reads meet an empty map and give the defaults.
    /// </summary>
    private static IDictionary<string, int> Stored =>
        Storage.Instance.GetValue<Quality>(GlobalStorageInfo.QualityFieldNumber)?.QualityValues ?? [];

    public void Init()
    {
        mDefaultResolution = Screen.Resolution;
        SetQuality(GetQuality());
        SetFrameRateLevel(GetFrameRateLevel());
    }

    /// <returns>A <see cref="QualityLevel"/>.</returns>
    public int GetQuality() => Stored.TryGetValue(qualityKey, out var quality) ? quality : (int)QualityLevel.Middle;

    public void SetQuality(int quality)
    {
        Store(qualityKey, quality);
        // Turns the player's 1 to 3 into the engine's 0 to 2; an unknown number, such as 7, gets
        // 0.
        var level = (QualityLevel)quality switch
        {
            QualityLevel.High => 2,
            QualityLevel.Middle => 1,
            _ => 0,
        };
        if (Graphics.QualityLevel != level)
        {
            Graphics.QualityLevel = level;
        }
    }

    /// <returns>A <see cref="FrameRateLevel"/>.</returns>
    public int GetFrameRateLevel() =>
        Stored.TryGetValue(frameRateLevelKey, out var level)
            ? level
            : (int)(ConfigMgr.Instance.DefaultHighRate ? FrameRateLevel.High : FrameRateLevel.Normal);

    public void SetFrameRateLevel(int frameRateLevel)
    {
        Store(frameRateLevelKey, frameRateLevel);
        var rate = GetFrameRateByLevel(frameRateLevel);
        if (Application.TargetFrameRate != rate)
        {
            Application.TargetFrameRate = rate;
        }
    }

    /// <summary>
    /// A level other than High, known or not, gives the normal rate.
    /// </summary>
    public int GetFrameRateByLevel(int frameRateLevel) =>
        frameRateLevel == (int)FrameRateLevel.High ? ConfigMgr.Instance.HighRate : ConfigMgr.Instance.NormalRate;

    public int GetCurFrameRate() => GetFrameRateByLevel(GetFrameRateLevel());

    public bool IsHighFrameRate() => GetFrameRateLevel() == (int)FrameRateLevel.High;

    /// <param name="rate">A share of the resolution at start-up.</param>
    public void SetResolution(float rate)
    {
        // The rate starts at 1, so a first call with 1 requests nothing.
        if (Math.Abs(rate - mResolutionRate) < SameRate)
        {
            return;
        }

        mResolutionRate = rate;
        // Sized from the start-up resolution, so that calls do not compound: from 1920 by 1080,
        // 0.5 gives 960 by 540, and 0.75 after it gives 1440 by 810. The casts drop fractions.
        var (width, height) = ((int)(rate * mDefaultResolution.Width), (int)(rate * mDefaultResolution.Height));
        Screen.RequestResolution(width, height);
        SLogger.ErrorFormat("set resolution to ({0}*{1}), rate:{2}", width, height, rate);
    }

    /// <summary>Times a busy loop, and answers the quality that suits this device.</summary>
    public int DoPerformenceTest()
    {
        var start = Stopwatch.GetTimestamp();
        var sum = 0.0;
        for (var i = 0; i < PerfTestLoopCount; i++)
        {
            // The volatile write keeps the sum observable, so the compiler cannot drop the loop
            // being timed.
            Volatile.Write(ref sum, sum + Math.Sqrt(i));
        }

        PerfTestUseTime = Stopwatch.GetElapsedTime(start).TotalSeconds;
        SLogger.InfoFormat("performence test use time {0}", PerfTestUseTime);
        return GetQualityLevelByPerfTest();
    }

    /// <summary>
    /// 0.02 seconds gives High, 0.03 Middle and 0.06 Low; a time on either limit is Middle. Before
    /// a test has run the time is 0, which gives High.
    /// </summary>
    public int GetQualityLevelByPerfTest() =>
        PerfTestUseTime switch
        {
            < FastTestSeconds => (int)QualityLevel.High,
            > SlowTestSeconds => (int)QualityLevel.Low,
            _ => (int)QualityLevel.Middle,
        };

    private static void Store(string key, int value)
    {
        Stored[key] = value;
        Storage.Instance.Save();
    }
}
