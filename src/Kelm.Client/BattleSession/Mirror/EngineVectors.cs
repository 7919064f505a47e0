namespace Kelm.Game;

/// <summary>
/// Converts between the battle's fixed-point vectors and the engine's single-precision ones at the presentation's
/// boundary. They sit beside <see cref="FPMathUtils"/>'s own conversions, which know nothing of the engine.
/// </summary>
public static class EngineVectors
{
    extension(FPMathUtils)
    {
        public static Vector3 ToVector3(FPVector3 v) => new(v.X.AsFloat, v.Y.AsFloat, v.Z.AsFloat);

        /// <summary>Each component truncated toward zero to the nearest raw unit.</summary>
        public static FPVector3 ToFPVector(Vector3 v) => new((FP)v.X, (FP)v.Y, (FP)v.Z);

        /// <summary>The point on the ground, its height dropped and each coordinate cut to tenths.</summary>
        public static FPVector3 ToFPVectorCut(Vector3 v) => new(FPMathUtils.Cut(v.X), 0, FPMathUtils.Cut(v.Z));

        /// <summary>Each coordinate cut to tenths.</summary>
        public static FPVector2 ToFPVectorCut(Vector2 v) => new(FPMathUtils.Cut(v.X), FPMathUtils.Cut(v.Y));
    }
}
