using System.Globalization;
using ProtoComm;

namespace Kelm.Game;

/// <summary>
/// Cuts the texts that a server sends to the length that their fields may have, as they arrive, so that no text costs
/// a screen more to lay out than an honest one would. Lengths are in UTF-16 units, as the inputs count them.
/// </summary>
public static class ServerText
{
    public const int Nickname = (int)CommonDef_Role.RoleNicknameEnglishLengthMax;
    public const int Signature = (int)CommonDef_Role.RoleSignatureLengthMax;
    public const int ChatLine = (int)CommonDef_Chat.ChatContentLimitLength;
    public const int MailTitle = (int)CommonDef_Mail.MailTitleMaxLength;
    public const int MailContent = (int)CommonDef_Mail.MailContentMaxLength;
    public const int MailLinkLabel = (int)CommonDef_Mail.MailUrlDescribeMaxLength;

    /// <summary>
    /// The whole characters that fit in the text's first <paramref name="most"/> units: a character of several units (a
    /// pair of surrogates, a letter and its marks, a flag) that does not fit goes whole.
    /// </summary>
    public static string Cut(string? text, int most)
    {
        if (text is null)
        {
            return "";
        }

        if (text.Length <= most)
        {
            return text;
        }

        var end = 0;
        while (end < most)
        {
            var next = end + StringInfo.GetNextTextElementLength(text, end);
            if (next > most)
            {
                break;
            }

            end = next;
        }

        return text[..end];
    }

    public static void CutNames(RoleInfo? role)
    {
        if (role is null)
        {
            return;
        }

        role.Nickname = Cut(role.Nickname, Nickname);
        role.Signature = Cut(role.Signature, Signature);
    }

    public static void CutNames(PlayerInfo? player) => CutNames(player?.RoleInfo);

    public static void Cut(ChatMsgInfo line)
    {
        line.ChatContent = Cut(line.ChatContent, ChatLine);
        CutNames(line.SrcRoleInfo);
    }

    public static void Cut(GmMailInfo mail)
    {
        mail.MailSender = Cut(mail.MailSender, MailTitle);
        mail.Title = Cut(mail.Title, MailTitle);
        mail.Content = Cut(mail.Content, MailContent);
        mail.UrlName = Cut(mail.UrlName, MailLinkLabel);
    }
}
