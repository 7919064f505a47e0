/*
 * Turns a request for a named animation into effects, a delayed completion callback and a call to
 * the subclass that drives the actual player. InitAnimationHash must load the model's animations
 * first; until then requests to play are refused. Play and CrassFade both go through Start, which
 * records the request before it checks whether the animation can be shown. While the model is
 * inactive, effects and callbacks still run but the player is left alone, and ResumeAnimation
 * later works out the pose from the recorded name, speed and start time.
 */
namespace Kelm.Game;

/// <summary>Plays one model's animations by name. While the model is hidden it only keeps track of them.</summary>
public abstract class AnimationControllerBase : IPoolObj
{
    public const int AnimationFrameRate = 30;

    /// <summary>
    /// Keyed by the animation's table name. Release leaves it filled; Reset empties it.
    /// </summary>
    private readonly Dictionary<string, AnimationNameHash> mAnimationStateHash = new(20);
    private bool mInit;
    private bool mIsActive = true;
    private float mPlayingAnimationStartTime;
    private Tween? mAnimationCompleteTweener;

    /// <summary>Told the id, speed and start time of each effect of an animation that starts.</summary>
    public List<Action<int, float, float>> OnPlayAnimationEffect { get; } = new(4);
    public List<Action> OnReleaseAnimationEffect { get; } = new(4);

    /// <summary>The name last asked for, whether or not it could be played.</summary>
    public string PlayingAnimationName { get; private set; } = "";

    /// <summary>As asked for, before the animation's own rate.</summary>
    public float Speed { get; private set; } = 1;
    /// <summary>
    /// The animation last handed to the player, or 0 for none. It lags behind PlayingAnimationName
    /// when a request came while inactive or named a missing animation.
    /// </summary>
    public int CurrentAnimationHash { get; private set; }

    /// <summary>
    /// Counts elapsed time in frames and wraps it: 2.5 seconds into a 60-frame animation is frame
    /// 75, which wraps to 15 and gives 0.25. An unknown name has no frames and gives 0.
    /// </summary>
    public float PlayingAnimationNormalizedTime =>
        mAnimationStateHash
            .GetValueOrDefault(PlayingAnimationName)
            .NormalizedTimeAt((int)(PlayingTime * AnimationFrameRate));

    private float PlayingTime => Time.SinceStart - mPlayingAnimationStartTime;

    /// <summary>
    /// The rate is a percentage: speed 2 at rate 150 gives 3.
    /// </summary>
    public static float SpeedToFinalSpeed(float speed, int speedRate) => speed * speedRate * 0.01f;

    /// <summary>As a share of the animation's length.</summary>
    public static float GetCrossFadeDuration(AnimationNameHash animation)
    {
        if (RenderMgr.Instance.GlobalCrassFadeDrame / animation.TotalFrame is var ratio and < 1)
        {
            return ratio;
        }

        // A blend as long as the animation or longer is refused; the 0 returned makes the baked
        // player switch at once.
        SLogger.Error("动作融合时间超过动作时间");
        return 0;
    }

    public virtual void Release()
    {
        (mInit, mIsActive, CurrentAnimationHash) = (false, true, 0);
        mAnimationCompleteTweener?.Kill();
        mAnimationCompleteTweener = null;
        ReleaseAnimationEffect();
    }

    /// <summary>
    /// Forgets the pending callback's tween without killing it, so Release has to come first if one
    /// may still be waiting.
    /// </summary>
    public virtual void Reset()
    {
        (mInit, mIsActive, CurrentAnimationHash, mAnimationCompleteTweener) = (false, true, 0, null);
        (PlayingAnimationName, mPlayingAnimationStartTime, Speed) = ("", 0, 1);
        mAnimationStateHash.Clear();
        OnPlayAnimationEffect.Clear();
        OnReleaseAnimationEffect.Clear();
    }

    public abstract void ReturnToPool();

