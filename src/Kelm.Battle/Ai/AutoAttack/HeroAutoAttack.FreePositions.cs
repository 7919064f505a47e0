/*
 * Looks for a spot around a target where the hero would overlap no teammate that is alive and
 * standing still. GetFreePos turns the hero's own position round the target in equal steps, so
 * each candidate keeps the present distance, and takes the first that IsCollision lets pass.
 */
namespace Kelm.Battle;

// Places around a target at which no teammate stands.
public sealed partial class HeroAutoAttack
{
    private const int Places = BattleConst.HeroAttackRadiusDivision;

    private static readonly FP theta = 2 * FP.Pi / Places;

    public static FPVector2 GetRotatePos(FPVector2 center, FPVector2 pos, FP rotation) =>
        center + FPVector2.Rotate(pos - center, rotation);

    /// <summary>Rising indices go round the target alternately to the left and to the right.</summary>
    public static FPVector2 GetTargetPosition(Entity target, FPVector2 pos, int index)
    {
        var k = index % Places;
        // Were Places 8, indices 1, 2, 3, 4 would give steps 1, 7, 2, 6: one step to one side, one
        // to the other, then two. Index 0 gives a full turn, the hero's present place, so
        // GetFreePos starts at 1.
        var step = k % 2 == 1 ? (k + 1) / 2 : Places - k / 2;
        return GetRotatePos(target.transform.Position.XZ, pos, theta * step);
    }

    public bool IsCollision() => IsCollision(entity.transform.Position);

    public bool IsCollision(FPVector3 pos)
    {
        foreach (var other in entity.entityFaction.Faction.Heroes())
        {
            if (other == entity || other.charState.IsDead || other.charMovement.CharMoveType != ECharMoveType.None)
            {
                continue;
            }

            var reach = entity.entityCollision.HitCircleRadius + other.entityCollision.HitCircleRadius;
            // Circles that just touch do not collide.
            if (FPVector2.DistanceSquared(other.transform.Position.XZ, pos.XZ) < reach * reach)
            {
                return true;
            }
        }
        return false;
    }

    public bool GetFreePos(Entity target, out FPVector3 pos)
    {
        for (var index = 1; index < Places; index++)
        {
            pos = GetTargetPosition(target, entity.transform.Position.XZ, index).XOY;
            if (!IsCollision(pos))
            {
                return true;
            }
        }
        pos = FPVector3.Zero;
        return false;
    }
}
