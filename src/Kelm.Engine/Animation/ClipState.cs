namespace Kelm.Engine;

/// <summary>Where one player stands in one clip.</summary>
public sealed class ClipState
{
    internal ClipState(AnimationClip clip, string name)
    {
        Clip = clip;
        Name = name;
        Hash = NameHash.Of(name);
        Loop = clip.Loop;
    }

    public AnimationClip Clip { get; }
    public string Name { get; }
    public int Hash { get; }
    public float Length => Clip.Length;
    public bool Loop { get; set; }

    /// <summary>Seconds since the clip's start; it keeps growing past the end.</summary>
    public float Time { get; set; }
    public float NormalizedTime
    {
        get => Length > 0 ? Time / Length : 1;
        set => Time = float.IsFinite(value) ? value * Length : 0;
    }
    public float Speed { get; set; } = 1;

    /// <summary>Below 1, the pose is blended with the pose at rest.</summary>
    public float Weight { get; set; } = 1;
    public bool IsFinished => !Loop && Time >= Length;

    internal float PoseTime => Loop ? MathEx.Repeat(Time, Length) : MathEx.Clamp(Time, 0, Length);

    /// <summary>For each value that the player drives, this clip's track.</summary>
    internal Dictionary<AnimatedValue, AnimationTrack> Tracks { get; } = [];

    /// <summary>Whether the step from <paramref name="from"/> to now reached a moment of the clip.</summary>
    internal bool Passed(float from, float moment)
    {
        if (Time <= from)
        {
            return false;
        }
        if (from == 0 && moment <= 0)
        {
            return true;
        }
        return Loop && Length > 0
            ? MathF.Floor((Time - moment) / Length) > MathF.Floor((from - moment) / Length)
            : from < moment && Time >= MathF.Min(moment, Length);
    }
}
