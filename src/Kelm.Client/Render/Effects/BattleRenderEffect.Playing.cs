/*
 * Starts, moves and resumes one battle effect. The Play overloads that take a place store their
 * arguments and the clock, then lead to PlayAt, which places the effect, shows its ground warning
 * and, if it is active, starts it with its sound. Resume uses those stored values to play again
 * further along. The setters go through Script, which is null without a loaded effect, so they
 * then change only the stored values.
 */
namespace Kelm.Game;

public sealed partial class BattleRenderEffect
{
    private Transform? mParent;

    // In the world, or from the parent when the effect was played under one.
    private Vector3 mPosition;
    /// <summary>
    /// Used by effects placed in the world; a mounted one takes its parent's rotation when it is
    /// played.
    /// </summary>
    private Quaternion mRotation;
    private float mSpeed = 1;
    /// <summary>
    /// The clock reading when Play was called, not the startTime given to it.
    /// </summary>
    private float mStartTime;

    private EffectScript? Script => mRenderEffect?.Script;
    private bool IsFixedRotation => mEffectProp is { IsFixedRotation: true };

    public void Play(Vector3 position, Quaternion rotation, float speed, float startTime)
    {
        (mPosition, mRotation, mSpeed, mStartTime) = (position, rotation, speed, Time.SinceStart);
        // Detached first, because this overload's position and rotation are in world space.
        Script?.SetParent(null);
        PlayAt(position, rotation, startTime);
    }

    public void Play(Transform? parent, Vector3 offset, float speed, float startTime)
    {
        (mParent, mPosition, mSpeed, mStartTime) = (parent, offset, speed, Time.SinceStart);
        // Without a parent or script nothing starts, but the arguments are already stored.
        if (parent == null || Script is not { } script)
        {
            return;
        }

        script.SetParent(parent);
        PlayAt(parent.TransformPoint(offset), parent.Rotation, startTime);
    }

    /// <summary>Plays it again where it stands, without warning or sound.</summary>
    public void Play(float speed, float startTime) => Script?.Play(speed, startTime);

    /// <summary>After a time hidden, goes on from where it would be by now.</summary>
    public void Resume()
    {
        // Looping effects are left alone, as are those not initialised or without a row.
        if (!isInit || mEffectProp is not { Loop: false } prop)
        {
            return;
        }

        // Real seconds times speed gives the place within the effect: played 3 seconds ago at
        // speed 2, it goes on from 6.
        var offset = (Time.SinceStart - mStartTime) * mSpeed;
        // A mounted effect must go back through the parent overload, since its mPosition is an
        // offset and not a world point.
        if (prop.IsBonesMount || prop.IsSelfMount)
        {
            Play(mParent, mPosition, mSpeed, offset);
        }
        else
        {
            Play(mPosition, mRotation, mSpeed, offset);
        }
    }

    public void SetActive(bool active)
    {
        IsActive = active;
        Script?.SetActive(active);
        // A lingering effect is on its way out, so its warning stays hidden even when the effect
        // is made active.
        mSkillWarningEffect?.SetActive(active && !IsDelayDestory);
    }

    public void SetSpeed(float speed)
    {
        mSpeed = speed;
        Script?.SetSpeed(speed);
    }

    public void SetPosition(Vector3 position)
    {
        mPosition = position;
        Script?.SetPosition(position);
        mSkillWarningEffect?.SetPosition(position);
    }

    public void SetRotation(Quaternion rotation)
    {
        mRotation = rotation;
        // The rotation is stored but not applied, and the warning is not turned either.
        if (IsFixedRotation)
        {
            return;
        }

        Script?.SetRotation(rotation);
        mSkillWarningEffect?.SetRotation(rotation);
    }

    public void SetParent(Transform? parent)
    {
        mParent = parent;
        Script?.SetParent(parent);
    }

    /// <summary>Moves it onto another parent without playing it again.</summary>
    public void Remount(Transform parent, Vector3 offset)
    {
        SetParent(parent);
        SetPosition(parent.TransformPoint(offset));
        SetRotation(parent.Rotation);
        // SetPosition has just stored the world point, so the offset is put back last; otherwise
        // Resume would transform that point by the parent again. With an unturned, unscaled parent
        // at (10, 0, 0) and offset (0, 2, 0), mPosition goes from (10, 2, 0) back to (0, 2, 0).
        mPosition = offset;
    }

    public void SetScale(float scale) => Script?.SetScale(scale);

    public void SetScale(float x, float y, float z) => Script?.SetScale(x, y, z);

    public void SetMaterial(int index) => Script?.SetMaterial(index);

    public void SetLineStartTransform(Transform? start) => Script?.SetLineStartTransform(start);

    public void SetLineEndTransform(Transform? end) => Script?.SetLineEndTransform(end);

    public void SetLineStartPosition(Vector3 start) => Script?.SetLineStartPosition(start);

    public void SetLineEndPosition(Vector3 end) => Script?.SetLineEndPosition(end);

    public void SetLinePosition(Vector3 start, Vector3 end) => Script?.SetLinePosition(start, end);

    public Transform? GetTransform() => Script?.Transform;

    public Vector3 GetPosition() => Script?.GetPosition() ?? Vector3.Zero;

    public Quaternion GetRotation() => Script?.GetRotation() ?? Quaternion.Identity;

    private void PlayAt(Vector3 position, Quaternion rotation, float startTime)
    {
        if (!isInit)
        {
            return;
        }

        // Set even when there is no script or the effect is inactive.
        IsPlaying = true;
        if (Script is not { } script || mEffectProp is not { } prop)
        {
            return;
        }

        script.SetPosition(position);
        script.SetRotation(IsFixedRotation ? Quaternion.Identity : rotation);

        if (mSkillWarningEffect is { } warning && !IsDelayDestory)
        {
            warning.SetActive(true);
            warning.SetPosition(position);
            // The warning follows the given rotation even when the effect itself has a fixed one.
            warning.SetRotation(rotation);
            // Only the time left is animated: a warning of 3 started at 1 runs for 2, and one
            // started at 3 or later does not run.
            if (prop.SkillWarningTime > startTime)
            {
                warning.PlayAnimation(prop.SkillWarningTime - startTime);
            }
        }

        // An inactive effect is already in place by now but neither plays nor sounds.
        if (!IsActive)
        {
            return;
        }

        script.Play(mSpeed, startTime);
        if (prop.SoundId == 0)
        {
            return;
        }

        // The scene object is made an emitter before the sound is played on it; Destory removes
        // the emitter again.
        AudioMgr.Instance.TryAddEmitter(script.SceneObject);
        AudioMgr.Instance.SoundMgr.PlayModelSound(prop.SoundId, mSkinId, script.SceneObject);
    }
}
