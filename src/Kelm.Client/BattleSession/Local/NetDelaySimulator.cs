/*
 * Passes frames straight on during good spells and queues them during bad ones, with Update ending
 * each spell and drawing the next at random.
 */
using Kelm.Battle;
using BattleFrameNtf = ProtoPkg.BattleFrameNtf;

namespace Kelm.Game;

/// <summary>Imitates a bad connection, when a developer asks for it, by holding frames back for random spells.</summary>
internal sealed class NetDelaySimulator(Action<BattleFrameNtf> deliver)
{
    private readonly List<BattleFrameNtf> mTmpNtfs = [];
    private float mCurDelayLeft;
    private bool mNetOk = true;

    public void Send(BattleFrameNtf frame)
    {
        if (BattleConst.UseNetDelaySimulator && !mNetOk)
        {
            mTmpNtfs.Add(frame);
        }
        else
        {
            deliver(frame);
        }
    }

    public void Update(float seconds)
    {
        mCurDelayLeft -= seconds;
        if (mCurDelayLeft > 0)
        {
            return;
        }

        // Held frames go out in their order of arrival before the next spell is drawn, so frames
        // sent later in that spell cannot overtake them.
        mTmpNtfs.ForEach(deliver);
        mTmpNtfs.Clear();
        mNetOk = VisualRandom.Value > BattleConst.NetDelayRate;
        mCurDelayLeft = VisualRandom.Range(BattleConst.NetDelayMin, BattleConst.NetDelayMax);
    }
}
