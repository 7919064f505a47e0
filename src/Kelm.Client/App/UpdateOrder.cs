namespace Kelm.Game;

/// <summary>The update slots of <see cref="Game"/>, in the order in which they run each frame.</summary>
public enum UpdateOrder
{
    NetMgr = 0,
    BattleMgr = 1,
    GameStateMgr = 2,
    UIMgr = 3,
    LuaMgr = 4,
    AsyncUpdate = 5,
    Max = 6,
}
