using System.Globalization;
using System.Text;

namespace Kelm.LocalServer;

/// <summary>What a player may be called, and which names read the same.</summary>
internal static class Nicknames
{
    /// <summary>Takes two names for one when they read the same (<see cref="ReadingOf"/>).</summary>
    public static readonly IEqualityComparer<string> Alike = new AlikeComparer();

    private const string DecompositionsName = "Decompositions.txt";
    private const int HangulFirst = 0xAC00;
    private const int LeadingFirst = 0x1100;
    private const int VowelFirst = 0x1161;
    private const int TrailingBefore = 0x11A7;
    private const int VowelCount = 21;
    private const int TrailingCount = 28;
    private const int HangulCount = 19 * VowelCount * TrailingCount;

    // What each character that has one decomposes into, read once, when the first name is checked or compared. The
    // runtime's own normalisation needs the platform's language data, which this program goes without.
    private static readonly Lazy<Dictionary<int, string>> Decompositions = new(LoadDecompositions);

    // Letters that are drawn like a Latin capital, each followed by the capital that it reads as: Cyrillic, then Greek.
    // Names are compared in capitals, so the small letters of these alphabets fall in here as well.
    private const string LookAlikes = "АAВBЕEКKМMНHОOРPСCТTУYХXЅSІIЈJӀIҮYҺHԚQԜWΑAΒBΕEΖZΗHΙIΚKΜMΝNΟOΡPΤTΥYΧX";

    private static readonly Dictionary<char, char> LatinLookAlikes = LookAlikes
        .Chunk(2)
        .ToDictionary(pair => pair[0], pair => pair[1]);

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

        if (HasHiddenCharacters(nickname))
        {
            return RetNicknameError;
        }

        var reading = ReadingOf(nickname);
        if (
            context.Content.NewPlayer.ReservedWords.Any(word =>
                reading.Contains(ReadingOf(word), StringComparison.Ordinal)
            )
        )
        {
            return RetNicknameContainShieldKeywords;
        }
        // Robots' names come from the server's own list, so a person may take one: only another person's blocks it.
        return context.Players.IsNicknameTaken(nickname, owner) ? RetNicknameExist : RetOk;
    }

    /// <summary>
    /// How a name reads: each character in its compatibility decomposition (so that full-width, styled, composed and
    /// decomposed letters read as the plain ones with their marks), in capitals, with the Cyrillic and Greek letters that
    /// are drawn like Latin ones taken for those, without what is not drawn, and with one space between words. Two names
    /// of one reading look the same on a player's card.
    /// </summary>
    public static string ReadingOf(string name)
    {
        var decomposed = new StringBuilder(name.Length);
        for (var at = 0; at < name.Length; at += char.IsSurrogatePair(name, at) ? 2 : 1)
        {
            var code = char.IsSurrogatePair(name, at) ? char.ConvertToUtf32(name, at) : name[at];
            if (Decompositions.Value.TryGetValue(code, out var parts))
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
                decomposed.Append(name, at, char.IsSurrogatePair(name, at) ? 2 : 1);
            }
        }

        var capitals = decomposed.ToString().ToUpperInvariant();
        var reading = new StringBuilder(capitals.Length);
        for (var at = 0; at < capitals.Length; at += char.IsSurrogatePair(capitals, at) ? 2 : 1)
        {
            var letter = capitals[at];
            if (char.IsWhiteSpace(letter))
            {
                if (reading.Length > 0 && reading[^1] != ' ')
                {
                    reading.Append(' ');
                }
            }
            else if (char.IsSurrogatePair(capitals, at))
            {
                if (!IsHidden(CharUnicodeInfo.GetUnicodeCategory(capitals, at), letter))
                {
                    reading.Append(capitals, at, 2);
                }
            }
            else if (!IsHidden(CharUnicodeInfo.GetUnicodeCategory(letter), letter))
            {
                reading.Append(LatinLookAlikes.GetValueOrDefault(letter, letter));
            }
        }
        return reading.ToString().TrimEnd();
    }

    private static Dictionary<int, string> LoadDecompositions()
    {
        using var stream = typeof(Nicknames).Assembly.GetManifestResourceStream(DecompositionsName)
            ?? throw new InvalidDataException($"{DecompositionsName} is missing from the server.");
        using var reader = new StreamReader(stream);
        Dictionary<int, string> decompositions = [];
        while (reader.ReadLine() is { } line)
        {
            if (line is ['#', ..] or "")
            {
                continue;
            }

            var codes = line.Split(' ').Select(code => int.Parse(code, NumberStyles.HexNumber)).ToArray();
            decompositions[codes[0]] = string.Concat(codes[1..].Select(char.ConvertFromUtf32));
        }
        return decompositions;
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

    private sealed class AlikeComparer : IEqualityComparer<string>
    {
        public bool Equals(string? x, string? y) =>
            x is null || y is null ? x == y : string.Equals(ReadingOf(x), ReadingOf(y), StringComparison.Ordinal);

        public int GetHashCode(string name) => ReadingOf(name).GetHashCode(StringComparison.Ordinal);
    }
}
