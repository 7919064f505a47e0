/*
 * Fills one row of the list with its text and icon, and passes the row's Id to the given callback
 * when its button is clicked.
 */
namespace Kelm.Game;

/// <summary>One message of the quick chat list.</summary>
public sealed class BattleQuickChatItem : ItemBase<ScriptBattleQuickChatItem>
{
    public void Init(BattleQuickChatProp row, Action<int> onClick)
    {
        Listen(mScript.btn, () => onClick(row.Id));
        mScript.text.Value = LanMgr.Instance.GetText(row.TextId);
        mScript.textAdapte.Adapte();
        SetSprite(mScript.icon, $"/res/ui/sprite/battle_quick_chat/{row.Icon}.png");
    }
}
