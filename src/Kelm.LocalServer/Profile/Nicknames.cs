namespace Kelm.LocalServer;

/// <summary>What a player may be called.</summary>
internal static class Nicknames
{
    private const StringComparison AnyCase = StringComparison.OrdinalIgnoreCase;

    public static RetErrorCode Check(string nickname, Player owner, ServerContext context)
    {
        if (nickname.Length == 0)
            return RetNicknameEmpty;
        if (nickname.Length > (int)CommonDef_Role.RoleNicknameEnglishLengthMax)
            return RetNicknameLengthTooLoog;
        if (nickname.Any(char.IsControl))
            return RetNicknameError;
        if (context.Content.NewPlayer.ReservedWords.Any(word => nickname.Contains(word, AnyCase)))
            return RetNicknameContainShieldKeywords;
        var isTaken = context.Players.Everyone.Any(other =>
            other != owner && other.Role.Nickname.Equals(nickname, AnyCase)
        );
        return isTaken ? RetNicknameExist : RetOk;
    }
}
