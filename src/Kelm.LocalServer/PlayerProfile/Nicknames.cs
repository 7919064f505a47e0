using System.Globalization;
using System.Text;

namespace Kelm.LocalServer;

/// <summary>What a player may be called, and which names read the same.</summary>
internal static class Nicknames
{
    private const string DecompositionsName = "Decompositions.txt";
    private const string CanonicalDecompositionsName = "CanonicalDecompositions.txt";
    private const string ConfusablesName = "Confusables.txt";
    private const int FirstDecomposing = 0xA0;
    private const int HangulFirst = 0xAC00;
    private const int LeadingFirst = 0x1100;
    private const int VowelFirst = 0x1161;
    private const int TrailingBefore = 0x11A7;
    private const int VowelCount = 21;
    private const int TrailingCount = 28;
    private const int HangulCount = 19 * VowelCount * TrailingCount;

    // Vietnamese sets two marks on one vowel; more than that on a letter is drawn over its neighbours.
    private const int MostMarks = 2;

    // What each character that has one decomposes into, read once, when the first name is checked or compared: by
    // compatibility as well, and by canonical decompositions alone. The runtime's own normalisation needs the
    // platform's language data, which this program goes without.
    private static readonly Lazy<Dictionary<int, string>> Decompositions = new(() =>
        CodeTable.ReadMapping(DecompositionsName)
    );

    private static readonly Lazy<Dictionary<int, string>> CanonicalDecompositions = new(() =>
        CodeTable.ReadMapping(CanonicalDecompositionsName)
    );

    // What each character that is drawn like another reads as: Unicode's prototype of its look.
    private static readonly Lazy<Dictionary<int, string>> Prototypes = new(() =>
        CodeTable.ReadMapping(ConfusablesName)
    );

    /// <summary>Whether a name, trimmed, may be taken; <paramref name="most"/> is its request's bound.</summary>
    public static RetErrorCode Check(string nickname, int most, Player owner, ServerContext context)
    {
        if (nickname.Length == 0)
        {
            return RetNicknameEmpty;
        }

        if (nickname.Length > most)
        {
            return RetNicknameLengthTooLoog;
        }

        var plain = Plain(nickname);
        if (
            HasHiddenCharacters(nickname)
            || HasStackedMarks(plain)
            || !WritingScripts.IsCovered(plain)
            || WritingScripts.IsMixed(plain)
        )
        {
            return RetNicknameError;
        }

        var keys = KeysOf(nickname);
        if (
            context.Content.NewPlayer.ReservedWords.Any(word =>
                KeysOf(word).Any(reserved => keys.Any(key => key.Contains(reserved, StringComparison.Ordinal)))
            )
        )
        {
            return RetNicknameContainShieldKeywords;
        }
        // Robots' names come from the server's own list, so a person may take one: only another person's blocks it.
        return context.Players.IsNicknameTaken(keys, owner) ? RetNicknameExist : RetOk;
    }

    /// <summary>
    /// What a name reads as on a player's card, in the cases that it may be written in: as it stands, in small letters and
    /// in capitals, each the name's look-alike skeleton (every character that is drawn like another taken for that one),
    /// without what is not drawn, with one space between words and with each mark once on its letter. Each is taken twice: after the name's canonical
    /// decomposition, so that a character that Unicode's look-alikes name, such as a lunate sigma for a C, reads as
    /// that; and after its compatibility decomposition as well, so that full-width and styled letters that they do not
    /// name still read as the plain ones. Two names that share one of these read the same.
    /// </summary>
    public static IReadOnlyList<string> KeysOf(string name) =>
        [
            .. new[] { Decompositions, CanonicalDecompositions }
                .SelectMany(table =>
                {
                    var plain = Plain(name, table.Value);
                    return new[] { plain, plain.ToLowerInvariant(), plain.ToUpperInvariant() }.Select(form =>
                        Skeleton(form, table.Value)
                    );
                })
                .Distinct(),
        ];

    private static string Skeleton(string plain, Dictionary<int, string> decompositions)
    {
        var skeleton = new StringBuilder(plain.Length);
        for (var at = 0; at < plain.Length; at += char.IsSurrogatePair(plain, at) ? 2 : 1)
        {
            if (Prototypes.Value.TryGetValue(char.ConvertToUtf32(plain, at), out var prototype))
            {
                skeleton.Append(prototype);
            }
            else
            {
                skeleton.Append(plain, at, char.IsSurrogatePair(plain, at) ? 2 : 1);
            }
        }

        // A prototype may itself be composed, and may be a mark that the letter already has.
        return MarksOnce(Decomposed(skeleton.ToString(), decompositions));
    }

    /// <summary>The name decomposed, without what is not drawn, and with one space between words.</summary>
    private static string Plain(string name) => Plain(name, Decompositions.Value);

