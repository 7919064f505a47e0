using ProtoComm;

namespace Kelm.Game;

/// <summary>One reason for which the battle gave experience.</summary>
public sealed class SettlementExpItem : ItemBase<ScriptSettlementExpItem>
{
    public void UpdateShow(SettlementRoleExpChange info, bool isVictory)
    {
        var key = (RoleExpChangeType)info.ChangeType switch
        {
            RoleExpChangeType.Settlement => isVictory
                ? "settlement_exp_type_game_victory"
                : "settlement_exp_type_game_fail",
            RoleExpChangeType.MvpAward => isVictory ? "settlement_exp_type_mvp" : "settlement_exp_type_smvp",
            _ => null,
        };
        mScript.textReason.Value = key is null ? "" : LanMgr.Instance.GetText(key);
        mScript.textNum.Value = key is null ? "" : $"+{info.RoleExp}";
    }
}
