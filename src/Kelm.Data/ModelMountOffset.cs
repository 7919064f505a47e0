using RES;

namespace Kelm.Data;

/// <summary>The mount points of one model, in hundredths of a unit.</summary>
public readonly record struct ModelMountOffset(
    DVector3? TopMountPosition,
    DVector3? CenterMountPosition,
    DVector3? BottomMountPosition,
    DVector3? TopMountOffset
)
{
    public ModelMountOffset(ModelProp model)
        : this(model.TopMountPosition, model.CenterMountPosition, model.BottomMountPosition, model.TopMountOffset) { }
}
