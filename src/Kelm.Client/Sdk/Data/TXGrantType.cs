namespace Kelm.Sdk;

/// <summary>What a user can have granted.</summary>
public enum TXGrantType
{
    Notification = 0,
}
