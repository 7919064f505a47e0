/*
 * Turns crystal events into calls on the drawn crystals, which the base class keeps by entity id.
 * Creation resolves the model from the crystal's type and passes both the resting place and the
 * birth place.
 */
namespace Kelm.Game;

/// <summary>Draws the crystals that drop in the battle.</summary>
public sealed class RenderCrystalMgr : RenderEntityMgr<RenderCrystal>
{
    public override void Init()
    {
        OnCreate(EEventType.BattleCreateCrystal, CreateRenderCrystal);
        // The crystal only marks itself for deletion here; the base's Update then removes it and
        // returns it to the pool.
        On(EEventType.BattleDestoryCrystal, (crystal, _) => crystal.DelayDestoryModelAndPlayEffect());
        On(EEventType.PickupCrystal, (crystal, e) => crystal.PickupCrystal(e.int2));
    }

    private static void CreateRenderCrystal(RenderCrystal crystal, EntityInfo entity)
    {
        if (entity.CrystalInfo is { } info)
        {
            crystal.Init(GetCrystalModelId(info), entity.WorldPosition, new(info.BornX, info.BornY, info.BornZ));
        }
    }

    private static int GetCrystalModelId(CrystalInfo info)
    {
        var row = Table.Instance.GetCrystalProp(info.CrystalType);
        if (row is null)
        {
            SLogger.ErrorFormat("CrystalProp is null. CrystalType:{0}", info.CrystalType);
        }

        return row?.Model ?? 0;
    }
}
