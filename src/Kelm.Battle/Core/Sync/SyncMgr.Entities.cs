/*
 * Raises the events of an entity's existence and placement: creation takes finished EntityInfo
 * records, while removal, moves and turns overwrite a spare payload in full, and a scale change
 * gets a new one.
 */
namespace Kelm.Battle;

public sealed partial class SyncMgr
{
    public void SyncCreateEntity(EntityInfo entityInfo) => Raise()?.CreateEntity = new() { EntityInfo = entityInfo };

    /// <summary>
    /// The initializer adds the sequence's records to the repeated field by reference, so they must
    /// not be altered afterwards.
    /// </summary>
    public void SyncCreateEntitys(IEnumerable<EntityInfo> entityInfo) =>
        Raise()?.CreateEntitys = new() { EntityInfo = { entityInfo } };

    public void SyncDestoryEntity(int eid)
    {
        if (Raise(mSpares.Destructions) is { } destruction)
        {
            destruction.Eid = eid;
        }
    }

    public void SyncEntityPosChange(int eid, float x, float y, float z, bool immediate)
    {
        if (Raise(mSpares.Moves) is { } move)
        {
            (move.Eid, move.X, move.Y, move.Z, move.Immediate) = (eid, x, y, z, immediate);
        }
    }

    public void SyncEntityRotChange(int eid, float x, float y, float z, bool immediate)
    {
        if (Raise(mSpares.Turns) is { } turn)
        {
            (turn.Eid, turn.X, turn.Y, turn.Z, turn.Immediate) = (eid, x, y, z, immediate);
        }
    }

    public void SyncEntityScaleChange(int eid, float scale) =>
        Raise()?.EntityScaleChange = new() { Eid = eid, Scale = scale };
}
