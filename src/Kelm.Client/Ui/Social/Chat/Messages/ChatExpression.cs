namespace Kelm.Game;

/// <summary>The pictures of the expression panel. Choosing one sends nothing: messages cannot carry them.</summary>
internal sealed class ChatExpression
{
    private readonly List<ChatExpressionItem> mExpressionItems = [];

    public void Init(ViewBase? view, RectTransform parent)
    {
        foreach (var expression in Table.Instance.m_ChatExpressionProp.Values)
        {
            if (view?.CreateItem<ChatExpressionItem>(ESubItemType.ChatExpressionItem, parent) is not { } item)
            {
                continue;
            }

            item.Init(expression);
            mExpressionItems.Add(item);
        }
    }

    public void Release() => mExpressionItems.ReleaseAll();
}
