namespace Kelm.Sdk;

/// <summary>The answer to a friend list request.</summary>
public sealed class TXFriendsResult : TXResult
{
    public List<TXFriend>? Friends { get; set; }
}
