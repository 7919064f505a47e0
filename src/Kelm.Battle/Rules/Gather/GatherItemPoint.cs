namespace Kelm.Battle;

/// <summary>A map point that can hold one gather item.</summary>
internal sealed class GatherItemPoint(int pointId)
{
    public int PointId => pointId;

    /// <summary>The default handle while the point is free.</summary>
    public ObjHandle GatherItemHandle { get; set; }
}
