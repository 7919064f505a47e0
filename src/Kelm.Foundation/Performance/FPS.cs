/*
 * Adds up the frame times given to Update and, once they pass one second, publishes the number of
 * frames as Fps and folds it into the running figures.
 */
namespace Kelm.Common;

/// <summary>Counts the frames of each second.</summary>
public sealed class FPS : Singleton<FPS>
{
    private const float OneSec = 1f;

    private float mElapse;
    private int mFrame;

    public int Fps { get; private set; }
    public int Min { get; private set; }
    public int Max { get; private set; }
    public float Avg { get; private set; }
    public int Count { get; private set; }
    public bool IsShowFPS { get; set; }
    public Action<int>? ChangeFps { get; set; }

    public void Update(float unscaledSeconds)
    {
        mElapse += unscaledSeconds;
        mFrame++;
        if (mElapse <= OneSec)
        {
            return;
        }

        Fps = mFrame;
        // Handlers run before the lines below, so they still see the previous Min, Max and Avg.
        ChangeFps?.Invoke(Fps);
        // Zero stands for no minimum yet.
        Min = Min == 0 ? Fps : Math.Min(Min, Fps);
        Max = Math.Max(Max, Fps);
        mElapse -= OneSec;
        // Weighted by earlier readings: an average of 60 over 2, then 30, gives 150 / 3 = 50.
        Avg = (Avg * Count + Fps) / (Count + 1);
        Count++;
        mFrame = 0;
    }

    public override string ToString() =>
        string.Format("fps:{0} min:{1} max:{2} avg:{3} count:{4}", Fps, Min, Max, Avg, Count);
}
