namespace Kelm.Sdk;

/// <summary>A link to share.</summary>
public sealed class TXLinkContent : TXKVObject
{
    public string? LinkUrl { get; set; }
    public string? Quote { get; set; }
    public TXShareDialogMode DialogMode { get; set; }
}
