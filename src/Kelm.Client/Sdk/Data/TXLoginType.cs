namespace Kelm.Sdk;

/// <summary>The ways to sign in.</summary>
public enum TXLoginType
{
    Auto = 0,
    Guest = 1,
    FB = 10,
    GSI = 13,
    GC = 14,
    TWTR = 15,
    SIWA = 16,
}
