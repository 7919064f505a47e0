namespace Kelm.Playtest;

/// <summary>A player looks round the lobby.</summary>
internal sealed class LobbyScenario : Scenario
{
    protected override void Play(GameDriver game)
    {
        game.SignIn();
        game.Wait(1);
        game.Do(() => EventMgr.Instance.Dispatch(EEventType.CloseQuest));
        game.Shot("battle");
        game.Tap("btnMatch");
        game.Shot("matching");
        game.Tap("btnCancelMatch");
        game.Tap("rectTags_0");
        game.Shot("shop", 2);
        game.Tap("rectTags_4");
        game.Shot("league", 2);
    }
}
