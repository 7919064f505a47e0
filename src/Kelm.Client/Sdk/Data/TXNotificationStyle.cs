namespace Kelm.Sdk;

/// <summary>Who draws a notification.</summary>
public enum TXNotificationStyle
{
    System = 0,
    Custom = 1,
}
