namespace Kelm.Game;

/// <summary>Where a mirrored entity stands, in the engine's terms.</summary>
public static class EntityPlacement
{
    extension(EntityInfo entity)
    {
        public Vector3 WorldPosition => new(entity.PosX, entity.PosY, entity.PosZ);

        public Quaternion WorldRotation => Quaternion.LookAlong(new(entity.RotX, entity.RotY, entity.RotZ));
    }

    /// <summary>The point on the ground for map coordinates, which are hundredths of a unit.</summary>
    public static Vector3 OnGround(int x, int y) => new(x / 100f, 0, y / 100f);
}
