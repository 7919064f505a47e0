/*
 * Collects the figures of one battle, which ToString lays out as a log text and the recording half
 * of the class sends as labels. BattleMgr makes a new object at each preparation, calls UpdateFPS
 * once per update and sets the start time and the first battery level when the battle starts. The
 * other setters just store what their callers pass. Durations are differences from the start of
 * loading, so that time has to be set first, and on the object made by the current preparation.
 */
namespace Kelm.Game;

/// <summary>How one battle ran on this device: loading times, frame rates, pings and battery use.</summary>
public sealed partial class BattlePerfStat
{
    /// <summary>
    /// Compared with the length of a single frame: 0.120 s counts as a freeze, 0.050 s does not.
    /// </summary>
    private const float FreezeSeconds = 0.099f;

    /// <summary>
    /// In Unix seconds, the clock that BattleMgr also uses for the start of the battle. Both
    /// loading times are measured from it.
    /// </summary>
    private double mStartLoadingTime;
    /// <summary>
    /// Must not become readonly: Samples is a mutable struct, and Add on a readonly field would
    /// change a temporary copy and lose the sample.
    /// </summary>
    private Samples mFps;
    private Samples mPing;

    public string Version { get; private set; } = "";
    public string DeviceName { get; private set; } = "";
    public string CpuModel { get; private set; } = "";
    public int FightMode { get; private set; }
    public int MatchType { get; private set; }
    public double SelfLoadTime { get; private set; }
    public double TeamLoadingTime { get; private set; }
    public float AroundTime { get; private set; }

    // The frame-rate counts are of drawn frames, and cumulative: a sample of 14 is in all four.
    public int MaxFps => mFps.Max;
    public int MinFps => mFps.Min;
    public float AvgFps => mFps.Mean;
    public int Fps_0_15 { get; private set; }
    public int Fps_0_18 { get; private set; }
    public int Fps_0_20 { get; private set; }
    public int Fps_0_25 { get; private set; }
    public int FreezesCount { get; private set; }

    public int MaxPing => mPing.Max;
    public int MinPing => mPing.Min;
    public float AvgPing => mPing.Mean;
    public int Ping_0_120 { get; private set; }
    public int Ping_120_250 { get; private set; }
    public int Ping_250_max { get; private set; }

    public int BattleSrvReconnCount { get; private set; }
    public int GameSrvReconnCount { get; private set; }
    public bool IsMusicTurnOnAtEnd { get; private set; }
    public bool IsSoundTurnOnAtEnd { get; private set; }
    public int GraphicQualityAtEnd { get; private set; }
    public int BatteryPercentAtBegin { get; private set; }
    public int BatteryPercentAtEnd { get; private set; }
    public bool IsHighFps { get; private set; }

    /// <summary>
    /// Percentage points used: 80 at the start and 74 at the end give 6. It is negative if the
    /// device was charged meanwhile.
    /// </summary>
    private int BatteryUse => BatteryPercentAtBegin - BatteryPercentAtEnd;

    public void SetStartLoadingTime(double unixSeconds) => mStartLoadingTime = unixSeconds;

    public void SetSelfLoadingFinishTime(double unixSeconds) => SelfLoadTime = unixSeconds - mStartLoadingTime;

    /// <summary>
    /// Measured from the same start as SelfLoadTime, so it includes that time. With loading begun
    /// at 100, finished at 112 and the battle started at 118, the two are 12 and 18.
    /// </summary>
    public void SetStartBattleTime(double unixSeconds) => TeamLoadingTime = unixSeconds - mStartLoadingTime;

    public void SetBatteryPercentAtBegin(int percent) => BatteryPercentAtBegin = percent;

    public void SetBatteryPercentAtEnd(int percent) => BatteryPercentAtEnd = percent;

    public void SetVersion(string version) => Version = version;

    public void SetDeviceInfo(string deviceName, string cpuModel) => (DeviceName, CpuModel) = (deviceName, cpuModel);

    public void SetBattleModeAndMatchType(int mode, int type) => (FightMode, MatchType) = (mode, type);

