using Kelm.Battle;

namespace Kelm.Game;

/// <summary>Takes the simulation's events off their queue once a frame and hands them to the mirror in order.</summary>
public sealed class BattleMsgHandler : Singleton<BattleMsgHandler>
{
    private readonly List<BattleMsg> mMsgs = [];
    private readonly BattleHandler mHandlers = new(BattleSystem.Instance);

    public void Update()
    {
        BattleMsgQueue.Instance.GetMsgs(mMsgs);
        try
        {
            // A listener may end the battle, which empties the list under this loop.
            for (var i = 0; i < mMsgs.Count; i++)
            {
                HandleMsg(mMsgs[i]);
            }
        }
        finally
        {
            Clear();
        }
    }

    public void Clear() => mMsgs.Clear();

    private void HandleMsg(BattleMsg msg)
    {
        var id = (BGBody.BgBodyOneofCase)msg.Head.Cmd;
        if (mHandlers.Find(id) is { } handler)
        {
            handler(msg.CsBody);
        }
        else
        {
            SLogger.ErrorFormat("can not find handler. cmd:{0}", id);
        }
    }
}
