namespace Kelm.Sdk;

/// <summary>The game's one entry to the publisher's SDK. Answers reach their handlers later, on the main thread.</summary>
public sealed class TXSDK : Singleton<TXSDK>
{
    public void Init(Action<TXResult>? handler) => TXInternal.Init(handler);

    public void SetGameInfo(TXGame game) => TXInternal.SetGameInfo(game);

    public string? Version() => TXInternal.Version();

    public void Exit() => TXInternal.Exit();

    public void AddExitHandler(Action<TXResult>? handler) => TXInternal.AddExitHandler(handler);
}
