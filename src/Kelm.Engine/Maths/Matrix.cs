/*
 * Offers column-vector matrix maths on top of System.Numerics, whose matrices are for row vectors.
 * The stored field is the transpose, so the indexer swaps its arguments, the product swaps its
 * operands, and vectors go to the library unchanged. Code that touches the field directly must
 * think in the transposed layout; code that uses the indexer, such as the projections, is written
 * in the usual row and column order. A default value is all zeros, not the identity.
 */
using System.Numerics;

namespace Kelm.Engine;

/// <summary>A 4x4 matrix for column vectors: <c>a * b</c> applies b first. Stored column by column, as the GPU reads it.</summary>
public struct Matrix
{
    // The library's matrix is for row vectors, so it holds the transpose.
    private Matrix4x4 mTransposed;

    private Matrix(Matrix4x4 transposed) => mTransposed = transposed;

    public static Matrix Identity => new(Matrix4x4.Identity);
    /// <summary>
    /// The last column of this matrix is the fourth row of the stored one, so M41 is this[0, 3].
    /// </summary>
    public readonly Vector3 Translation => new(mTransposed.M41, mTransposed.M42, mTransposed.M43);

    /// <summary>The inverse, or all zeros when there is none.</summary>
    public readonly Matrix Inverse => TryInvert(out var inverse) ? inverse : default;

    public float this[int row, int column]
    {
        readonly get => mTransposed[column, row];
        set => mTransposed[column, row] = value;
    }

    public static Matrix Translate(Vector3 v) => new(Matrix4x4.CreateTranslation(v.X, v.Y, v.Z));

    public static Matrix Scale(Vector3 v) => new(Matrix4x4.CreateScale(v.X, v.Y, v.Z));

    /// <summary>Scales, then rotates, then moves.</summary>
    public static Matrix Compose(Vector3 position, Quaternion rotation, Vector3 scale)
    {
        // Rows of the stored matrix are the rotated axes, so scaling a row scales along the
        // object's own axis, before the rotation. The translation is set afterwards and stays
        // unscaled: with no rotation, scale 2 and position 5 take x = 1 to 7. The rotation should
        // have unit length.
        var m = Matrix4x4.CreateFromQuaternion(rotation.Raw);
        m.X *= scale.X;
        m.Y *= scale.Y;
        m.Z *= scale.Z;
        m.Translation = new(position.X, position.Y, position.Z);
        return new(m);
    }

    /// <summary>A projection that looks along -z and maps depth to -1..1.</summary>
    public static Matrix Perspective(float verticalDegrees, float aspect, float near, float far)
    {
        // The cotangent of half the angle: 90 degrees gives 1, so a point at the edge of view has
        // y equal to its distance.
        var f = 1 / MathF.Tan(verticalDegrees * MathEx.DegToRad / 2);
        // The -1 in the last row puts -z into w for the later divide. With near 1 and far 3 the
        // depth terms are -2 and -3: z = -1 gives -1 / 1 = -1, and z = -3 gives 3 / 3 = 1. Near
        // and far must differ.
        return new()
        {
            [0, 0] = f / aspect,
            [1, 1] = f,
            [2, 2] = (far + near) / (near - far),
            [2, 3] = 2 * far * near / (near - far),
            [3, 2] = -1,
        };
    }

    /// <summary>
    /// Maps the box to -1..1 on each axis, with w left at 1. For left 0 and right 800, x = 0 gives
    /// -1 and x = 800 gives 2 - 1 = 1. Opposite sides must differ, or the division fails.
    /// </summary>
    public static Matrix Orthographic(float left, float right, float bottom, float top, float near, float far) =>
        new()
        {
            [0, 0] = 2 / (right - left),
            [1, 1] = 2 / (top - bottom),
            [2, 2] = 2 / (near - far),
            [0, 3] = (right + left) / (left - right),
            [1, 3] = (top + bottom) / (bottom - top),
            [2, 3] = (far + near) / (near - far),
            [3, 3] = 1,
        };

    /// <summary>
    /// Blends element by element without clamping t. Between two rotations the result is not a pure
    /// rotation, which matters little when they are close.
    /// </summary>
    public static Matrix Lerp(in Matrix a, in Matrix b, float t) =>
        new(Matrix4x4.Lerp(a.mTransposed, b.mTransposed, t));

    public readonly bool TryInvert(out Matrix inverse)
    {
        // A nearly singular matrix can pass the library's test yet overflow. One NaN or infinity
        // spoils the whole sum, so a single check covers the five elements.
        var found =
            Matrix4x4.Invert(mTransposed, out var result)
            && float.IsFinite(result.M11 + result.M22 + result.M33 + result.M41 + result.M42);
        inverse = found ? new(result) : default;
        return found;
    }

    public readonly Vector4 GetRow(int row) => new(this[row, 0], this[row, 1], this[row, 2], this[row, 3]);

    public void SetRow(int row, Vector4 value)
    {
        for (var column = 0; column < 4; column++)
        {
            this[row, column] = value[column];
        }
    }

    /// <summary>Transforms a point, without a perspective divide.</summary>
    public readonly Vector3 TransformPoint(Vector3 p)
    {
        // The library treats the point as having w = 1, so the translation applies.
        var r = System.Numerics.Vector3.Transform(new(p.X, p.Y, p.Z), mTransposed);
        return new(r.X, r.Y, r.Z);
    }

    public readonly Vector3 TransformVector(Vector3 v)
    {
        // TransformNormal skips the translation but keeps rotation and scale, so the length may
        // change.
        var r = System.Numerics.Vector3.TransformNormal(new(v.X, v.Y, v.Z), mTransposed);
        return new(r.X, r.Y, r.Z);
    }

    /// <summary>Transforms a point and divides by w.</summary>
    public readonly Vector3 Project(Vector3 p)
    {
        // Under Perspective w is -z, so a point behind the viewer has a negative w and comes out
        // mirrored. A w of zero has no image and gives the zero vector.
        var r = this * new Vector4(p.X, p.Y, p.Z, 1);
        return r.W == 0 ? Vector3.Zero : r.Xyz / r.W;
    }

    /// <summary>
    /// The transpose of a * b is the transpose of b times that of a, hence the swapped operands.
    /// </summary>
    public static Matrix operator *(in Matrix a, in Matrix b) => new(b.mTransposed * a.mTransposed);

    public static Vector4 operator *(in Matrix m, Vector4 v)
    {
        var r = System.Numerics.Vector4.Transform(new System.Numerics.Vector4(v.X, v.Y, v.Z, v.W), m.mTransposed);
        return new(r.X, r.Y, r.Z, r.W);
    }
}
