namespace Kelm.Game;

/// <summary>Draws the two bases. A fallen one stays in the scene, in its last pose, until the battle is left.</summary>
public sealed class RenderTeamBaseMgr : RenderEntityMgr<RenderTeamBase>
{
    public override void Init()
    {
        OnCreate(EEventType.BattleCreateTeamBase, (teamBase, entity) => teamBase.Init(entity));
        On(EEventType.BattleTeamBaseHealthChange, (teamBase, e) => teamBase.HealthChange(e.int3));
    }

    public RenderTeamBase? GetTeamBase(int eid) => Entities.GetValueOrDefault(eid);
}
