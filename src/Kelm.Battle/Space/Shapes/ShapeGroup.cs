namespace Kelm.Battle;

/// <summary>An area made of shapes, which it owns: they go back to the pool with it.</summary>
public sealed class ShapeGroup : IPoolObj
{
    private readonly List<IShape> mShapes = new(4);

    public void AddShape(IShape shape) => mShapes.Add(shape);

    /// <summary>An empty group gives the inverted box.</summary>
    public void GetShapeGroupAABB(out FPVector2 min, out FPVector2 max)
    {
        min = new FPVector2(FP.MaxValue, FP.MaxValue);
        max = new FPVector2(FP.MinValue, FP.MinValue);
        foreach (var shape in mShapes)
        {
            shape.GetAABB(out var shapeMin, out var shapeMax);
            min = new FPVector2(FPMath.Min(min.X, shapeMin.X), FPMath.Min(min.Y, shapeMin.Y));
            max = FPVector2.Max(max, shapeMax);
        }
    }

    /// <param name="priority">The highest priority among the shapes that hit, at least 0.</param>
    public bool Intersects(ShapeCircle circle, out int priority)
    {
        var hit = false;
        priority = 0;
        foreach (var shape in mShapes)
        {
            if (Collide.Intersects(shape, circle))
            {
                (hit, priority) = (true, Math.Max(priority, shape.Priority));
            }
        }
        return hit;
    }

    /// <summary>Only a group of one circle can see into grass, and only by holding one of its corners.</summary>
    public bool GrassIntersects(List<FPVector2> points)
    {
        if (mShapes is not [ShapeCircle circle])
        {
            return false;
        }

        foreach (var point in points)
        {
            if (circle.ContainsPoint(point))
            {
                return true;
            }
        }
        return false;
    }

    public void Reset() => ClassPoolMgr.Instance.ReturnAndClear(mShapes);
}
