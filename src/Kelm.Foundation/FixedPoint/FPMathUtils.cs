namespace Kelm.Common;

/// <summary>The battle's shared generator, the loading of the lookup tables, and conversions between vector kinds.</summary>
public static class FPMathUtils
{
    private static FPRandom? sRandom;

    /// <summary>The generator that every client advances equally. Only the battle thread may draw from it.</summary>
    public static FPRandom Random => sRandom ?? throw new InvalidOperationException("No battle has been prepared.");

    public static void LoadTables(bool force = false)
    {
        if (force || !FPLut.IsLoaded)
        {
            FPLut.Compute();
        }
    }

    /// <inheritdoc cref="FPLut.Release"/>
    public static void ReleaseTables() => FPLut.Release();

    public static void InitRandom(int value) => sRandom = FPRandom.New(value);

    /// <inheritdoc cref="FPRandom.Next(int, int)"/>
    public static int Range(int min, int max) => Random.Next(min, max);

    /// <inheritdoc cref="FPRandom.Next(float, float)"/>
    public static FP Range(float min, float max) => Random.Next(min, max);

    public static FPVector2 ToFPVector2(this FPVector3 v) => v.XZ;

    public static FPVector3 ToFPVector(this FPVector2 v) => v.XOY;

    /// <summary>Cuts a coordinate to tenths, as it enters a player's command.</summary>
    public static FP Cut(float coordinate) => ((int)(coordinate * 100f) + 1) / 10 / FP._10;
}
