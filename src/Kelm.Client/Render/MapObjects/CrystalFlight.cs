namespace Kelm.Game;

/// <summary>The parabola of a dropped crystal, which climbs <paramref name="Rise"/> units before it falls to the ground.</summary>
internal readonly record struct CrystalFlight(Vector3 From, Vector3 To, float Rise)
{
    private const float Gravity = 9;

    /// <summary>Seconds.</summary>
    public float TotalTime => FallTime(Rise) + FallTime(From.Y + Rise);

    public Vector3 PositionAt(float seconds)
    {
        if (seconds >= TotalTime)
        {
            return To;
        }

        var height = From.Y + Gravity * seconds * (FallTime(Rise) - seconds / 2);
        return Vector3.Lerp(From, To, seconds / TotalTime) with { Y = height };
    }

    private static float FallTime(float height) => MathF.Sqrt(2 * MathF.Max(height, 0) / Gravity);
}
