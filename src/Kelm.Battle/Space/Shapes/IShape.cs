namespace Kelm.Battle;

/// <summary>A primitive area on the ground, tested against entities' hit circles.</summary>
public interface IShape : IPoolObj
{
    ShapeType Type { get; }

    /// <summary>The priority that a hit in this shape gives its target.</summary>
    int Priority { get; }

    void GetAABB(out FPVector2 min, out FPVector2 max);
}
