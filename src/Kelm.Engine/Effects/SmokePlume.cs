namespace Kelm.Engine;

/// <summary>A trail that widens and thins out as it ages.</summary>
public sealed class SmokePlume : TrailRenderer
{
    public SmokePlume() => (StartWidth, EndWidth, Lifetime, Alphas) = (0.2f, 1, 0.8f, [0.7f, 0]);
}
