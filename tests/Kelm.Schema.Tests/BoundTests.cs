/*
 * Walks the generated Protobuf descriptors from Msg downward and collects a complaint for each
 * text, bytes, list or map field whose bound option is missing or unusable. TextsAndLists finds
 * the fields, Most turns a bound into a number, and IsOfTexts picks out those that need a second
 * limit. A separate test ties two Kind values to the common definitions.
 */
using Google.Protobuf.Reflection;
using Kelm.Bounds;
using ProtoPkg;

namespace Kelm.Schema.Tests;

/// <summary>The bounds that the messages carry beside their fields, which the game holds a server to.</summary>
public sealed class BoundTests
{
    [Fact]
    public void Every_text_bytes_field_and_list_that_a_message_can_carry_has_a_bound_beside_it()
    {
        var unbounded = new List<string>();
        foreach (var field in TextsAndLists(Msg.Descriptor))
        {
            var bound = field.GetOptions()?.GetExtension(BoundsExtensions.Bound);
            if (bound is null)
            {
                unbounded.Add($"{field.FullName} has no bound");
                continue;
            }

            // Null fails this pattern as well as zero and negatives, so a By that names no known
            // enum value is reported here.
            if (Most(bound) is not > 0)
            {
                unbounded.Add($"{field.FullName}: its bound gives no number ({bound})");
            }

            if (IsOfTexts(field) && bound.ValueMost <= 0)
            {
                unbounded.Add($"{field.FullName}: a list of texts needs value_most");
            }
        }

        Assert.Empty(unbounded);
    }

    [Fact]
    public void A_kind_s_bound_agrees_with_the_common_definitions_it_stands_for()
    {
        Assert.Equal(
            (int)CommonDef_Match.MatchNormalPeerFighterCount * (int)CommonDef_Match.MatchNormalTeamCount,
            (int)Kind.Seats
        );
        Assert.Equal((int)CommonDef_Role.RoleNicknameEnglishLengthMax, (int)Kind.Name);
    }

    private static int? Most(Bound bound)
    {
        if (bound.By.Length == 0)
        {
            return bound.Most;
        }

        // "Kind.Seats" splits into "Kind" and "Seats"; without a dot the type comes out empty,
        // matches no enum, and the result is null.
        var (type, value) = (bound.By[..Math.Max(bound.By.IndexOf('.'), 0)], bound.By[(bound.By.IndexOf('.') + 1)..]);
        return Enumerations().FirstOrDefault(enumeration => enumeration.Name == type)?.FindValueByName(value)?.Number;
    }

    private static IEnumerable<EnumDescriptor> Enumerations() =>
        new[] { BoundsReflection.Descriptor, CommonDefReflection.Descriptor }.SelectMany(file => file.EnumTypes);

    /// <summary>
    /// Field 2 of a map's entry message is its value, so a map counts by its values and not its
    /// keys.
    /// </summary>
    private static bool IsOfTexts(FieldDescriptor field) =>
        field.IsMap
            ? field.MessageType.FindFieldByNumber(2).FieldType == FieldType.String
            : field.IsRepeated && field.FieldType == FieldType.String;

    /// <summary>Each text, bytes, list and map field of every message reachable from <paramref name="root"/>.</summary>
    private static IEnumerable<FieldDescriptor> TextsAndLists(MessageDescriptor root)
    {
        // Marking messages as they are queued visits each one once and ends the walk on recursive
        // types.
        var seen = new HashSet<MessageDescriptor> { root };
        var queue = new Queue<MessageDescriptor>([root]);
        while (queue.TryDequeue(out var message))
        {
            foreach (var field in message.Fields.InDeclarationOrder())
            {
                if (field.IsRepeated || field.FieldType is FieldType.String or FieldType.Bytes)
                {
                    yield return field;
                }

                // Following the map's value skips the synthetic entry message, whose own key and
                // value fields would otherwise be listed as unbounded.
                var inner = field.IsMap ? field.MessageType.FindFieldByNumber(2) : field;
                if (inner.FieldType == FieldType.Message && seen.Add(inner.MessageType))
                {
                    queue.Enqueue(inner.MessageType);
                }
            }
        }
    }
}
