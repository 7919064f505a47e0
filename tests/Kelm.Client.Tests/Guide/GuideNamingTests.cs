/*
 * Plays the tutorial's naming step against a server where a companion already holds the name
 * Bobby: that name must leave the step open, and a free one must close it and reach the player's
 * record.
 */
using Kelm.Playtest;

namespace Kelm.Client.Tests;

public sealed class GuideNamingTests
{
    [Fact]
    public void The_naming_step_stays_open_when_the_server_refuses_the_name_and_closes_when_it_accepts()
    {
        using var game = new GameDriver();
        var other = new Companion(game, "Bobby");
        game.SignIn();
        game.Do(() => EventMgr.Instance.Dispatch(EEventType.CreateGuideChangeName));
        game.WaitForScreen(EViewType.ViewGuideChangeName);

        // The refusal logs this error, which would otherwise fail the check for errors at the end.
        game.AllowError("set playerinfo name rsp.error code:303");
        game.Type("inputNewName", other.Name);
        game.Tap("btnSure");
        game.Wait(1);
        Assert.True(game.IsOpen(EViewType.ViewGuideChangeName), "a taken name leaves the step open");

        game.Type("inputNewName", "Bobbin");
        game.Tap("btnSure");
        game.WaitForClose(EViewType.ViewGuideChangeName);
        Assert.Equal("Bobbin", PlayerSystem.Instance.GetPlayerInfo()?.RoleInfo?.Nickname);
        game.ExpectNoErrors();
    }
}
