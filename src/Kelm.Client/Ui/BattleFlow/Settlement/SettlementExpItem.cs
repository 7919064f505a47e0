using ProtoComm;

namespace Kelm.Game;

/// <summary>One reason for which the battle gave experience.</summary>
public sealed class SettlementExpItem : ItemBase<ScriptSettlementExpItem>
{
    // The most that the line's box shows; only a faulty settlement gives more.
    private const int MostShown = 9999;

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
        // A reason without a text of its own shows the template's labels, whatever a pooled instance showed last.
        var template = mScript.TemplateTexts ??= (mScript.textReason.Value, mScript.textNum.Value);
        (mScript.textReason.Value, mScript.textNum.Value) = key is null
            ? template
            : (LanMgr.Instance.GetText(key), Amounts.Signed(info.RoleExp, MostShown));
    }
}