    /// <summary>Pauses the pose, or lets it go on.</summary>
    public abstract void SetEnable(bool enabled);

    /// <summary>
    /// Only lifts the block on the player. The pose catches up with the next ResumeAnimation or
    /// successful start.
    /// </summary>
    public void SetActive() => mIsActive = true;

    public void SetDeActive() => mIsActive = false;

    /// <summary>Starts at once. A new callback makes the one still pending run now.</summary>
    public bool Play(string name, float speed, Action? callback) => Start(name, speed, callback, blend: false);

    /// <summary>
    /// The enum value is an index into the clip names, so Dead, which is 2, plays "die".
    /// </summary>
    public void Play(EAnimationType type, float speed, Action? callback) =>
        Play(AnimationType.NameOf(type), speed, callback);

    /// <summary>Blends in. A new callback drops the one still pending.</summary>
    public bool CrassFade(string name, float speed, Action? callback) => Start(name, speed, callback, blend: true);

    public void CrassFade(EAnimationType type, float speed, Action? callback) =>
        CrassFade(AnimationType.NameOf(type), speed, callback);

    public bool SetSpeed(EAnimationType type, float speed) => SetSpeed(AnimationType.NameOf(type), speed);

    /// <summary>False unless that animation is the one playing.</summary>
    public bool SetSpeed(string name, float speed)
    {
        if (name != PlayingAnimationName)
        {
            return false;
        }

        // Kept even while inactive, so that a later resume uses it. A callback already scheduled
        // keeps the delay worked out at its start.
        Speed = speed;
        SetSpeed(SpeedToFinalSpeed(speed, GetAnimationNameHash(name).SpeedRate));
        return true;
    }

    public void SetSpeed(float finalSpeed)
    {
        if (mInit && mIsActive)
        {
            // The sign is dropped, so a negative speed plays at the same pace as its positive
            // counterpart.
            SetSpeedInternal(MathF.Abs(finalSpeed));
        }
    }

    /// <summary>
    /// Has no effect while inactive, so SetActive must be called before it.
    /// </summary>
    public void ResumeAnimation() => SetAnimationTime(PlayingAnimationName, Speed, PlayingTime);

    public void SetAnimationTime(string name, float speed, float seconds) =>
        SetAnimationFrame(name, speed, (int)(seconds * AnimationFrameRate));

    public void SetAnimationFrame(string name, float speed, int frame)
    {
        // Nothing asked for yet means an empty name, which would otherwise be logged as an error
        // by the lookup.
        if (!string.IsNullOrEmpty(name))
        {
            ResumeAnimation(name, speed, GetAnimationNameHash(name).NormalizedTimeAt(frame));
        }
    }

    /// <summary>Starts part way through, without effects, and without becoming the animation asked for.</summary>
    public void ResumeAnimation(string name, float speed, float normalizedTime)
    {
        if (!mInit || !mIsActive || GetAnimationNameHash(name) is not { Exists: true } animation)
        {
            return;
        }

        var finalSpeed = SpeedToFinalSpeed(speed, animation.SpeedRate);
        // Recording the hash makes a later Start of the same loop count as already playing, so it
        // is not restarted.
        PlayInternal(CurrentAnimationHash = animation.AnimationStateHash, finalSpeed * normalizedTime);
        SetSpeed(finalSpeed);
    }

    /// <summary>
    /// A name that the model lacks gives the default value without a log, so callers test Exists or
    /// rely on its zeros.
    /// </summary>
    public AnimationNameHash GetAnimationNameHash(string? name)
    {
        if (!string.IsNullOrEmpty(name))
        {
            return mAnimationStateHash.GetValueOrDefault(name);
        }

        SLogger.Error("animation name is null or empty");
        return default;
    }

    public int GetAnimationSoundId(string name) =>
        Table.Instance.GetModelAnimationProp(GetAnimationNameHash(name).AnimationId)?.HighModelSound ?? 0;

