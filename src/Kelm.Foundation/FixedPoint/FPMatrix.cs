/*
 * Turns a vector by taking the dot product of each row with it, in the operator that Multiply also
 * calls. Hashing and printing go through one list of the nine cells in row order.
 */
using System.Globalization;

namespace Kelm.Common;

/// <summary>A row-major 3x3 linear transform.</summary>
public record struct FPMatrix(FP M11, FP M12, FP M13, FP M21, FP M22, FP M23, FP M31, FP M32, FP M33)
{
    public static FPMatrix Identity => new(1, 0, 0, 0, 1, 0, 0, 0, 1);
    public static FPMatrix Zero => default;

    private readonly FP[] Cells => [M11, M12, M13, M21, M22, M23, M31, M32, M33];

    public static void Multiply(in FPMatrix matrix, in FPVector3 vector, out FPVector3 result) =>
        result = matrix * vector;

    public static FPVector3 operator *(FPMatrix m, FPVector3 v) =>
        new(
            m.M11 * v.X + m.M12 * v.Y + m.M13 * v.Z,
            m.M21 * v.X + m.M22 * v.Y + m.M23 * v.Z,
            m.M31 * v.X + m.M32 * v.Y + m.M33 * v.Z
        );

    /// <summary>
    /// XOR ignores order, so a matrix and its transpose share a hash; equal matrices still hash
    /// alike.
    /// </summary>
    public override readonly int GetHashCode() => Cells.Aggregate(0, (hash, cell) => hash ^ cell.GetHashCode());

    /// <summary>
    /// Prints raw values, so no digit is rounded away: 1 appears as 65536.
    /// </summary>
    public override readonly string ToString() =>
        string.Format(
            CultureInfo.InvariantCulture,
            "{0}|{1}|{2}|{3}|{4}|{5}|{6}|{7}|{8}",
            Array.ConvertAll(Cells, cell => (object)cell.RawValue)
        );
}
