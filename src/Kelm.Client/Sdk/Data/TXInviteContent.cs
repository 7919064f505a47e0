namespace Kelm.Sdk;

/// <summary>An invitation to send.</summary>
public sealed class TXInviteContent : TXKVObject
{
    public string? Title { get; set; }
    public string? Message { get; set; }
}