    /// <summary>Ends the effects of the previous animation and starts those of this one.</summary>
    public void PlayAnimationEffect(int animationId, float speed, float startTime)
    {
        // Returns before the release below, so effects already running go on. An id missing from
        // the table, by contrast, ends them and starts none.
        if (animationId == -1)
        {
            return;
        }

        ReleaseAnimationEffect();
        if (Table.Instance.GetModelAnimationProp(animationId) is not { } prop)
        {
            return;
        }

        if (prop.EffectId != 0)
        {
            PlayEffect(prop.EffectId, speed, startTime);
        }

        var mounted = Table.Instance.GetAnimationMountEffect(animationId) ?? [];
        for (var i = 0; i < mounted.Count; i++)
        {
            PlayEffect(mounted[i], speed, startTime);
        }
    }

    public void PlayEffect(int effectId, float speed, float startTime)
    {
        // A listener must not add or remove listeners here: changing the list during the loop
        // makes the enumerator throw.
        foreach (var listener in OnPlayAnimationEffect)
        {
            listener(effectId, speed, startTime);
        }
    }

    public void ReleaseAnimationEffect()
    {
        foreach (var listener in OnReleaseAnimationEffect)
        {
            listener();
        }
    }

    protected bool InitAnimationHash(IEnumerable<int>? animationIds)
    {
        foreach (var id in animationIds ?? [])
        {
            if (Table.Instance.GetModelAnimationProp(id) is { } prop)
            {
                // Of two ids with the same name, the later one wins.
                mAnimationStateHash[prop.Name] = new(prop);
            }
            else
            {
                SLogger.ErrorFormat("ModelAnimationProp is null, animationId : {0}", id);
            }
        }
        // Ready even if no id was found or the list was null; each request then fails at its
        // lookup instead.
        return mInit = true;
    }

    protected abstract void PlayInternal(int stateHash, float normalizedTime);

    protected abstract void CrossfadeInternal(int stateHash, float normalizedDuration, float normalizedOffset);

    protected abstract void SetSpeedInternal(float speed);

    private bool Start(string name, float speed, Action? callback, bool blend)
    {
        if (!mInit)
        {
            return false;
        }

        (PlayingAnimationName, Speed, mPlayingAnimationStartTime) = (name, speed, Time.SinceStart);
        var animation = GetAnimationNameHash(name);
        // A loop that is already showing is not restarted: its effects go on, and the callback
        // given with this request is neither scheduled nor run.
        if (!animation.Exists || (animation.Loop && animation.AnimationStateHash == CurrentAnimationHash))
        {
            return false;
        }

        var finalSpeed = SpeedToFinalSpeed(speed, animation.SpeedRate);
        PlayAnimationEffect(animation.AnimationId, finalSpeed, 0);
        if (callback is not null)
        {
            // Completing the old tween runs its callback inside this call, which can change this
            // object's state or even release it; hence the check that follows.
            mAnimationCompleteTweener?.Kill(complete: !blend);
            if (!mInit)
            {
                return false;
            }

            // The callback that has just run may have asked for another animation; this one comes after it.
            (PlayingAnimationName, Speed) = (name, speed);
            // Frames over frame rate over speed: 45 frames at final speed 1.5 take 45 / 30 / 1.5 =
            // 1 second.
            mAnimationCompleteTweener = Tweens.DelayedCall(
                (float)animation.TotalFrame / AnimationFrameRate / finalSpeed,
                callback
            );
        }
        // Comes after the effects and the callback, so game logic that waits for the end of an
        // animation still goes on for a hidden model.
        if (!mIsActive)
        {
            return false;
        }

        CurrentAnimationHash = animation.AnimationStateHash;
        if (blend)
        {
            CrossfadeInternal(CurrentAnimationHash, GetCrossFadeDuration(animation), 0);
        }
        else
        {
            PlayInternal(CurrentAnimationHash, 0);
        }

        SetSpeed(finalSpeed);
        return true;
    }
}
