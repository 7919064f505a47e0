/*
 * Works out where an effect of the model belongs, and keeps effects there as the model moves.
 * Place turns an effect's table row into one of three placements: on a bone, on the model's root,
 * or free in the world without a mount. PlayModelEffect asks it for each effect it starts, and
 * Replace for effects taken over from another controller. It relies on the model that Init sets;
 * without one it gives null and nothing is placed.
 */
namespace Kelm.Game;

public sealed partial class ModelEffectController
{
    private Transform? mParent;
    private RenderModel? mRenderModel;
    private ModelMountOffset mModelMountOffset;
    private float mBaseScale;

    /// <summary>Sets the parent of the effects that are not mounted on the model.</summary>
    public void SetParent(Transform? parent) => mParent = parent;

    /// <summary>Moves the effects that follow the model without being its children.</summary>
    public void SetPosition(Vector3 position)
    {
        foreach (var info in mEffectDic.Values)
        {
            if (info.Effect is { IsFollow: true } effect)
            {
                // Only the height of the mount offset is added; its X and Z are dropped.
                effect.SetPosition(position + Vector3.Up * MountOffset(effect.MountType, mBaseScale).Y);
            }
        }
    }

    private Placement? Place(int effectId)
    {
        if (
            effectId == 0
            || mRenderModel?.GetTransform() is not { } root
            || Table.Instance.GetEffectProp(effectId) is not { } prop
        )
        {
            return null;
        }

        var scale = prop.IsScale ? mBaseScale : 1;
        if (prop.IsBonesMount)
        {
            if (mRenderModel.GetTransform(prop.BonesType) is { } bone)
            {
                return new(bone, Vector3.Zero, Quaternion.Identity, scale);
            }

            // A missing bone does not fall back to the root: the null result keeps the effect from
            // being played.
            SLogger.ErrorFormat(
                "Mount Transform is null. EffectId:{0}, Model:{1}, BonesType:{2}",
                effectId,
                root,
                prop.BonesType
            );
            return null;
        }

        // Taken at scale 1. A mounted effect keeps it as an offset from the root, a free one has
        // it turned into a world point.
        var offset = MountOffset(prop.MountType, 1);
        return prop.IsSelfMount
            ? new(root, offset, root.Rotation, scale)
            : new(null, root.TransformPoint(offset), prop.IsFixedRotation ? Quaternion.Identity : root.Rotation, scale);
    }

    private void Replace(BattleRenderEffect effect)
    {
        // Without a placement the effect stays as it was under its old controller.
        if (Place(effect.EffectId) is not { } place)
        {
            return;
        }

        if (place.Mount is { } mount)
        {
            effect.Remount(mount, place.Offset);
        }
        else
        {
            effect.SetParent(mParent);
        }

        effect.SetScale(place.Scale);
    }

    private Vector3 MountOffset(CharMountType mountType, float scale)
    {
        var offset = Table.GetModelMountOffset(mModelMountOffset, mountType, scale);
        return new(offset.X, offset.Y, offset.Z);
    }

    /// <param name="Offset">From the mount; without one, the place in the world.</param>
    private readonly record struct Placement(Transform? Mount, Vector3 Offset, Quaternion Rotation, float Scale);
}
