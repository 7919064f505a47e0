namespace Kelm.Engine;

/// <summary>Fades its object and everything under it, and can let touches pass through them.</summary>
public sealed class AlphaGroup : Behaviour
{
    public float Alpha
    {
        get;
        set => field = value > 0 ? Math.Min(value, 1) : 0;
    } = 1;

    public bool CatchesTouches { get; set; } = true;
}
