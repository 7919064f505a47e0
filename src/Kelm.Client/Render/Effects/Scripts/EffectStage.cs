/*
 * Holds the members of one part and starts them when its delay has passed. Play starts them at
 * once if the start time is late enough; otherwise it hides the part and Update counts on. When
 * the delay is reached, Update calls Play again. Subclasses fill the lists and decide how the part
 * is shown or hidden.
 */
namespace Kelm.Game;

/// <summary>A part of an effect that starts some time after the effect does.</summary>
public abstract class EffectStage
{
    /// <summary>Seconds from the effect's start.</summary>
    public float DelayTime;
    public List<ParticleSystem?> ParticleSystems = [];
    public List<Animator?> Animators = [];
    public List<ClipPlayer?> Animations = [];
    public List<TrailRenderer?> TrailRenderers = [];
    public List<Renderer?> Renderers = [];

    private float mSpeed = 1;
    private bool mDelayFinished;
    /// <summary>
    /// Counted from the start of the effect, not of this part.
    /// </summary>
    private float mTimeElapsed;

    public void Play(float startTime, float speed)
    {
        (mSpeed, mTimeElapsed, mDelayFinished) = (speed, startTime, startTime >= DelayTime);
        SetActive(mDelayFinished);
        if (mDelayFinished)
        {
            // With a DelayTime of 2, a start time of 3 puts the members 1 second in, while 0.5
            // leaves them hidden.
            Start(startTime - DelayTime);
        }
    }

    public void Update()
    {
        if (mDelayFinished)
        {
            return;
        }

        // At speed 2 a delay of 3 seconds passes in 1.5.
        mTimeElapsed += Time.Delta * mSpeed;
        if (mTimeElapsed >= DelayTime)
        {
            // Passing DelayTime itself gives an offset of 0, so members start from their beginning
            // however far the frame overshot.
            Play(DelayTime, mSpeed);
        }
    }

    public void SetSpeed(float speed)
    {
        mSpeed = speed;
        foreach (var particles in ParticleSystems)
        {
            particles?.SimulationSpeed = speed;
        }

        foreach (var animator in Animators)
        {
            animator?.Speed = speed;
        }

        foreach (var animation in Animations)
        {
            StateOf(animation)?.Speed = speed;
        }
    }

    public abstract void SetActive(bool active);

    /// <summary>Starts every member as if it had been playing for <paramref name="offset"/> seconds.</summary>
    protected virtual void Start(float offset)
    {
        foreach (var particles in ParticleSystems)
        {
            particles?.Simulate(offset);
            particles?.Play();
        }
        foreach (var animator in Animators)
        {
            if (animator?.CurrentState is not { } state)
            {
                continue;
            }

            // The animator takes a fraction of the state's length: 1 second into a state of 4 is
            // 0.25. Clips below take seconds.
            animator.Play(state.Hash, offset / state.Length);
            animator.Advance(0);
        }
        foreach (var animation in Animations)
        {
            if (animation is null || StateOf(animation) is not { } state)
            {
                continue;
            }

            animation.Play();
            (state.Weight, state.Time) = (1, offset);
            animation.Advance(0);
        }
        foreach (var trail in TrailRenderers)
        {
            // Drops the trail from earlier play, which would otherwise streak to the new place.
            trail?.Clear();
        }

        // Comes last, so that the members just started run at the stage's speed.
        SetSpeed(mSpeed);
    }

    /// <summary>
    /// Adds the clip if the player has no state for it yet; null without a player or clip.
    /// </summary>
    private static ClipState? StateOf(ClipPlayer? animation) =>
        animation?.Clip is { } clip ? animation.GetState(clip.Name) ?? animation.AddClip(clip) : null;
}
