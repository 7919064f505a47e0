namespace Kelm.Battle;

/// <summary>Gives a grass area its outline and enters it in the cells under its bounds.</summary>
public sealed class GrassCollision : EntityComponent
{
    private readonly GridScene.Node mNode;

    public GrassCollision() => mNode = new GridScene.Node(this);

    public List<FPVector2> Points { get; } = [];

    /// <summary>Bounds and outline are in hundredths of a unit.</summary>
    public void Init(int minX, int minY, int maxX, int maxY, IReadOnlyList<int> xs, IReadOnlyList<int> ys)
    {
        Points.AddRange(xs.Zip(ys, MapPlacement.Ground));
        mNode.Attach(
            World.Map.GridScene,
            GridScene.GetGridCord(MapPlacement.Ground(minX, minY), MapPlacement.Ground(maxX, maxY))
        );
    }

    public override void Release() => mNode.Detach();

    public override void Reset() => Points.Clear();
}
