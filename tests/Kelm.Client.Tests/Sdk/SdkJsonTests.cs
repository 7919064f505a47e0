/*
 * Checks that SdkJson.Write gives the same text as JsonSerializer does with one fixed set of
 * options. Each named entry of a table is a theory case: the test is handed only the key, looks
 * the value up and compares the two outputs. What does not fit the table, null and a list that
 * holds itself, has a test of its own.
 */
using System.Text.Encodings.Web;
using System.Text.Json;
using Kelm.Sdk;
using ValueMap = System.Collections.Generic.Dictionary<string, object?>;

namespace Kelm.Client.Tests;

public sealed class SdkJsonTests
{
    // How the SDK's texts were written before plain values had a writer of their own; what reads them expects this.
    private static readonly JsonSerializerOptions Serializer = new()
    {
        IncludeFields = true,
        Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping,
    };

    private enum Kind
    {
        Quiet,
        /// <summary>
        /// Expected as the number 7, since the options add no converter that writes enums by name.
        /// </summary>
        Loud = 7,
    }

    /// <summary>
    /// The values are typed as object, so the serializer goes by each one's runtime type. A new
    /// entry becomes a test case through Kinds with no further code.
    /// </summary>
    private static readonly Dictionary<string, object> Cases = new()
    {
        {
            "texts",
            new List<object?>
            {
                "",
                "plain",
                "\"quoted\" \\ /",
                "<a href='x'>&amp;</a>",
                "é 中文 🎮",
                "\n\t\u0001\u001f\u007f\u2028",
            }
        },
        {
            "numbers",
            new List<object?>
            {
                0,
                -1,
                int.MaxValue,
                long.MinValue,
                0.1,
                -0.0,
                1e300,
                5e-324,
                0.25f,
                3.4e38f,
                12.5m,
                (short)-3,
                (byte)200,
                7u,
                ulong.MaxValue,
            }
        },
        {
            "others",
            new List<object?>
            {
                true,
                false,
                null,
                Kind.Loud,
                new byte[] { 0, 1, 254, 255 },
                new DateTime(2027, 1, 4, 0, 0, 0, DateTimeKind.Utc),
            }
        },
        {
            "a launch record",
            new ValueMap
            {
                ["ts"] = 1_767_225_600_000L,
                ["attrs"] = new ValueMap
                {
                    ["msg_type"] = "payload",
                    ["device_id"] = "",
                    ["none"] = null,
                },
                ["payload"] = new ValueMap
                {
                    ["list"] = new List<object?> { 1, "", new ValueMap() },
                    ["yes"] = true,
                },
            }
        },
        {
            "a crash's stack",
            new[]
            {
                new Dictionary<string, string> { ["file"] = "Game.cs", ["line"] = "12" },
                new Dictionary<string, string>(),
            }
        },
        {
            "maps keyed otherwise",
            new ValueMap
            {
                ["by number"] = new Dictionary<int, string> { [3] = "c", [1] = "a" },
                ["set"] = new HashSet<string> { "one" },
            }
        },
        {
            "an object",
            new ValueMap { ["share"] = new { text = "hi", url = "https://a.test/?q=1&r=<2>" } }
        },
        { "empty", new ValueMap() },
    };

    /// <summary>
    /// Only the keys go to the theory: a string names the case in the test runner, while maps, sets
    /// and anonymous objects stay in the table.
    /// </summary>
    public static TheoryData<string> Kinds => [.. Cases.Keys];

    [Theory]
    [MemberData(nameof(Kinds))]
    public void Values_are_written_as_the_serializer_wrote_them(string kind)
    {
        var value = Cases[kind];

        // The expected text is computed rather than written out, so escapes and number formats
        // follow the runtime that the tests run on.
        Assert.Equal(JsonSerializer.Serialize(value, Serializer), SdkJson.Write(value));
    }

    [Fact]
    public void Nothing_is_written_for_null_and_a_value_that_holds_itself_is_refused_as_the_serializer_refused_it()
    {
        var cycle = new List<object?>();
        // The list's one item is a map whose one value is the list again, so a writer that
        // recursed without a limit would overflow the stack.
        cycle.Add(new ValueMap { ["again"] = cycle });

        Assert.Null(SdkJson.Write(null));
        Assert.Throws<JsonException>(() => JsonSerializer.Serialize(cycle, Serializer));
        Assert.Throws<JsonException>(() => SdkJson.Write(cycle));
    }
}
