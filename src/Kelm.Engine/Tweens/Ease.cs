namespace Kelm.Engine;

/// <summary>The curve along which a tween moves from its start value to its end value.</summary>
public enum Ease
{
    /// <summary>No curve was chosen: the tween slows down gently, like <see cref="OutQuad"/>.</summary>
    Default,
    Linear,
    InQuad,
    OutQuad,
    InOutQuad,
    InCubic,
    OutCubic,
    OutQuart,
    InOutSine,
    InBack,
    OutBack,
}
