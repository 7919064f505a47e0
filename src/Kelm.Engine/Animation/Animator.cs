/*
 * Poses the object from the playing state, blending out of an earlier pose while a fade lasts.
 * CrossFade records the present values and sets the new state; the base class's Advance then moves
 * time on and calls Pose, which writes every bound value. Play is a fade of zero length.
 */
namespace Kelm.Engine;

/// <summary>Plays and cross-fades states, each a clip known by the <see cref="NameHash"/> of its name.</summary>
public sealed class Animator : ClipDriver
{
    /// <summary>
    /// Never cleared: each fade overwrites the entry of every value bound by then.
    /// </summary>
    private readonly Dictionary<AnimatedValue, Vector4> mFadeFrom = [];
    private float mFadeLength;
    private float mFadeTime;
    /// <summary>
    /// NaN equals nothing, so it forces the next Pose to write.
    /// </summary>
    private float mPosedAt = float.NaN;

    /// <summary>The state that plays by itself; the first clip when empty.</summary>
    public string DefaultClip { get; set; } = "";
    public ClipState? CurrentState => Playing ?? DefaultState;

    /// <summary>
    /// A default name that matches no clip gives null, not the first clip.
    /// </summary>
    private protected override ClipState? DefaultState =>
        DefaultClip.Length > 0 ? GetState(DefaultClip)
        : Clips is [{ } first, ..] ? GetState(first.Name)
        : null;

    /// <summary>False, and nothing changes, when there is no such state.</summary>
    public bool Play(string name, float normalizedTime = 0) => Play(NameHash.Of(name), normalizedTime);

    public bool Play(int stateHash, float normalizedTime = 0) => CrossFade(stateHash, 0, normalizedTime);

    public bool CrossFade(string name, float normalizedLength, float normalizedOffset = 0) =>
        CrossFade(NameHash.Of(name), normalizedLength, normalizedOffset);

    /// <summary>Blends from the present pose into a state, over a share of that state's length.</summary>
    public bool CrossFade(int stateHash, float normalizedLength, float normalizedOffset = 0)
    {
        // Comes before the snapshot because it may bind the state's values for the first time, and
        // they must be in it.
        if (GetState(stateHash) is not { } state)
        {
            return false;
        }
        (mFadeLength, mFadeTime, mPosedAt) = (normalizedLength * state.Length, 0, float.NaN);
        // The length is in seconds by now: 0.25 of a two-second state is 0.5.
        if (mFadeLength > 0)
        {
            foreach (var value in Values)
            {
                if (value is not null)
                {
                    mFadeFrom[value] = value.Read();
                }
            }
        }
        state.NormalizedTime = normalizedOffset;
        // Setting this, even to the same state, also stops Advance from sending the previous
        // play's remaining events.
        Playing = state;
        return true;
    }

    protected override void OnDisabled()
    {
        base.OnDisabled();
        // The base call clears Playing only when the object is inactive; a component merely
        // switched off keeps its fade.
        if (Playing is null)
        {
            (mFadeLength, mPosedAt) = (0, float.NaN);
        }
    }

    private protected override void Pose(ClipState state, float step)
    {
        var time = state.PoseTime;
        // With time standing still and no fade left, nothing is written, so values set by other
        // code stay.
        if (time == mPosedAt && mFadeTime >= mFadeLength)
        {
            return;
        }
        mPosedAt = time;
        // Absolute, so that a fade also progresses when playing backwards.
        mFadeTime += MathF.Abs(step);
        foreach (var value in Values)
        {
            if (value is null)
            {
                continue;
            }
            var pose = state.Tracks.TryGetValue(value, out var track) ? track.Evaluate(time) : value.Rest;
            // At 0.1 of 0.5 seconds the value is a fifth of the way from the recorded one.
            value.Write(
                mFadeTime < mFadeLength && mFadeFrom.TryGetValue(value, out var from)
                    ? value.Blend(from, pose, mFadeTime / mFadeLength)
                    : pose
            );
        }
    }
}
