namespace Kelm.Common;

/// <summary>
/// What a field of one line makes of the text typed or pasted into it: each line ending becomes a space, and every other
/// control character is dropped. The game's field does so as it is typed into, and the server holds a text that a player
/// writes for others to the same, so that it shows on one line, as its writer saw it, wherever it is read.
/// </summary>
public static class OneLine
{
    public static string Of(string text)
    {
        var spaced = text.ReplaceLineEndings(" ");
        return spaced.Any(char.IsControl) ? string.Concat(spaced.Where(c => !char.IsControl(c))) : spaced;
    }
}
