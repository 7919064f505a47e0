namespace Kelm.Game;

/// <summary>How far an asynchronous load has come.</summary>
public enum ELoadState
{
    None = 0,
    Loading = 1,
    WaitDep = 2,
    Loaded = 3,
    NeedCancel = 4,
    Canceled = 5,
    Released = 6,
}
