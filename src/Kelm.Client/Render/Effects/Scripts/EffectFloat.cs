namespace Kelm.Game;

/// <summary>Bobs its object up and down.</summary>
public sealed class EffectFloat : Behaviour
{
    public float Range = 1;

    /// <summary>Radians a second.</summary>
    public float Speed = 1;

    private float mTime;

    protected override void OnEnabled() => mTime = 0;

    protected override void OnUpdate()
    {
        mTime += Time.Delta * Speed;
        Transform.LocalPosition = Transform.LocalPosition with { Y = MathF.Sin(mTime) * Range };
    }
}
