namespace Kelm.Game;

/// <summary>The numbers by which the language table names a device's language.</summary>
public static class SystemLanguage
{
    public const int ChineseSimplified = 40;
    public const int ChineseTraditional = 41;
    public const int Unknown = 42;

    // A language's number is its place in this list.
    private static readonly string[] Languages = (
        "af ar eu be bg ca zh cs da nl en et fo fi fr de el he hu is "
        + "id it ja ko lv lt no pl pt ro ru sh sk sl es sv th tr uk vi"
    ).Split(' ');

    /// <param name="locale">Such as "en_GB".</param>
    public static int CodeOf(string locale) =>
        locale.Split('_', '-') switch
        {
            ["zh", "CN" or "SG", ..] => ChineseSimplified,
            ["zh", "TW" or "HK" or "MO", ..] => ChineseTraditional,
            ["nb" or "nn", ..] => CodeOf("no"),
            ["sr" or "hr" or "bs", ..] => CodeOf("sh"),
            [var language, ..] when Array.IndexOf(Languages, language) is >= 0 and var code => code,
            _ => Unknown,
        };
}
