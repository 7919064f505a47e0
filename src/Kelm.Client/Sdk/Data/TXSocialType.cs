namespace Kelm.Sdk;

/// <summary>The social platforms.</summary>
public enum TXSocialType
{
    FB = 10,
    GSI = 13,
    GC = 14,
    TWTR = 15,
    SIWA = 16,
    INS = 17,
    YT = 18,
    LINE = 19,
}
