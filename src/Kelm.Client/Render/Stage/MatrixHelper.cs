namespace Kelm.Game;

/// <summary>The matrices of a camera that only pitches. Angles are degrees.</summary>
public static class MatrixHelper
{
    public static Matrix ProjectionMatrix(float fov, float aspect, float near, float far) =>
        Matrix.Perspective(fov, aspect, near, far);

    public static Matrix World2LocalMatrix_PosFull_EularX_ScaleNone(Vector3 position, float pitch) =>
        Matrix.Compose(Vector3.Zero, Quaternion.Euler(-pitch, 0, 0), Vector3.One) * Matrix.Translate(-position);

    /// <summary>Camera space looks along -z.</summary>
    public static Matrix World2CameraMatrix_PosFull_EularX_ScaleNone(Vector3 position, float pitch) =>
        Matrix.Scale(new(1, 1, -1)) * World2LocalMatrix_PosFull_EularX_ScaleNone(position, pitch);
}