    private static string Plain(string name, Dictionary<int, string> decompositions)
    {
        var decomposed = Decomposed(name, decompositions);
        var plain = new StringBuilder(decomposed.Length);
        for (var at = 0; at < decomposed.Length; at += char.IsSurrogatePair(decomposed, at) ? 2 : 1)
        {
            var letter = decomposed[at];
            if (char.IsWhiteSpace(letter))
            {
                if (plain.Length > 0 && plain[^1] != ' ')
                {
                    plain.Append(' ');
                }
            }
            else if (!IsHidden(CharUnicodeInfo.GetUnicodeCategory(decomposed, at), letter))
            {
                plain.Append(decomposed, at, char.IsSurrogatePair(decomposed, at) ? 2 : 1);
            }
        }
        return plain.ToString().TrimEnd();
    }

    /// <summary>The text with each mark once on its letter: a mark set twice on one is drawn as once.</summary>
    private static string MarksOnce(string text)
    {
        var once = new StringBuilder(text.Length);
        var marksFrom = 0;
        for (var at = 0; at < text.Length; at += char.IsSurrogatePair(text, at) ? 2 : 1)
        {
            var character = text.AsSpan(at, char.IsSurrogatePair(text, at) ? 2 : 1);
            if (!IsMark(CharUnicodeInfo.GetUnicodeCategory(text, at)))
            {
                once.Append(character);
                marksFrom = once.Length;
            }
            else if (
                !once.ToString(marksFrom, once.Length - marksFrom)
                    .AsSpan()
                    .Contains(character, StringComparison.Ordinal)
            )
            {
                once.Append(character);
            }
        }
        return once.ToString();
    }

    private static bool IsMark(UnicodeCategory category) =>
        category is UnicodeCategory.NonSpacingMark or UnicodeCategory.EnclosingMark;

    private static string Decomposed(string text, Dictionary<int, string> decompositions)
    {
        // No character below the first that decomposes does, and most names are written in those alone.
        if (!text.AsSpan().ContainsAnyExceptInRange('\0', (char)(FirstDecomposing - 1)))
        {
            return text;
        }

        var decomposed = new StringBuilder(text.Length);
        for (var at = 0; at < text.Length; at += char.IsSurrogatePair(text, at) ? 2 : 1)
        {
            var code = char.IsSurrogatePair(text, at) ? char.ConvertToUtf32(text, at) : text[at];
            if (decompositions.TryGetValue(code, out var parts))
            {
                decomposed.Append(parts);
            }
            else if (code - HangulFirst is >= 0 and < HangulCount and var syllable)
            {
                // By the rule that Unicode gives for them: a leading consonant, a vowel, and a trailing consonant or none.
                decomposed.Append((char)(LeadingFirst + syllable / (VowelCount * TrailingCount)));
                decomposed.Append((char)(VowelFirst + syllable % (VowelCount * TrailingCount) / TrailingCount));
                if (syllable % TrailingCount is > 0 and var trailing)
                {
                    decomposed.Append((char)(TrailingBefore + trailing));
                }
            }
            else
            {
                decomposed.Append(text, at, char.IsSurrogatePair(text, at) ? 2 : 1);
            }
        }
        return decomposed.ToString();
    }

    /// <summary>Whether more marks than a language sets on one letter are stacked on one, in the decomposed name.</summary>
    private static bool HasStackedMarks(string plain)
    {
        var marks = 0;
        foreach (var letter in plain)
        {
            marks = IsMark(CharUnicodeInfo.GetUnicodeCategory(letter)) ? marks + 1 : 0;
            if (marks > MostMarks)
            {
                return true;
            }
        }
        return false;
    }

    /// <summary>Whether the name holds a character that is not drawn, or changes how the others are drawn or ordered.</summary>
    private static bool HasHiddenCharacters(string name)
    {
        for (var at = 0; at < name.Length; at += char.IsSurrogatePair(name, at) ? 2 : 1)
        {
            // A surrogate that is not half of a pair comes out as its own category.
            var category = CharUnicodeInfo.GetUnicodeCategory(name, at);
            if (IsHidden(category, name[at]) || category is UnicodeCategory.Surrogate)
            {
                return true;
            }

            if (char.IsSurrogatePair(name, at) && IsHiddenSupplementary(char.ConvertToUtf32(name, at)))
            {
                return true;
            }
        }
        return false;
    }

    // Format characters are the direction overrides, isolates and marks, the zero-width spaces and joiners, the soft
    // hyphen and the tags; beside them stand characters with no picture of their own.
    private static bool IsHidden(UnicodeCategory category, char letter) =>
        category
            is UnicodeCategory.Control
                or UnicodeCategory.Format
                or UnicodeCategory.PrivateUse
                or UnicodeCategory.OtherNotAssigned
                or UnicodeCategory.LineSeparator
                or UnicodeCategory.ParagraphSeparator
        || letter
            is '\u034F' // combining grapheme joiner
                or '\u115F'
                or '\u1160'
                or '\u3164'
                or '\uFFA0' // Hangul fillers
                or '\u17B4'
                or '\u17B5' // Khmer inherent vowels
                or '\u2800' // blank Braille pattern
                or (>= '\uFE00' and <= '\uFE0F'); // variation selectors

    private static bool IsHiddenSupplementary(int code) => code is >= 0xE0100 and <= 0xE01EF;
}
