namespace Kelm.Engine;

/// <summary>Plays one named clip at a time. It touches only what that clip animates, and lets go when the clip ends.</summary>
public sealed class ClipPlayer : ClipDriver
{
    /// <summary>The default clip; the first of <see cref="ClipDriver.Clips"/> when not set.</summary>
    public AnimationClip? Clip
    {
        get => field ?? Clips.FirstOrDefault();
        set;
    }
    public bool IsPlaying => Playing is { IsFinished: false };

    private protected override ClipState? DefaultState =>
        Clip is { } clip ? GetState(clip.Name) ?? AddState(clip, clip.Name) : null;

    /// <summary>Adds a clip, in place of any other of that name.</summary>
    public ClipState AddClip(AnimationClip clip, string? name = null)
    {
        if (!Clips.Contains(clip))
        {
            Clips.Add(clip);
        }
        return AddState(clip, name ?? clip.Name);
    }

    /// <summary>Plays a clip, by default <see cref="Clip"/>, from its state's time; one that has ended starts over.</summary>
    public bool Play(string? name = null, bool? loop = null)
    {
        if ((name is null ? DefaultState : GetState(name)) is not { } state)
        {
            return false;
        }
        if (Playing != state)
        {
            Stop();
        }
        if (state.IsFinished)
        {
            state.Time = 0;
        }
        state.Loop = loop ?? state.Loop;
        Playing = state;
        return true;
    }

    /// <summary>Stops and rewinds; the pose stays.</summary>
    public void Stop()
    {
        Playing?.Time = 0;
        Playing = null;
    }

    protected override void OnAnimate()
    {
        base.OnAnimate();
        if (Playing is { IsFinished: true })
        {
            Stop();
        }
    }

    private protected override void Pose(ClipState state, float step)
    {
        foreach (var (value, track) in state.Tracks)
        {
            value.Write(value.Blend(value.Rest, track.Evaluate(state.PoseTime), state.Weight));
        }
    }
}
