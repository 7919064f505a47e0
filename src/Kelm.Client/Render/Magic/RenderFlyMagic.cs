/*
 * Draws one projectile, keeping the reported place apart from the drawn one. SetPosition and
 * SetRotation only record a new goal and restart its progress, and Update then moves the effect
 * towards it. Position and rotation progress separately, so a report of one does not disturb the
 * other.
 */
namespace Kelm.Game;

/// <summary>A projectile's effect, which glides after the places that the simulation reports.</summary>
public sealed class RenderFlyMagic : IRenderMagic
{
    // Progress a second; at 1 the effect has caught up.
    private const float PositionLerpSpeed = 15;
    private const float RotationLerpSpeed = 15;

    private BattleRenderEffect? mEffect;
    private Vector3 mPosition;
    private Quaternion mRotation;
    private Vector3 mLogicPosition;
    private Quaternion mLogicRotation;
    private float mPositionLerpTm;
    private float mRotationLerpTm;

    public bool Init(int flyMagicId, Vector3 position, Quaternion rotation, bool isSelfFaction)
    {
        // Drawn and reported places start equal, so the first updates do not slide the effect in
        // from a pooled object's old position.
        mPosition = mLogicPosition = position;
        mRotation = mLogicRotation = rotation;
        if (Table.Instance.GetFlyMagicProp(flyMagicId) is not { } prop)
        {
            SLogger.ErrorFormat("FlyMagicProp is null. id:{0}", flyMagicId);
            return false;
        }
        if (prop.EffectId != 0)
        {
            mEffect = BattleRenderEffect.Create(prop.EffectId, Table.DefaultSkinIndex, isSelfFaction);
        }

        mEffect?.Play(position, rotation, 1, 0);
        return mEffect is not null;
    }

    public void Release()
    {
        mEffect?.ReleaseToPool(immediate: false);
        mEffect = null;
    }

    /// <summary>
    /// Progress returns to 0 here and not in Release, so a reused object depends on this call.
    /// </summary>
    public void Reset() => (mEffect, mPositionLerpTm, mRotationLerpTm) = (null, 0, 0);

    public void SetPosition(Vector3 position) => (mLogicPosition, mPositionLerpTm) = (position, 0);

    public void SetRotation(Quaternion rotation) => (mLogicRotation, mRotationLerpTm) = (rotation, 0);

    public void Update()
    {
        if (mPositionLerpTm < 1)
        {
            mPositionLerpTm += Time.Delta * PositionLerpSpeed;
            // Each step starts from the drawn place with a growing share. At 60 updates a second
            // progress rises by 0.25, leaving 75%, 37.5%, about 9% and then none of the distance.
            mPosition = Vector3.Lerp(mPosition, mLogicPosition, mPositionLerpTm);
            mEffect?.SetPosition(mPosition);
        }
        if (mRotationLerpTm < 1)
        {
            mRotationLerpTm += Time.Delta * RotationLerpSpeed;
            mRotation = Quaternion.Slerp(mRotation, mLogicRotation, mRotationLerpTm);
            mEffect?.SetRotation(mRotation);
        }
    }
}
