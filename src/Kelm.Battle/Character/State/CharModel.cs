/*
 * Looks up a model's table row once in Init and answers from it, turning the table's whole
 * hundredths into fixed-point values. Without a row, before Init, after Reset or for an unknown
 * id, the id and speeds read as zero and the mount offsets as the zero vector.
 */
namespace Kelm.Battle;

/// <summary>What the simulation needs of a character's model: its natural speeds and its mount points.</summary>
public sealed class CharModel : EntityComponent
{
    private ModelProp? mModelProp;

    public int ModelId => mModelProp?.ModelId ?? 0;

    /// <summary>
    /// False means the id has no row; the error is logged here, and the component stays usable with
    /// its zero answers.
    /// </summary>
    public bool Init(int modelId)
    {
        mModelProp = Table.Instance.GetModelProp(modelId);
        if (mModelProp is null)
        {
            SLogger.ErrorFormat("ModelProp is null. id:{0}", modelId);
        }

        return mModelProp is not null;
    }

    public FP GetDefaultMoveSpeed() => FromHundredths(mModelProp?.DefaultMoveSpeed ?? 0);

    public FP GetDefaultAttackSpeed() => FromHundredths(mModelProp?.DefaultAttackSpeed ?? 0);

    /// <summary>
    /// The offset comes unscaled; GetPositionWithMountOffset applies the entity's scale, and only
    /// to the height.
    /// </summary>
    public FPVector3 GetMountOffset(CharMountType mountType) =>
        ToFPVector(
            mountType switch
            {
                CharMountType.Top => mModelProp?.TopMountPosition,
                CharMountType.Center => mModelProp?.CenterMountPosition,
                CharMountType.Bottom => mModelProp?.BottomMountPosition,
                _ => null,
            }
        );

    /// <summary>The entity's position raised to the mount point; the point's sideways offset is not used.</summary>
    public FPVector3 GetPositionWithMountOffset(CharMountType mountType) =>
        entity.transform.Position + new FPVector3(FP._0, GetMountOffset(mountType).Y * entity.transform.Scale, FP._0);

    public static FPVector3 ToFPVector(DVector3? dVector) =>
        dVector is null
            ? FPVector3.Zero
            : new FPVector3(FromHundredths(dVector.X), FromHundredths(dVector.Y), FromHundredths(dVector.Z));

    public override void Reset() => mModelProp = null;

    /// <summary>
    /// The cast comes before the division to keep the fraction: 150 becomes 1.5, where integer
    /// division would give 1.
    /// </summary>
    private static FP FromHundredths(int value) => (FP)value / 100;
}
