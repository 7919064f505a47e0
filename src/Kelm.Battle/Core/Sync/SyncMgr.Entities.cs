namespace Kelm.Battle;

public sealed partial class SyncMgr
{
    public void SyncCreateEntity(EntityInfo entityInfo) => Raise()?.CreateEntity = new() { EntityInfo = entityInfo };

    public void SyncCreateEntitys(IEnumerable<EntityInfo> entityInfo) =>
        Raise()?.CreateEntitys = new() { EntityInfo = { entityInfo } };

    public void SyncDestoryEntity(int eid)
    {
        if (Raise() is { } body)
        {
            var destruction = mSpares.Destructions.Next();
            destruction.Eid = eid;
            body.DestoryEntity = destruction;
        }
    }

    public void SyncEntityPosChange(int eid, float x, float y, float z, bool immediate)
    {
        if (Raise() is { } body)
        {
            var move = mSpares.Moves.Next();
            (move.Eid, move.X, move.Y, move.Z, move.Immediate) = (eid, x, y, z, immediate);
            body.EntityPosChange = move;
        }
    }

    public void SyncEntityRotChange(int eid, float x, float y, float z, bool immediate)
    {
        if (Raise() is { } body)
        {
            var turn = mSpares.Turns.Next();
            (turn.Eid, turn.X, turn.Y, turn.Z, turn.Immediate) = (eid, x, y, z, immediate);
            body.EntityRotChange = turn;
        }
    }

    public void SyncEntityScaleChange(int eid, float scale) =>
        Raise()?.EntityScaleChange = new() { Eid = eid, Scale = scale };
}
