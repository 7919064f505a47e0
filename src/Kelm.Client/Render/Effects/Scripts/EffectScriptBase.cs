/*
 * Drives the stages that a subclass supplies. Play starts each of them or leaves it waiting for
 * its delay, and OnUpdate lets the waiting ones count on until Release. Speed changes are passed
 * to the stages, while placement goes to the component's own Transform. Line and material calls do
 * nothing when the effect has no such component.
 */
namespace Kelm.Game;

/// <summary>The root component of an effect template: plays its parts, and places it.</summary>
public abstract class EffectScriptBase : Behaviour
{
    public EffectLine? EffectLine;
    public EffectMultiMaterial? EffectMultiMaterial;

    /// <summary>
    /// The speed Resume returns to; Pause leaves it untouched.
    /// </summary>
    private float mSpeed = 1;
    private bool mIsPlaying;

    /// <summary>
    /// Items may be null, so each loop skips those.
    /// </summary>
    protected abstract IReadOnlyList<EffectStage?> Stages { get; }

    public virtual void Play(float speed, float startTime)
    {
        (mSpeed, mIsPlaying) = (speed, true);
        for (var i = 0; i < Stages.Count; i++)
        {
            // The stage takes the start time first, the reverse of this method; both are floats,
            // so a swap would still compile.
            Stages[i]?.Play(startTime, speed);
        }
    }

    /// <summary>
    /// Stops only the counting of delays; hiding the effect is left to the overrides.
    /// </summary>
    public virtual void Release() => mIsPlaying = false;

    public void SetActive(bool active) => SceneObject.SetActive(active);

    /// <summary>
    /// Delays stand still as well, since a stage multiplies its elapsed time by the speed.
    /// </summary>
    public void Pause() => SetStageSpeed(0);

    public void Resume() => SetStageSpeed(mSpeed);

    /// <summary>
    /// During a pause this sets the effect going again, unless the speed is 0.
    /// </summary>
    public void SetSpeed(float speed) => SetStageSpeed(mSpeed = speed);

    public Transform GetTransform() => Transform;

    public void SetParent(Transform? parent) => Transform.SetParent(parent);

    public void SetScale(float scale) => SetScale(scale, scale, scale);

    public void SetScale(float x, float y, float z) => Transform.LocalScale = new(x, y, z);

    public Vector3 GetPosition() => Transform.Position;

    public void SetPosition(Vector3 position) => Transform.Position = position;

    public void SetLocalPosition(Vector3 position) => Transform.LocalPosition = position;

    public Quaternion GetRotation() => Transform.Rotation;

    public void SetRotation(Quaternion rotation) => Transform.Rotation = rotation;

    public void SetLocalRotation(Quaternion rotation) => Transform.LocalRotation = rotation;

    public void SetLineStartTransform(Transform? start) => EffectLine?.SetLineStartTransform(start);

    public void SetLineEndTransform(Transform? end) => EffectLine?.SetLineEndTransform(end);

    public void SetLineStartPosition(Vector3 start) => EffectLine?.SetLineStartPosition(start);

    public void SetLineEndPosition(Vector3 end) => EffectLine?.SetLineEndPosition(end);

    public void SetLinePosition(Vector3 start, Vector3 end) => EffectLine?.SetLinePosition(start, end);

    public void SetMaterial(int index) => EffectMultiMaterial?.SetMaterial(index);

    protected override void OnUpdate()
    {
        // The flag is tested before each stage, so the loop ends if a stage's update leads to
        // Release.
        for (var i = 0; mIsPlaying && i < Stages.Count; i++)
        {
            Stages[i]?.Update();
        }
    }

    private void SetStageSpeed(float speed)
    {
        for (var i = 0; i < Stages.Count; i++)
        {
            Stages[i]?.SetSpeed(speed);
        }
    }
}
