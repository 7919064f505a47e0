/*
 * Looks up a period by its key in the option tables; a missing entry is logged and becomes 10
 * seconds, while a stored value, even zero, is returned unchanged.
 */
namespace Kelm.Game;

/// <summary>The periods of the team, chat and friend screens, in seconds.</summary>
internal static class SocialOptions
{
    private const int DefaultSeconds = 10;

    public static int Seconds(TeamOptionType key) => OrDefault(key, Table.Instance.GetTeamOption(key)?.Value);

    public static int Seconds(SocialOptionType key) => OrDefault(key, Table.Instance.GetSocialOption(key)?.Value);

    private static int OrDefault(Enum key, int? value)
    {
        if (value is null)
        {
            SLogger.ErrorFormat("The option {0} is missing", key);
        }

        return value ?? DefaultSeconds;
    }
}
