namespace Kelm.Game;

/// <summary>Shows the tutorial's walls. What blocks the way is the simulation's own cut of its nav-mesh.</summary>
public sealed class GuideWallMgr : Singleton<GuideWallMgr>
{
    private const int WallEffectId = 631;

    // Null for a wall whose effect could not be built.
    private readonly Dictionary<int, BattleRenderEffect?> mEffectSet = [];

    public void Init(IEnumerable<GuideWallInfo> walls)
    {
        Release();
        foreach (var wall in walls.DistinctBy(wall => wall.Id))
        {
            mEffectSet[wall.Id] = CreateWallItem(wall);
        }
    }

    /// <param name="open">True raises the wall.</param>
    public void SetWallState(int id, bool open)
    {
        if (mEffectSet.TryGetValue(id, out var effect))
        {
            effect?.SetActive(open);
        }
        else
        {
            SLogger.Error("wallId is not exist !!");
        }
    }

    public void Release()
    {
        foreach (var effect in mEffectSet.Values)
        {
            effect?.ReleaseToPool(immediate: false);
        }

        mEffectSet.Clear();
    }

    private static BattleRenderEffect? CreateWallItem(GuideWallInfo wall)
    {
        if (SceneParts.TakeEffect(WallEffectId) is not { } effect)
        {
            return null;
        }
        // The effect starts at one end of the wall, and points along it.
        var toEnd = Quaternion.Euler(0, wall.Angle, 0) * new Vector3(-wall.Length / 2f, 0, wall.EffectOffset) / 100;
        effect.SetActive(false);
        effect.Play(EntityPlacement.OnGround(wall.X, wall.Y) + toEnd, Quaternion.Euler(0, wall.Angle + 90, 0), 1, 0);
        effect.SetScale(wall.Width / 100f * wall.EffectScale / 100f, 1, 1);
        return effect;
    }
}
