namespace Kelm.Sdk;

/// <summary>The account operation that a result answers.</summary>
public enum TXPassportHandlerType
{
    Login = 0,
    Reset = 1,
    Switch = 2,
    Bind = 3,
    Logout = 4,
}
