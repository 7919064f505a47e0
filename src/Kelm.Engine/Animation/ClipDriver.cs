namespace Kelm.Engine;

/// <summary>What the animator and the clip player share: a set of clips, of which one plays.</summary>
public abstract class ClipDriver : Behaviour
{
    private readonly List<ClipState> mStates = [];
    private readonly Dictionary<(string Path, string Property), AnimatedValue?> mValues = [];
    private int mPlayCount;

    public List<AnimationClip> Clips { get; set; } = [];

    /// <summary>Starts the default clip whenever the object becomes active with nothing playing.</summary>
    public bool PlayOnEnable { get; set; } = true;
    public float Speed { get; set; } = 1;

    /// <summary>Whether a clip that ends, such as a pop-in or a slide, is still on its way there.</summary>
    public bool IsPlayingOnce => Playing is { Loop: false, IsFinished: false };

    private protected ClipState? Playing
    {
        get;
        set
        {
            field = value;
            mPlayCount++;
        }
    }
    private protected abstract ClipState? DefaultState { get; }

    private protected Dictionary<(string Path, string Property), AnimatedValue?>.ValueCollection Values =>
        mValues.Values;

    public ClipState? GetState(string name) => GetState(NameHash.Of(name));

    public ClipState? GetState(int hash)
    {
        foreach (var state in mStates)
        {
            if (state.Hash == hash)
            {
                return state;
            }
        }
        foreach (var clip in Clips)
        {
            if (clip != null && NameHash.Of(clip.Name) == hash)
            {
                return AddState(clip, clip.Name);
            }
        }
        return null;
    }

    /// <summary>Moves on by some seconds, poses the object and sends the events passed. Zero only poses.</summary>
    public void Advance(float seconds)
    {
        if (Playing is not { } state)
        {
            return;
        }
        var from = state.Time;
        var step = seconds * Speed * state.Speed;
        if (!float.IsFinite(step))
        {
            return;
        }
        state.Time += step;
        Pose(state, step);
        // A handler may play another clip, which ends this one's events.
        var (events, play) = (state.Clip.Events, mPlayCount);
        for (var i = 0; i < events.Count && play == mPlayCount; i++)
        {
            if (state.Passed(from, events[i].Time))
            {
                events[i].Send(SceneObject);
            }
        }
    }

    protected override void OnAnimate() => Advance(Time.Delta);

    protected override void OnEnabled()
    {
        if (Playing is null && PlayOnEnable && DefaultState is { } state)
        {
            state.Time = 0;
            Playing = state;
            Advance(0);
        }
    }

    // Switching the component off only pauses it; deactivating the object rewinds it.
    protected override void OnDisabled()
    {
        if (!SceneObject.ActiveInHierarchy)
        {
            Playing = null;
        }
    }

    private protected abstract void Pose(ClipState state, float step);

    private protected ClipState AddState(AnimationClip clip, string name)
    {
        var state = new ClipState(clip, name);
        foreach (var track in clip.Tracks)
        {
            var key = (track.Path, track.Property);
            if (!mValues.TryGetValue(key, out var value))
            {
                mValues[key] = value = AnimatedValue.Bind(Transform, track);
            }
            if (value is not null)
            {
                state.Tracks[value] = track;
            }
        }
        mStates.RemoveAll(other => other.Hash == state.Hash);
        mStates.Add(state);
        return state;
    }
}
