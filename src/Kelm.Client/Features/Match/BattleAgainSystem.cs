using ProtoComm;

namespace Kelm.Game;

/// <summary>The fighters' answers to the offer to play again, and whether the lobby should start matching by itself.</summary>
public sealed class BattleAgainSystem : FeatureSystem
{
    private bool mAutoMatch;

    public void SetAutoMatch(bool autoMatch) => mAutoMatch = autoMatch;

    public bool GetAutoMatch() => mAutoMatch;

    public BattleAgainStatus GetBattleAgainStatus(ulong uid)
    {
        if (Record?.FightDataInfo?.LastBattleInfo is not { } battle)
        {
            return BattleAgainStatus.Invalid;
        }

        if (battle.FighterInfoMap.TryGetValue(uid, out var fighter))
        {
            return (BattleAgainStatus)fighter.Status;
        }

        SLogger.WarningFormat("Get LastBattleFighterInfo Failure.uid:{0}", uid);
        return BattleAgainStatus.Invalid;
    }
}
