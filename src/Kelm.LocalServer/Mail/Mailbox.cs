/*
 * Keeps each player's mail in a map inside the player's record. Mails enter through Deliver,
 * either when a role is created or when Refresh hands out operator mails after clearing expired
 * ones. An operator mail is stored as an id only, so its text and attachments are looked up in the
 * current content when the client asks for them or reads it. Reading a mail grants its attachments
 * in the same step.
 */
namespace Kelm.LocalServer;

/// <summary>The welcome mail, the operators' mails and their attachments.</summary>
internal sealed class Mailbox(ServerContext context, Rewards rewards) : IFeature
{
    public void Register(RequestRouter requests)
    {
        requests.On<ReadMailReq>(Read);
        requests.On<GetGmMailInfoReq, GetGmMailInfoRsp>(Describe);
    }

    public void OnRoleCreated(Player player)
    {
        var welcomeId = context.Tables.GetMailOption(MailOptionType.NoviceMailId)?.Value ?? 0;
        if (context.Tables.GetMailProp(welcomeId) is { } welcome)
        {
            Deliver(player, new MailInfo { ResMailId = welcome.Id }, days: welcome.EffectiveTime);
        }
    }

    public void Refresh(Player player)
    {
        var box = player.Record.MailSystemInfo;
        // ToList finishes the search before the loop removes entries from the map being searched.
        foreach (var expired in box.MailInfoMap.Values.Where(HasExpired).ToList())
        {
            box.MailInfoMap.Remove(expired.MailId);
        }

        // What does not fit waits for a later day.
        foreach (var mail in context.Content.Messages.OperatorMails)
        {
            // The id is checked first because TryMakeRoom may delete a read mail, which should
            // happen only for a mail about to be delivered.
            if (box.AlreadyGetGmMailId.Contains(mail.Id) || !TryMakeRoom(box))
            {
                continue;
            }

            // The id stays here after the mail expires or is evicted, so the mail is not delivered
            // again.
            box.AlreadyGetGmMailId.Add(mail.Id);
            Deliver(player, new MailInfo { GmMailId = mail.Id }, mail.Days);
        }
    }

    private RetErrorCode Read(Player player, ReadMailReq request)
    {
        // Expired mails stay in the map until the next Refresh, so expiry is tested here too.
        if (!player.Record.MailSystemInfo.MailInfoMap.TryGetValue(request.MailId, out var mail) || HasExpired(mail))
        {
            return RetMailNotExist;
        }

        // This status is what stops a second grant of the same attachments.
        if (mail.MailStatus == (int)MailStatus.Read)
        {
            return RetMailAlreadyRead;
        }

        mail.MailStatus = (int)MailStatus.Read;
        if (mail.GmMailId != 0)
        {
            rewards.Grant(player, AssetRef.GmMail, FindOperatorMail(mail.GmMailId).Assets);
        }
        else
        {
            var template = context.Tables.GetMailProp(mail.ResMailId)
                ?? throw new MissingRowException("mail", mail.ResMailId);
            rewards.Grant(player, AssetRef.ReadMail, template.Awards);
        }
        return RetOk;
    }

    private RetErrorCode Describe(Player player, GetGmMailInfoReq request, GetGmMailInfoRsp reply)
    {
        if (request.GmMailId.Count > (int)CommonDef_Mail.MaxCountOfGetGmMailInfoAtOnce)
        {
            return RetRequestArgError;
        }

        foreach (var id in request.GmMailId)
        {
            var mail = FindOperatorMail(id);
            reply.GmMailInfoMap[id] = new GmMailInfo
            {
                GmMailId = id,
                MailSender = mail.Sender,
                Title = mail.Title,
                Content = mail.Content,
                UrlName = mail.UrlName,
                Url = mail.Url,
                AssetInfo = { mail.Assets.Select(asset => Rewards.Describe(asset)) },
            };
        }
        return RetOk;
    }

    /// <summary>A withdrawn mail reads as blank: the client would keep asking for an id that is left out.</summary>
    private MessageContent.OperatorMail FindOperatorMail(int id) =>
        context.Content.Messages.OperatorMails.Find(mail => mail.Id == id) ?? new();

    /// <summary>
    /// A mail with Duration 3 is still valid exactly three days after receipt and expires one
    /// second later.
    /// </summary>
    private bool HasExpired(MailInfo mail) =>
        context.Now - mail.RecvTimestamp > (long)mail.Duration * ServerContext.SecondsPerDay;

    /// <summary>
    /// Evicts at most one mail, the read one with the lowest id, and never an unread one; a full
    /// box of unread mails gives false. Without a configured maximum there is no limit.
    /// </summary>
    private bool TryMakeRoom(MailSystemInfo box)
    {
        if (box.MailInfoMap.Count < (context.Tables.GetMailOption(MailOptionType.MailMaxCount)?.Value ?? int.MaxValue))
        {
            return true;
        }

        var oldestRead = box
            .MailInfoMap.Values.Where(mail => mail.MailStatus == (int)MailStatus.Read)
            .MinBy(mail => mail.MailId);
        return oldestRead is not null && box.MailInfoMap.Remove(oldestRead.MailId);
    }

    private void Deliver(Player player, MailInfo mail, int days)
    {
        // Ids rise with each delivery, which lets TryMakeRoom take the lowest as the oldest.
        mail.MailId = ++player.Record.SpecSystemInfo.CurUniqueId;
        mail.MailStatus = (int)MailStatus.Unread;
        mail.RecvTimestamp = context.Now;
        // Zero or negative days become one.
        mail.Duration = Math.Max(1, days);
        player.Record.MailSystemInfo.MailInfoMap[mail.MailId] = mail;
    }
}
