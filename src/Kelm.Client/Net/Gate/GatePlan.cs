using System.Collections;
using System.Collections.Concurrent;
using Google.Protobuf;
using Google.Protobuf.Reflection;

namespace Kelm.Game;

/// <summary>
/// The fields of a kind of message that the gate looks at: texts, bytes, lists and maps, and the messages that can
/// hold any of them. Of a choice between fields only the one that is set is looked at, so a message costs the gate what
/// it carries, not what its kind could carry.
/// </summary>
public sealed class GatePlan
{
    private static readonly ConcurrentDictionary<MessageDescriptor, GatePlan> mPlans = new();

    // Fields outside any choice, and the choices, each with its fields that are looked at.
    private readonly FieldDescriptor[] mFields;
    private readonly (OneofDescriptor Choice, HashSet<FieldDescriptor> Fields)[] mChoices;

    private GatePlan(FieldDescriptor[] fields, (OneofDescriptor, HashSet<FieldDescriptor>)[] choices) =>
        (mFields, mChoices) = (fields, choices);

    /// <summary>Whether a message of the kind can hold anything that the gate bounds.</summary>
    public bool Holds => mFields.Length > 0 || mChoices.Length > 0;

    public static GatePlan Of(MessageDescriptor message) => mPlans.GetOrAdd(message, Build);

    /// <summary>How many kinds of message have their plan worked out.</summary>
    internal static int Count => mPlans.Count;

    /// <summary>Forgets every plan, as a process holds none before its first message: each is worked out again.</summary>
    internal static void Forget() => mPlans.Clear();

    /// <summary>
    /// Puts in <paramref name="set"/> the fields looked at that are set in <paramref name="message"/>: those outside a
    /// choice in the order of their declaration, then the case of each choice. Gives how many fields and choices it
    /// read to find them, which is what the gate's pass over a message grows with besides what the message holds.
    /// </summary>
    public int Fill(IMessage message, List<FieldDescriptor> set)
    {
        set.Clear();
        var read = 0;
        foreach (var field in mFields)
        {
            if (IsSet(message, field, ref read))
            {
                set.Add(field);
            }
        }

        foreach (var (choice, fields) in mChoices)
        {
            read++;
            if (
                choice.Accessor.GetCaseFieldDescriptor(message) is { } field
                && fields.Contains(field)
                && IsSet(message, field, ref read)
            )
            {
                set.Add(field);
            }
        }

        return read;
    }

    /// <summary>The fields looked at that are set in <paramref name="message"/>, as <see cref="Fill"/> gives them.</summary>
    public List<FieldDescriptor> Set(IMessage message)
    {
        var set = new List<FieldDescriptor>();
        Fill(message, set);
        return set;
    }

    /// <summary>Whether a field holds messages in which there is something to look at: one, or a list or map of them.</summary>
    public static bool LeadsOn(FieldDescriptor field) => ContentOf(field) is { } inner && Of(inner).Holds;

    private static bool IsSet(IMessage message, FieldDescriptor field, ref int read)
    {
        read++;
        var value = field.Accessor.GetValue(message);
        return value switch
        {
            null => false,
            ICollection collection => collection.Count > 0,
            string text => text.Length > 0,
            ByteString bytes => bytes.Length > 0,
            _ => true,
        };
    }

    private static MessageDescriptor? ContentOf(FieldDescriptor field) =>
        field.IsMap
            ? field.MessageType.FindFieldByNumber(2) is { FieldType: FieldType.Message } value
                ? value.MessageType
                : null
            : field.FieldType == FieldType.Message
                ? field.MessageType
                : null;

    private static GatePlan Build(MessageDescriptor message)
    {
        var looked = message.Fields.InDeclarationOrder().Where(field => IsLooked(field, [message])).ToList();
        var choices = message
            .Oneofs.Where(choice => !choice.IsSynthetic)
            .Select(choice => (choice, new HashSet<FieldDescriptor>(choice.Fields.Where(looked.Contains))))
            .Where(choice => choice.Item2.Count > 0)
            .ToArray();
        return new([.. looked.Where(field => field.RealContainingOneof is null)], choices);
    }

    /// <summary>Whether a field is one that the gate bounds or leads to one; a kind met again on the way may.</summary>
    private static bool IsLooked(FieldDescriptor field, HashSet<MessageDescriptor> seen)
    {
        if (field.IsRepeated || field.FieldType is FieldType.String or FieldType.Bytes)
        {
            return true;
        }

        if (field.FieldType != FieldType.Message)
        {
            return false;
        }

        var inner = field.MessageType;
        if (mPlans.TryGetValue(inner, out var known))
        {
            return known.Holds;
        }

        if (!seen.Add(inner))
        {
            return true;
        }

        var holds = inner.Fields.InDeclarationOrder().Any(next => IsLooked(next, seen));
        seen.Remove(inner);
        return holds;
    }
}
