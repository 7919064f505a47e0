/*
 * Init places the points on the ground and makes the line; after that SetFixedPoint or
 * SetTargetPoint opens a goal, and each Update redraws the line from the hero to it. A fixed goal
 * also gets a marker, kept by point id and only hidden on closing, so that reopening reuses it.
 * Both kinds of goal share the one line, so the goal opened last takes it over. Before Init and
 * after Release there is no line, and Update does nothing.
 */
namespace Kelm.Game;

/// <summary>Shows where the tutorial wants the player to go: a marker on each open point, and a line to the latest goal.</summary>
public sealed class GuidePointMgr : Singleton<GuidePointMgr>
{
    private const int MarkerEffectId = 629;
    private const float SmoothingSpeed = 10;

    private readonly Dictionary<int, Vector3> mPointSet = [];
    /// <summary>
    /// A null value means that no effect could be taken; the entry still counts, so the point is
    /// not tried again until Release.
    /// </summary>
    private readonly Dictionary<int, BattleRenderEffect?> mEffectSet = [];
    private GuideLine? mLine;

    // The goal when it is an entity; otherwise the line ends at a fixed point.
    private EntityInfo? mTargetInfo;
    private int mSqrFloatRadius;
    /// <summary>
    /// The two ends as drawn, which trail behind the real positions.
    /// </summary>
    private Vector3 mCurPos;
    private Vector3 mEndPos;

    private static Vector3 HeroPosition =>
        BattleSystem.Instance.GetEntityInfo(BattleSystem.Instance.GetSelfHeroEid())?.WorldPosition ?? Vector3.Zero;

    public void Init(IEnumerable<GuidePointInfo> points)
    {
        // Gives back the last guide's effects and line first, because the code below replaces what
        // refers to them.
        Release();
        foreach (var point in points)
        {
            // Of several points with the same id, the first wins.
            mPointSet.TryAdd(point.Id, EntityPlacement.OnGround(point.X, point.Y));
        }

        mLine = GuideLine.Create();
    }

    public void Release()
    {
        mPointSet.Clear();
        foreach (var effect in mEffectSet.Values)
        {
            effect?.ReleaseToPool(immediate: false);
        }

        mEffectSet.Clear();
        mLine?.Release();
        (mLine, mTargetInfo) = (null, null);
    }

    public Vector3 GetPosByPointId(int id)
    {
        // An unknown id is logged and gives the zero vector.
        if (!mPointSet.TryGetValue(id, out var position))
        {
            LogMissing(id);
        }

        return position;
    }

    public void SetFixedPoint(int id, bool open)
    {
        if (!open)
        {
            HidePoint(id);
            mLine?.Hide();
        }
        else if (mPointSet.TryGetValue(id, out var position))
        {
            CreatePoint(id, position);
            ShowLine(position, target: null);
        }
        else
        {
            LogMissing(id);
        }
    }

    /// <param name="radius">How near counts as arrived, in hundredths of a unit.</param>
    public void SetTargetPoint(int eid, int radius, bool open)
    {
        if (!open)
        {
            mLine?.Hide();
        }
        else if (BattleSystem.Instance.GetEntityInfo(eid) is { } target)
        {
            // Squared to match LengthSquared in Update: a radius of 300 gives 90000 / 10000 = 9,
            // the square of 3 units.
            mSqrFloatRadius = radius * radius / 10000;
            ShowLine(target.WorldPosition, target);
        }
        else
        {
            SLogger.ErrorFormat("EntityInfo: {0} is not exist!", eid);
        }
    }

    public void Update()
    {
        if (mLine is not { IsShown: true })
        {
            return;
        }

        var (hero, goal) = (HeroPosition, mTargetInfo?.WorldPosition ?? mEndPos);
        // Each call closes Time.Delta * 10 of the remaining gap, a fifth of it at 0.02 seconds.
        // For a fixed point the goal is mEndPos itself, so that end stays put.
        mCurPos = Vector3.Lerp(mCurPos, hero, Time.Delta * SmoothingSpeed);
        mEndPos = Vector3.Lerp(mEndPos, goal, Time.Delta * SmoothingSpeed);
        mLine.Show(mCurPos, mEndPos);
        // The battle itself notices the arrival at a fixed point.
        if (mTargetInfo is null || (goal - hero).LengthSquared > mSqrFloatRadius)
        {
            return;
        }

        // Hidden before the report, so that the arrival is told once and a line opened by the
        // handler stays visible.
        mLine.Hide();
        GuideSystem.Instance.GuideParamGenerater?.OnHeroArrivedPos();
    }

    private static void LogMissing(int id) => SLogger.ErrorFormat("GuidePoint: {0} is not exist!", id);

    private void CreatePoint(int id, Vector3 position)
    {
        if (mEffectSet.TryGetValue(id, out var marker))
        {
            marker?.SetActive(true);
        }
        else
        {
            (mEffectSet[id] = SceneParts.TakeEffect(MarkerEffectId))?.Play(position, Quaternion.Identity, 1, 0);
        }
    }

    private void HidePoint(int id)
    {
        if (mEffectSet.TryGetValue(id, out var marker))
        {
            marker?.SetActive(false);
        }
        else
        {
            LogMissing(id);
        }
    }

    /// <summary>
    /// Sets both ends outright, so a new line does not glide over from the last one.
    /// </summary>
    private void ShowLine(Vector3 end, EntityInfo? target)
    {
        (mCurPos, mEndPos, mTargetInfo) = (HeroPosition, end, target);
        mLine?.Show(mCurPos, mEndPos);
    }
}
