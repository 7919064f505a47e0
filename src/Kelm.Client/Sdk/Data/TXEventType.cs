namespace Kelm.Sdk;

/// <summary>The analytics channel of an event.</summary>
public enum TXEventType
{
    FB = 1,
    FIR = 2,
    VNX = 6,
    AF = 7,
}
