namespace Kelm.Sdk;

/// <summary>The answer to an invitation or a game request.</summary>
public sealed class TXGameReqResult : TXResult
{
    public string? RequestId { get; set; }
    public List<string>? Recipients { get; set; }
}
