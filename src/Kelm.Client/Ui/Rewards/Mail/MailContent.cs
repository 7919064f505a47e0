using ProtoComm;

namespace Kelm.Game;

/// <summary>What a mail says and carries, whether it comes from the mail table or from the operators.</summary>
public sealed record MailContent(
    string? Title,
    string? Sender,
    string? Body,
    List<(AssetType Type, int Id, int Count)> Attachments
)
{
    /// <summary>Null for a mail whose row is missing, or whose body the server has not sent.</summary>
    public static MailContent? Of(MailInfo mail, GmMailInfo? body)
    {
        if (body is not null)
        {
            return new(
                body.Title,
                body.MailSender,
                body.Content,
                [.. body.AssetInfo.Select(asset => ((AssetType)asset.AssetType, asset.AssetId, asset.Count))]
            );
        }

        if (mail.GmMailId != 0)
        {
            return null;
        }

        if (Table.Instance.GetMailProp(mail.ResMailId) is not { } row)
        {
            SLogger.ErrorFormat("MailProp is null, res_mail_id = {0}", mail.ResMailId);
            return null;
        }
        var texts = LanMgr.Instance;
        return new(
            texts.GetText(row.MailTitle),
            texts.GetText(row.MailSender),
            texts.GetText(row.MailContent),
            [.. row.Awards.Select(award => (award.AssetType, award.AssetId, award.Count))]
        );
    }
}
