namespace Kelm.Game;

/// <summary>Spins its object about its own axes, in degrees a second of real time.</summary>
public sealed class EffectRotate : Behaviour
{
    public float SpeedX;
    public float SpeedY;
    public float SpeedZ;

    protected override void OnUpdate() =>
        Transform.LocalRotation = (
            Transform.LocalRotation * Quaternion.Euler(new Vector3(SpeedX, SpeedY, SpeedZ) * Time.UnscaledDelta)
        ).Normalized;
}
