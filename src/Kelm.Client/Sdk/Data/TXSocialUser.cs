namespace Kelm.Sdk;

/// <summary>A linked account of a social platform.</summary>
public sealed class TXSocialUser : TXKVObject
{
    public string? OpenId { get; set; }
    public string? Token { get; set; }
    public string? Nickname { get; set; }
    public string? AvatarUrl { get; set; }
    public string? Email { get; set; }
    public TXSocialType Type { get; set; }
}
