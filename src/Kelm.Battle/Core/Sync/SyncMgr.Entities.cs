namespace Kelm.Battle;

public sealed partial class SyncMgr
{
    public void SyncCreateEntity(EntityInfo entityInfo) => Raise()?.CreateEntity = new() { EntityInfo = entityInfo };

    public void SyncCreateEntitys(IEnumerable<EntityInfo> entityInfo) =>
        Raise()?.CreateEntitys = new() { EntityInfo = { entityInfo } };

    public void SyncDestoryEntity(int eid) => Raise()?.DestoryEntity = new() { Eid = eid };

    public void SyncEntityPosChange(int eid, float x, float y, float z, bool immediate) =>
        Raise()?.EntityPosChange = new()
        {
            Eid = eid,
            X = x,
            Y = y,
            Z = z,
            Immediate = immediate,
        };

    public void SyncEntityRotChange(int eid, float x, float y, float z, bool immediate) =>
        Raise()?.EntityRotChange = new()
        {
            Eid = eid,
            X = x,
            Y = y,
            Z = z,
            Immediate = immediate,
        };

    public void SyncEntityScaleChange(int eid, float scale) =>
        Raise()?.EntityScaleChange = new() { Eid = eid, Scale = scale };
}
