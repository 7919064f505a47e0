namespace Kelm.Common;

/// <summary>
/// What a field of one line makes of the text typed or pasted into it: each line ending becomes a space, and every other
/// control character is dropped. A text that a player writes for others is held to it at both ends, so that it shows on
/// one line, as its writer saw it, wherever it is read.
/// </summary>
public static class OneLine
{
    public static string Of(string text)
    {
        var spaced = text.ReplaceLineEndings(" ");
        return spaced.Any(char.IsControl) ? string.Concat(spaced.Where(c => !char.IsControl(c))) : spaced;
    }
}
