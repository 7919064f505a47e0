namespace Kelm.Game;

/// <summary>The line on the ground from the player's hero to the tutorial's goal.</summary>
internal sealed class GuideLine(string path, SceneObject instance, LineRenderer renderer)
{
    private const int EffectId = 634;

    // Enough for the line to follow the curve of the world.
    private const int PointCount = 10;

    /// <summary>A hidden line keeps one point, where it started: a line of one point draws nothing.</summary>
    public bool IsShown => renderer.Points.Length == PointCount;

    /// <summary>A hidden line; null when its template is unusable.</summary>
    public static GuideLine? Create()
    {
        var path = Table.Instance.GetEffectResource(EffectId, SceneParts.DefaultSkin, true, RenderQualityType.Heigh);
        if (string.IsNullOrEmpty(path) || RenderResPoolMgr.Instance.GetResource(path) is not { } instance)
        {
            SLogger.Error("GuideLineRender:634 is null!");
            return null;
        }
        instance.Transform.SetParent(null);
        if (instance.GetComponentInChildren<LineRenderer>() is not { } renderer)
        {
            SLogger.Error("GuideLineRender:634 is wrong!");
            RenderResPoolMgr.Instance.Return(path, instance);
            return null;
        }
        var line = new GuideLine(path, instance, renderer);
        line.Hide();
        return line;
    }

    public void Show(Vector3 from, Vector3 to)
    {
        Span<Vector3> points = stackalloc Vector3[PointCount];
        for (var i = 0; i < PointCount; i++)
        {
            points[i] = Vector3.Lerp(from, to, (float)i / PointCount);
        }

        points[^1] = to;
        renderer.SetPoints(points);
    }

    public void Hide()
    {
        ReadOnlySpan<Vector3> start = [renderer.Points is [var first, ..] ? first : Vector3.Zero];
        renderer.SetPoints(start);
    }

    public void Release() => RenderResPoolMgr.Instance.Return(path, instance);
}