    public void SetAroundTime(float seconds) => AroundTime = seconds;

    public void AddBattleServerReconnCount() => BattleSrvReconnCount++;

    public void AddGameServerReconnCount() => GameSrvReconnCount++;

    public void SetMusicTurnOnAtEnd(bool isOn) => IsMusicTurnOnAtEnd = isOn;

    public void SetSoundTurnOnAtEnd(bool isOn) => IsSoundTurnOnAtEnd = isOn;

    public void SetGraphicQualityAtEnd(int level) => GraphicQualityAtEnd = level;

    public void SetHighFps(bool isOn) => IsHighFps = isOn;

    public void UpdateFPS(int fps)
    {
        mFps.Add(fps);
        // Uses this frame's own duration and not the fps reading, so a single long frame counts
        // even when the reading stays high.
        FreezesCount += Time.Delta > FreezeSeconds ? 1 : 0;
        Fps_0_15 += fps < 15 ? 1 : 0;
        Fps_0_18 += fps < 18 ? 1 : 0;
        Fps_0_20 += fps < 20 ? 1 : 0;
        Fps_0_25 += fps < 25 ? 1 : 0;
    }

    public void UpdatePing(int milliseconds)
    {
        mPing.Add(milliseconds);
        // Unlike the frame-rate counts, these ranges exclude each other, and a boundary belongs to
        // the upper one: 119 goes to the first, 120 to the second and 250 to the third.
        if (milliseconds < 120)
        {
            Ping_0_120++;
        }
        else if (milliseconds < 250)
        {
            Ping_120_250++;
        }
        else
        {
            Ping_250_max++;
        }
    }

    public override string ToString() =>
        string.Join(
            "\n\t",
            "battle statistics:",
            $"version:{Version}",
            $"device:{DeviceName}, cpu:{CpuModel}",
            $"mode:{(RES.FightMode)FightMode}, type:{(RES.MatchType)MatchType}",
            $"self_loading:{SelfLoadTime:0.00}s",
            $"team_loading:{TeamLoadingTime:0.00}s",
            $"around_time:{AroundTime:0.00}s",
            $"fps max:{MaxFps}, min:{MinFps}, avg:{AvgFps:0.00}",
            $"<15fps:{Fps_0_15}, <18fps:{Fps_0_18}, <20fps:{Fps_0_20}, <25fps:{Fps_0_25}",
            $"ping max:{MaxPing}, min:{MinPing}, avg:{AvgPing:0.00}",
            $"<120ping:{Ping_0_120}, 120-250ping:{Ping_120_250}, >250ping:{Ping_250_max}",
            $"reconn battle:{BattleSrvReconnCount}, game:{GameSrvReconnCount}",
            $"music ison:{IsMusicTurnOnAtEnd}",
            $"sound ison:{IsSoundTurnOnAtEnd}",
            $"graphic {GraphicQualityAtEnd}",
            $"battery begin:{BatteryPercentAtBegin}, end:{BatteryPercentAtEnd}, use:{BatteryUse}",
            $"freezes count:{FreezesCount}",
            $"high_fps ison:{IsHighFps}"
        );

    /// <summary>
    /// Keeps a running minimum, maximum and mean without storing the samples, so its size does not
    /// grow with the length of the battle.
    /// </summary>
    private struct Samples
    {
        private long mTotal;
        private int mCount;

        /// <summary>0 counts as none yet, since the meter reads 0 through its first second.</summary>
        public int Min { get; private set; }
        public int Max { get; private set; }
        /// <summary>
        /// The check for no samples avoids 0 / 0, which would give NaN in floating point.
        /// </summary>
        public readonly float Mean => mCount == 0 ? 0 : (float)mTotal / mCount;

        public void Add(int sample)
        {
            // With the samples 0, 60 and 30, Min goes 0, 60, 30 and Max ends at 60. The leading 0
            // is passed over by Min but still counts in the mean, which is 90 / 3 = 30.
            Min = Min == 0 ? sample : Math.Min(Min, sample);
            Max = Math.Max(Max, sample);
            mTotal += sample;
            mCount++;
        }
    }
}
