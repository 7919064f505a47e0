namespace Kelm.Game;

/// <summary>Fills the text on its object from a language key. A template's <c>$key</c> adds one.</summary>
public sealed class MultiLanText : Behaviour
{
    public bool IsStaticLan;
    public string TextId = "";

    public void OnUpdateLan()
    {
        if (IsStaticLan && TextId.Length > 0)
        {
            GetComponent<Text>()?.Value = LanMgr.Instance.GetText(TextId) ?? "";
        }

        Adapte();
    }

    /// <summary>Shows a text as it is given.</summary>
    public void SetStr(string? content)
    {
        if (GetComponent<Text>() is not { } text)
        {
            return;
        }

        text.Value = content ?? "";
        Adapte();
    }

    public void Adapte()
    {
        var isSizedElsewhere =
            Transform.Parent?.GetComponent<LayoutGroup>() is not null || GetComponent<ContentSizeFitter>() is not null;
        if (!isSizedElsewhere && GetComponent<Text>() is { ShrinkToFit: false })
        {
            SceneObject.GetOrAddComponent<TextAdapte>().Adapte();
        }
    }

    protected override void OnCreated() => OnUpdateLan();
}
