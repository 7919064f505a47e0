namespace Kelm.Game;

/// <summary>The template of one quick chat message.</summary>
public sealed class ScriptBattleQuickChatItem : ScriptBase
{
    public required RectTransform bg;
    public required Button btn;
    public required Image icon;
    public required Text text;
    public required TextAdapte textAdapte;
}
