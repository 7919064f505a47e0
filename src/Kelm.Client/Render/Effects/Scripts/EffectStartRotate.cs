namespace Kelm.Game;

/// <summary>Turns new particles to the way that their emitter moves.</summary>
public sealed class EffectStartRotate : Behaviour
{
    private const float MinDistance = 0.01f;

    // Radians, not degrees: templates' angle offsets are tuned against it.
    private const float BaseRotation = 360;

    public ParticleSystem? FX;

    /// <summary>Degrees.</summary>
    public float AngleOffset;

    private Vector3 mLastPos;

    protected override void OnCreated() => FX ??= GetComponent<ParticleSystem>();

    protected override void OnEnabled() => mLastPos = Transform.Position;

    protected override void OnLateUpdate()
    {
        var moved = Transform.Position - mLastPos;
        if (moved.Length <= MinDistance)
        {
            return;
        }

        FX?.StartRotation = BaseRotation - MathF.Atan2(moved.Z, moved.X) - AngleOffset * MathEx.DegToRad;
        mLastPos = Transform.Position;
    }
}
