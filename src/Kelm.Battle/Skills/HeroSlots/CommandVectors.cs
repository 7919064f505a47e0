namespace Kelm.Battle;

/// <summary>Reads the vectors of a player's command, which are raw values that a peer could set to anything.</summary>
public static class CommandVectors
{
    /// <summary>How far outside the map a player can still aim, in world units.</summary>
    private const int MapMargin = 100;

    /// <summary>A unit vector, with room for the rounding of the client that sent it.</summary>
    private static readonly FP LongestDirection = FP._1 + FP._0_20;

    /// <summary>False, and the zero vector, when the three values are missing or lie far outside the map.</summary>
    public static bool TryReadPosition(RepeatedField<long> raws, int start, out FPVector3 position)
    {
        var size = GameWorld.Instance.Map.SceneSize;
        return TryRead(raws, start, FPMath.Max(size.X, size.Y) + MapMargin, out position);
    }

    /// <summary>False, and the zero vector, when the three values are missing or clearly longer than 1.</summary>
    public static bool TryReadDirection(RepeatedField<long> raws, int start, out FPVector3 direction)
    {
        var valid =
            TryRead(raws, start, LongestDirection, out var read)
            && read.SqrMagnitude <= LongestDirection * LongestDirection;
        direction = valid ? read : FPVector3.Zero;
        return valid;
    }

    // Each value is bounded on its own first: the square of a larger one could wrap round to anything.
    private static bool TryRead(RepeatedField<long> raws, int start, FP bound, out FPVector3 vector)
    {
        vector = FPVector3.Zero;
        for (var i = start; i < start + 3; i++)
        {
            if (i >= raws.Count || raws[i] < -bound.RawValue || raws[i] > bound.RawValue)
            {
                return false;
            }
        }
        vector = new FPVector3(FP.FromRaw(raws[start]), FP.FromRaw(raws[start + 1]), FP.FromRaw(raws[start + 2]));
        return true;
    }
}
