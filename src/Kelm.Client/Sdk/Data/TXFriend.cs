namespace Kelm.Sdk;

/// <summary>A friend on a social platform.</summary>
public sealed class TXFriend : TXKVObject
{
    public string? OpenId { get; set; }
    public string? Nickname { get; set; }
    public string? AvatarUrl { get; set; }
}
