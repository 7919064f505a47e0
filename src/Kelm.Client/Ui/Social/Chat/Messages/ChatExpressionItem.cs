namespace Kelm.Game;

/// <summary>One picture of the expression panel.</summary>
public sealed class ChatExpressionItem : ItemBase<ScriptChatExpressionItem>
{
    public void Init(ChatExpressionProp expression) =>
        SetSprite(mScript.imgIcon, UIUtils.GetChatExpressionPath(expression.Icon));
}
