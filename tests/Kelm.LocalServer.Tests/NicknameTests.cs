namespace Kelm.LocalServer.Tests;

/// <summary>Names as a client gives them over the server's sockets: on a new role and in a change of name.</summary>
public sealed class NicknameTests
{
    private static readonly ServerOptions Options = new() { SkipTutorial = true, Content = SmallGame.Content };

    [Theory]
    // Shown as "Taken": an override of the direction, then the letters backwards.
    [InlineData("\u202EnekaT", RetNicknameError)]
    [InlineData("Ta\u200Bken", RetNicknameError)] // a zero-width space
    [InlineData("Tak\u2066en", RetNicknameError)] // an isolate
    [InlineData("Taken\uFE0F", RetNicknameError)] // a variation selector
    [InlineData("\u3164Taken", RetNicknameError)] // a filler that draws nothing
    [InlineData("ＴＡＫＥＮ", RetNicknameExist)] // full width
    [InlineData("𝐓𝐚𝐤𝐞𝐧", RetNicknameExist)] // mathematical bold
    [InlineData("Таkеn", RetNicknameExist)] // Cyrillic T, a and e
    [InlineData("ΤΑΚΕΝ", RetNicknameExist)] // Greek capitals
    [InlineData("  taken  ", RetNicknameExist)]
    [InlineData("Cafe\u0301", RetNicknameExist)] // the accent as a mark of its own, against "Café" of one letter there
    [InlineData("Ｔｈｅ Ａｄｍｉｎ", RetNicknameContainShieldKeywords)]
    public async Task A_name_that_hides_characters_or_reads_as_another_players_is_refused(
        string name,
        RetErrorCode refusal
    )
    {
        using var host = new ServerHost(Options, SmallGame.CreateTables());
        using var rig = new Rig(await HostTests.GatewayPort(host));
        rig.SignIn("Taken");
        rig.SignIn("Caf\u00E9");
        var renamed = rig.SignIn("Ada");

        var (result, newcomer) = rig.Login("newcomer");
        Assert.Equal(RetNoRole, result);
        newcomer.Refuse(refusal, new CreateRoleReq { Nickname = name });
        renamed.Refuse(refusal, new EditNicknameReq { Nickname = name });

        newcomer.Do(new CreateRoleReq { Nickname = "Tåken" });
        Assert.Equal("Ada", renamed.Record.RoleInfo.Nickname);
    }
}
