namespace Kelm.LocalServer;

/// <summary>What a player may be called.</summary>
internal static class Nicknames
{
    private const StringComparison AnyCase = StringComparison.OrdinalIgnoreCase;

    public static RetErrorCode Check(string nickname, Player owner, ServerContext context)
    {
        if (nickname.Length == 0)
        {
            return RetNicknameEmpty;
        }

        if (nickname.Length > (int)CommonDef_Role.RoleNicknameEnglishLengthMax)
        {
            return RetNicknameLengthTooLoog;
        }

        if (nickname.Any(char.IsControl))
        {
            return RetNicknameError;
        }

        if (context.Content.NewPlayer.ReservedWords.Any(word => nickname.Contains(word, AnyCase)))
        {
            return RetNicknameContainShieldKeywords;
        }
        // Robots' names come from the server's own list, so a person may take one: only another person's blocks it.
        return context.Players.IsNicknameTaken(nickname, owner) ? RetNicknameExist : RetOk;
    }
}
