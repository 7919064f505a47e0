namespace Kelm.Engine;

/// <summary>Key-frame tracks and timed events. All that play a clip share it.</summary>
public sealed class AnimationClip : EngineObject
{
    /// <summary>Seconds.</summary>
    public float Length { get; set; }
    public bool Loop { get; set; }
    public List<AnimationTrack> Tracks { get; set; } = [];
    public List<AnimationEvent> Events { get; set; } = [];

    public void AddEvent(float time, string methodName) => Events.Add(new() { Time = time, MethodName = methodName });

    /// <summary>Poses an object once, with no player.</summary>
    public void Sample(SceneObject target, float time)
    {
        foreach (var track in Tracks)
        {
            AnimatedValue.Bind(target.Transform, track)?.Write(track.Evaluate(time));
        }
    }
}
