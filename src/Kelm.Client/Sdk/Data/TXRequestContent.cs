namespace Kelm.Sdk;

/// <summary>A game request to send.</summary>
public sealed class TXRequestContent : TXKVObject
{
    public string? Title { get; set; }
    public string? Message { get; set; }
    public string? Data { get; set; }
    public List<string>? Recipients { get; set; }
    public TXSocialFilterType FilterType { get; set; }
}
