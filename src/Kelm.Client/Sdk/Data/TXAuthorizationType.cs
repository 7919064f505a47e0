namespace Kelm.Sdk;

/// <summary>The permissions that can be asked for.</summary>
public enum TXAuthorizationType
{
    Notification = 0,
    Tracking = 1,
    Microphone = 2,
    Camera = 3,
}
