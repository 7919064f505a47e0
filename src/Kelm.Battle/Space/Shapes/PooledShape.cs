/*
 * Keeps the state of a shape in one replaceable record, so that a single object can be filled by
 * Init, emptied by Reset and filled again, while subclasses derive their bounds from Data.
 */
namespace Kelm.Battle;

/// <summary>What all shapes share: a type, a priority and a record of their geometry.</summary>
public abstract class PooledShape<TData>(ShapeType type) : IShape
    where TData : struct
{
    public TData Data;

    public ShapeType Type => type;

    public int Priority { get; private set; }

    public void Init(int priority, TData data) => (Priority, Data) = (priority, data);

    public void Reset() => Init(0, default);

    public abstract void GetAABB(out FPVector2 min, out FPVector2 max);

    public override string? ToString() => Data.ToString();

    /// <summary>
    /// The half side is added on both axes, so a circle's radius gives its exact bounds.
    /// </summary>
    protected static (FPVector2 Min, FPVector2 Max) SquareAround(FPVector2 center, FP halfSide) =>
        (center - new FPVector2(halfSide, halfSide), center + new FPVector2(halfSide, halfSide));
}
