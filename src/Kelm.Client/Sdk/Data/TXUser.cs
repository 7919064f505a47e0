namespace Kelm.Sdk;

/// <summary>A signed-in account.</summary>
public sealed class TXUser : TXKVObject
{
    public string? ClientId { get; set; }
    public string? QvId { get; set; }
    public string? SessionKey { get; set; }
    public long CreateTime { get; set; }
    public bool IsNew { get; set; }
    public TXSocialUser? Facebook { get; set; }
    public TXSocialUser? Google { get; set; }
    public TXSocialUser? Gamecenter { get; set; }
    public TXSocialUser? Twitter { get; set; }
    public TXSocialUser? Siwa { get; set; }
    public TXSocialUser? Other { get; set; }
    public TXGameParams? GameParams { get; set; }
}
