namespace Kelm.Game;

/// <summary>Works out how to deflect the aiming stick for a skill to go where the cursor is.</summary>
public static class CursorAim
{
    private const int Refinements = 8;
    private const float Probe = 0.1f;

    /// <summary>Keeps a cursor in the sky from sending the search over the horizon.</summary>
    private const float LongestStep = 3;

    /// <returns>Longer than 1 for a point beyond the skill's reach.</returns>
    public static Vector2 Deflection(SkillIndicator? indicator, Vector2 cursor)
    {
        var hero = BattleRenderMgr.Instance.RenderCharMgr.GetRenderChar(BattleSystem.Instance.GetSelfHeroEid());
        if (Camera.Main is not { } camera || hero is null)
        {
            return Vector2.Zero;
        }

        var origin = (indicator as SkillIndicatorUnlimitedRangePosition)?.GetWorldPosition() ?? hero.GetModelPosition();
        var ground = GroundUnder(camera, cursor, origin) - origin;
        var offset = new Vector2(ground.X, ground.Z);
        return
            indicator
                is {
                    Range: > 0,
                    IndicatorType: ESkillIndicatorType.RangePosition
                        or ESkillIndicatorType.RangePositionTarget
                        or ESkillIndicatorType.UnlimitedRangePosition
                }
            ? offset / indicator.Range
            : offset.Normalized;
    }

    /// <summary>Where the screen shows a point of the map.</summary>
    public static Vector2 OnScreen(Camera camera, Vector3 point) => camera.WorldToScreen(CurvedWorld.Bend(point));

    // The world is drawn bent, so a ray against a plane would miss: Newton's method closes in from a point nearby.
    private static Vector3 GroundUnder(Camera camera, Vector2 cursor, Vector3 guess)
    {
        for (var i = 0; i < Refinements; i++)
        {
            var shown = OnScreen(camera, guess);
            var perX = (OnScreen(camera, guess + Vector3.Right * Probe) - shown) / Probe;
            var perZ = (OnScreen(camera, guess + Vector3.Forward * Probe) - shown) / Probe;
            var area = Cross(perX, perZ);
            if (!(area > 0))
            {
                break;
            }

            var miss = cursor - shown;
            guess += Vector3.ClampLength(new Vector3(Cross(miss, perZ), 0, Cross(perX, miss)) / area, LongestStep);
        }
        return guess;
    }

    private static float Cross(Vector2 a, Vector2 b) => a.X * b.Y - a.Y * b.X;
}
