namespace Kelm.Sdk;

/// <summary>An answer of the SDK; code 0 is success.</summary>
public class TXResult : TXKVObject
{
    public int Code { get; set; }
    public string? Message { get; set; }
}
