using Google.Protobuf.Reflection;
using Kelm.Common;

namespace Kelm.LocalServer;

/// <summary>
/// What is kept of a text that a player sends: held to the bound that the schema writes beside its request's field, read
/// as the game reads the bounds of what the server sends, and to one line, as the game's own field makes what is typed,
/// so that both ends hold a text to one rule.
/// </summary>
internal static class SentText
{
    /// <summary>The most UTF-16 units of a request's text field.</summary>
    public static int Most(MessageDescriptor request, int field) => SchemaBounds.Most(request.FindFieldByNumber(field));

    /// <summary>Whether the request's text in the field is longer than its bound.</summary>
    public static bool IsTooLong(IMessage request, int field)
    {
        var text = request.Descriptor.FindFieldByNumber(field);
        return Read(request, text).Length > SchemaBounds.Most(text);
    }

    /// <summary>
    /// The request's text in the field as the game's field would have made it: line endings are spaces, and no other
    /// control character is kept, so that another player's screen shows it on one line, as its writer's did.
    /// </summary>
    public static string Typed(IMessage request, int field) =>
        OneLine.Of(Read(request, request.Descriptor.FindFieldByNumber(field)));

    /// <summary>As <see cref="Typed"/>, where a text of spaces alone is none, shown as that of one who wrote nothing.</summary>
    public static string TypedOrNone(IMessage request, int field) =>
        Typed(request, field) is var text && string.IsNullOrWhiteSpace(text) ? "" : text;

    private static string Read(IMessage request, FieldDescriptor text) => (string)text.Accessor.GetValue(request);
}
