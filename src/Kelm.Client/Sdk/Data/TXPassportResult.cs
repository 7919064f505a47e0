namespace Kelm.Sdk;

/// <summary>The answer to an account operation.</summary>
public sealed class TXPassportResult : TXResult
{
    public TXUser? User { get; set; }
}
