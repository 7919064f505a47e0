using Google.Protobuf.Reflection;

namespace Kelm.LocalServer;

/// <summary>
/// How long a text that a player sends may be: the bound that the schema writes beside its request's field, read as
/// the game reads the bounds of what the server sends, so that both ends hold a text to one figure.
/// </summary>
internal static class SentText
{
    /// <summary>The most UTF-16 units of a request's text field.</summary>
    public static int Most(MessageDescriptor request, int field) => SchemaBounds.Most(request.FindFieldByNumber(field));

    /// <summary>Whether the request's text in the field is longer than its bound.</summary>
    public static bool IsTooLong(IMessage request, int field)
    {
        var text = request.Descriptor.FindFieldByNumber(field);
        return ((string)text.Accessor.GetValue(request)).Length > SchemaBounds.Most(text);
    }
}
