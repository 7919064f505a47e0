namespace Kelm.LocalServer.Tests;

/// <summary>
/// Names as a client sends them, on a new role and in a change of name. Each case has a server of its own, as the names
/// it signs in are taken once made, on the network in memory: the names are the game port's to judge, whatever carries
/// their bytes.
/// </summary>
public sealed class NicknameTests
{
    [Theory]
    // Shown as "Taken": an override of the direction, then the letters backwards.
    [InlineData("\u202EnekaT", RetNicknameError)]
    [InlineData("Ta\u200Bken", RetNicknameError)] // a zero-width space
    [InlineData("Tak\u2066en", RetNicknameError)] // an isolate
    [InlineData("Taken\uFE0F", RetNicknameError)] // a variation selector
    [InlineData("\u3164Taken", RetNicknameError)] // a filler that draws nothing
    [InlineData("ＴＡＫＥＮ", RetNicknameExist)] // full width
    [InlineData("𝐓𝐚𝐤𝐞𝐧", RetNicknameExist)] // mathematical bold
    [InlineData("Таkеn", RetNicknameError)] // Cyrillic T, a and e among Latin letters
    [InlineData("ΤΑΚΕΝ", RetNicknameExist)] // Greek capitals
    [InlineData("  taken  ", RetNicknameExist)]
    [InlineData("Cafe\u0301", RetNicknameExist)] // the accent as a mark of its own, against "Café" of one letter there
    [InlineData("Ｔｈｅ Ａｄｍｉｎ", RetNicknameContainShieldKeywords)]
    [InlineData("AIice", RetNicknameExist)] // a capital I for the l
    [InlineData("\u0251lice", RetNicknameExist)] // Latin alpha
    [InlineData("Al\u0131ce", RetNicknameExist)] // a dotless i
    [InlineData("ALICE", RetNicknameExist)]
    [InlineData("Paypa\u04CF", RetNicknameError)] // a Cyrillic palochka among Latin letters
    [InlineData("\u03F9\u03BF\u03F2\u03BF", RetNicknameExist)] // Greek, with lunate sigmas for the Cs of "Coco"
    [InlineData("\u13AAlice", RetNicknameError)] // a Cherokee A
    [InlineData("Zo\u0308\u0308\u0308", RetNicknameError)] // three marks on one letter
    [InlineData("Zo\u00EB\u0308", RetNicknameExist)] // a diaeresis set twice, drawn as once
    [InlineData("Zoe\u0308\u0308", RetNicknameExist)]
    [InlineData("\U00010570\U00010597", RetNicknameError)] // a script newer than the look-alike data
    [InlineData(
        "T\u0336\u0336\u0336\u0336\u0336\u0336\u0336\u0336\u0336\u0336\u0336\u0336\u0336\u0336\u0336",
        RetNicknameError
    )] // fifteen strokes through one letter
    public void A_name_that_hides_characters_or_reads_as_another_players_is_refused(string name, RetErrorCode refusal)
    {
        using var rig = new Rig();
        rig.SignIn("Taken");
        rig.SignIn("Caf\u00E9");
        rig.SignIn("Alice");
        rig.SignIn("Paypal");
        rig.SignIn("Coco");
        rig.SignIn("Zo\u00EB");
        var renamed = rig.SignIn("Ada");

        var (result, newcomer) = rig.Login("newcomer");
        Assert.Equal(RetNoRole, result);
        newcomer.Refuse(refusal, new CreateRoleReq { Nickname = name });
        renamed.Refuse(refusal, new EditNicknameReq { Nickname = name });

        newcomer.Do(new CreateRoleReq { Nickname = "Tåken" });
        Assert.Equal("Ada", renamed.Record.RoleInfo.Nickname);
    }

    [Theory]
    [InlineData("\u00C1lice")]
    [InlineData("Zo\u00EB")]
    [InlineData("Ph\u1EDF")] // two marks on the o
    [InlineData("\u0418\u0432\u0430\u043D")] // Cyrillic
    [InlineData("\u039D\u03AF\u03BA\u03B7")] // Greek
    [InlineData("\u674E\u5C0F\u9F8D")] // Han
    [InlineData("\u5C71\u7530\u3055\u304F\u3089")] // Han and Hiragana
    [InlineData("\uAE40\uBBFC\uC900")] // Hangul
    [InlineData("Tokyo\u6771\u4EAC")] // Latin and Han
    [InlineData("Raj \u0930\u093E\u091C")] // Latin and Devanagari
    public void A_name_of_its_own_script_and_accents_is_free_beside_those_that_it_recalls(string name)
    {
        using var rig = new Rig();
        rig.SignIn("Alice");
        rig.SignIn("Zoe");
        rig.SignIn("Pho");
        rig.SignIn("Tokyo");

        Assert.Equal(name, rig.SignIn(name).Record.RoleInfo.Nickname);
    }
}
