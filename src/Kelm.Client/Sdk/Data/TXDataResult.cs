namespace Kelm.Sdk;

/// <summary>The answer to an HTTP post.</summary>
public sealed class TXDataResult : TXResult
{
    public string? Payload { get; set; }
    public ValueMap? Data { get; set; }
}
