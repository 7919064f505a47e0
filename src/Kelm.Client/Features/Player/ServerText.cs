using System.Globalization;

namespace Kelm.Game;

/// <summary>
/// Cuts a text that a server sends to the length that its field may have, so that no text costs a screen more to lay
/// out than an honest one would. Lengths are in UTF-16 units, as the inputs count them.
/// </summary>
public static class ServerText
{
    public const int Nickname = (int)CommonDef_Role.RoleNicknameEnglishLengthMax;
    public const int Signature = (int)CommonDef_Role.RoleSignatureLengthMax;
    public const int ChatLine = (int)CommonDef_Chat.ChatContentLimitLength;
    public const int MailTitle = (int)CommonDef_Mail.MailTitleMaxLength;
    public const int MailContent = (int)CommonDef_Mail.MailContentMaxLength;
    public const int MailLinkLabel = (int)CommonDef_Mail.MailUrlDescribeMaxLength;
    public const int CardGroupName = (int)CommonDef_Hero.HeroSkillCardGroupNameLength;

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
}
