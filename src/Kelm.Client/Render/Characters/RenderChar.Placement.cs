/*
 * Keeps two places for a character: the reported one in the mLogic fields, and the drawn one in
 * mPosition and mRotation. SetPosition and SetRotation store a report and either draw it at once
 * or restart a timer from 0; SmoothUpdate, run each frame, then moves the drawn place towards it.
 * Both ways end in SetModelPosition or SetModelRotation, which update the model and tell the
 * listeners, so a change made around them would go unheard.
 */
namespace Kelm.Game;

// The drawn place trails the one that the battle reported, and catches up within a fifteenth of a second.
public sealed partial class RenderChar
{
    private const float PositionLerpSpeed = 15;
    private const float RotationLerpSpeed = 15;

    private readonly List<Action<int, Vector3>> mOnRenderPositionChange = new(4);
    private readonly List<Action<int, Vector3>> mOnRenderRotationChange = new(4);
    private Vector3 mPosition;
    private Vector3 mLogicPosition;
    private Quaternion mRotation;
    private Quaternion mLogicRotation;
    private float mScale;
    private float mPositionLerpTm;
    private float mRotationLerpTm;
    private bool mGrassSwingEnable;
    private int mIndex;

    public Vector3 GetModelPosition() => mPosition;

    public Quaternion GetModelRotation() => mRotation;

    /// <summary>
    /// A callback added twice is called twice, and each call of UnRegisterPositionChange takes out
    /// one entry.
    /// </summary>
    public void RegisterPositionChange(Action<int, Vector3> callback) => mOnRenderPositionChange.Add(callback);

    public void UnRegisterPositionChange(Action<int, Vector3> callback) => mOnRenderPositionChange.Remove(callback);

    /// <summary>The callback gets Euler angles.</summary>
    public void RegisterRotationChange(Action<int, Vector3> callback) => mOnRenderRotationChange.Add(callback);

    public void UnRegisterRotationChange(Action<int, Vector3> callback) => mOnRenderRotationChange.Remove(callback);

    /// <param name="idx">The seat, which chooses the grass shader's value.</param>
    public void SetGrassSwingEnable(bool enable, int idx) => (mGrassSwingEnable, mIndex) = (enable, idx);

    /// <summary>
    /// A timer of 1 means that nothing is left to do, so SmoothUpdate skips an immediate place.
    /// Otherwise the way starts anew from wherever the character is drawn.
    /// </summary>
    public void SetPosition(Vector3 position, bool immediate)
    {
        (mLogicPosition, mPositionLerpTm) = (position, immediate ? 1 : 0);
        if (immediate)
        {
            SetModelPosition(position);
        }
    }

    public void SetRotation(Quaternion rotation, bool immediate)
    {
        (mLogicRotation, mRotationLerpTm) = (rotation, immediate ? 1 : 0);
        if (immediate)
        {
            SetModelRotation(rotation);
        }
    }

    public void SetScale(float scale)
    {
        // Kept as well as applied, because CreateModelClone gives it to the copies.
        mScale = scale;
        mRenderModel?.SetScale(scale);
    }

    private void SmoothUpdate()
    {
        if (mPositionLerpTm < 1)
        {
            mPositionLerpTm += Time.Delta * PositionLerpSpeed;
            // Each step starts from the drawn place, so the growing share acts on what is left of
            // the way. At 60 frames a second the shares are 0.25, 0.5, 0.75 and 1, which leave 75,
            // 37.5, 9.4 and 0 percent.
            SetModelPosition(Vector3.Lerp(mPosition, mLogicPosition, mPositionLerpTm));
        }
        if (mRotationLerpTm < 1)
        {
            mRotationLerpTm += Time.Delta * RotationLerpSpeed;
            SetModelRotation(Quaternion.Slerp(mRotation, mLogicRotation, mRotationLerpTm));
        }
    }

    private void SetModelPosition(Vector3 position)
    {
        mPosition = position;
        mRenderModel?.SetPosition(position);
        if (mGrassSwingEnable)
        {
            PushGrassAside(position);
        }

        Notify(mOnRenderPositionChange, position);
        EventMgr.Instance.Dispatch(EEventType.UpdateRenderCharPostion, Eid, position.X, position.Y, position.Z);
    }

    private void SetModelRotation(Quaternion rotation)
    {
        mRotation = rotation;
        mRenderModel?.SetRotation(rotation);
        // The Euler angles are worked out only when someone listens.
        if (mOnRenderRotationChange.Count > 0)
        {
            Notify(mOnRenderRotationChange, rotation.EulerAngles);
        }
    }

    private void PushGrassAside(Vector3 position)
    {
        var settings = RenderMgr.Instance;
        if (!settings.IsUseGrassSwing)
        {
            return;
        }

        ReadOnlySpan<ShaderProperty> seats =
        [
            settings.PlayerPosition,
            settings.PlayerPosition2,
            settings.PlayerPosition3,
        ];
        // An index outside 0 to 2 writes no position, but the radius below is still set.
        if (mIndex >= 0 && mIndex < seats.Length)
        {
            Shader.Globals.SetVector(seats[mIndex], position);
        }

        Shader.Globals.SetFloat(settings.PlayerRaidus, settings.GrassPlayerRaidus);
    }

    // From the end, so that a listener may remove itself.
    private void Notify(List<Action<int, Vector3>> listeners, Vector3 value)
    {
        for (var i = listeners.Count - 1; i >= 0; i--)
        {
            listeners[i](Eid, value);
        }
    }

    /// <summary>
    /// Drops the listeners too, so they must register again. The scale stays 0 until SetScale is
    /// called.
    /// </summary>
    private void ResetPlacement()
    {
        mPosition = mLogicPosition = Vector3.Zero;
        mRotation = mLogicRotation = Quaternion.Identity;
        (mScale, mPositionLerpTm, mRotationLerpTm, mGrassSwingEnable, mIndex) = (0, 0, 0, false, 0);
        mOnRenderPositionChange.Clear();
        mOnRenderRotationChange.Clear();
    }
}
