/*
 * Gives each managed screen a sorting layer and a depth. Screens of one layer type are numbered
 * upwards in steps of mModuleCapacity, and a screen's depth leaves room for the volumes of those
 * above it. AddView assigns both and TakeOut undoes them, so a change to one side needs its mirror
 * in the other.
 */
namespace Kelm.Game;

public sealed partial class UIMgr
{
    private const int mLayerCapacity = 2000;
    private const int mModuleCapacity = 100;

    /// <summary>The screens whose sorting order is assigned here, in the order added.</summary>
    private readonly List<ViewBase> mLayered = [];

    public int GetModuleCapacity() => mModuleCapacity;

    /// <summary>
    /// Type value 1 starts at 2000 * 2 = 4000, and 20 steps of 100 fit before the next type's base.
    /// </summary>
    public int GetBaseLayerNumByType(EViewLayerType type) =>
        Enum.IsDefined(type) ? mLayerCapacity * ((int)type + 1) : 0;

    private IEnumerable<ViewBase> LayerOf(ViewBase view) =>
        mLayered.Where(other => other.GetLayerType() == view.GetLayerType());

    private List<ViewBase> ManagedViews() => mViews.FindAll(view => view.IsSetLayerEnable());

    private void AssignLayerAndDepth(ViewBase view)
    {
        mLayered.Remove(view);
        // The screen's own old number no longer counts here. With 4000 and 4100 taken it gets
        // 4200; with none, Max gives null and the base is used.
        view.SetLayer(
            LayerOf(view).Max(other => (int?)other.GetLayer()) + mModuleCapacity
                ?? GetBaseLayerNumByType(view.GetLayerType())
        );
        mLayered.Add(view);

        var extent = 0f;
        foreach (var other in ManagedViews())
        {
            if (other.GetLayer() < view.GetLayer())
            {
                other.AddDepth(view.GetZCubage());
            }
            else if (other.GetLayer() > view.GetLayer())
            {
                extent = Math.Max(extent, other.GetDepth() + other.GetZCubage());
            }
        }
        // Whatever depth is left from an earlier opening goes, or the screen would drift out of the camera's range.
        view.AddDepth(extent - view.GetDepth());
    }

    private void OnUpdateLayerAndDepthWhenRemove(ViewBase view)
    {
        // False for a screen not managed here or already taken out, so depths are not lowered
        // twice.
        if (!mLayered.Remove(view))
        {
            return;
        }

        foreach (var below in ManagedViews().Where(other => other.GetLayer() < view.GetLayer()))
        {
            below.AddDepth(-view.GetZCubage());
        }

        foreach (var above in LayerOf(view).Where(other => other.GetLayer() > view.GetLayer()).ToList())
        {
            // Taking 4100 from 4000, 4100 and 4200 moves 4200 down to 4100, closing the gap.
            above.SetLayer(above.GetLayer() - mModuleCapacity);
        }
    }
}
