namespace Kelm.Data;

/// <summary>
/// Bounds of the game's content that no table or common definition gives: the server's own content is checked against
/// them, and the client holds what a server sends to the same.
/// </summary>
public static class ContentBounds
{
    /// <summary>The assets of a mail: the details' strip scrolls through this many at a size that reads.</summary>
    public const int MailAttachments = (int)Kelm.Bounds.Kind.MailAttachments;
}
