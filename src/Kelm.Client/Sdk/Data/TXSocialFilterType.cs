namespace Kelm.Sdk;

/// <summary>Whom a request may address.</summary>
public enum TXSocialFilterType
{
    None = 0,
    Users = 1,
    NonUsers = 2,
}
