/*
 * Pins the conversion between float vectors and the engine's fixed-point ones, whose raw values
 * count 65536ths: the numbers must match exactly going in and within a tolerance coming back.
 */
namespace Kelm.Client.Tests;

public sealed class EngineVectorTests
{
    [Fact]
    public void Vectors_cross_to_the_engine_and_back_truncated_and_a_cut_keeps_tenths_of_the_ground()
    {
        var fixedPoint = FPMathUtils.ToFPVector(new Vector3(1.5f, -0.2f, 0.29f));
        Assert.Equal((98304L, -13107L, 19005L), (fixedPoint.X.RawValue, fixedPoint.Y.RawValue, fixedPoint.Z.RawValue));
        Assert.Equal(new Vector3(1.5f, -0.2f, 0.29f), FPMathUtils.ToVector3(fixedPoint), new NearVectors(1e-4f));

        // 0.29 becomes 0.3 before it is scaled, and 0.3 × 65536 = 19660.8 then loses its fraction;
        // the height of 5 becomes 0.
        var ground = FPMathUtils.ToFPVectorCut(new Vector3(0.29f, 5, -1.234f));
        Assert.Equal((19660L, 0L, -78643L), (ground.X.RawValue, ground.Y.RawValue, ground.Z.RawValue));
        var plane = FPMathUtils.ToFPVectorCut(new Vector2(0.29f, -1.234f));
        Assert.Equal((19660L, -78643L), (plane.X.RawValue, plane.Y.RawValue));
    }

    private sealed class NearVectors(float tolerance) : IEqualityComparer<Vector3>
    {
        public bool Equals(Vector3 a, Vector3 b) => (a - b).Length < tolerance;

        public int GetHashCode(Vector3 v) => 0;
    }
}
