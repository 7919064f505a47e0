using Google.Protobuf.Collections;
using ProtoComm;

namespace Kelm.Game;

/// <summary>The mailbox. Mails written by the operators carry only an id: their bodies are fetched and kept here.</summary>
public sealed class MailSystem : FeatureSystem
{
    private const int BatchSize = (int)CommonDef_Mail.MaxCountOfGetGmMailInfoAtOnce;
    private const int MostCountShown = 99;

    private readonly Dictionary<int, GmMailInfo> mGMMailsInfoDic = [];
    private List<int> mTempGMMailList = [];
    private List<int> mAskedGMMails = [];
    private Action? mUpdateGMInfosCallBack;
    private Action? mRecvCallBack;

    public override void Init() =>
        Watch(RecordPaths.Mails, () => UpdateGMMailInfo(() => Events.Dispatch(EEventType.UpdateMailInfo)));

    public MapField<int, MailInfo>? GetAllMailInfos() => Section(record => record.MailSystemInfo)?.MailInfoMap;

    public MailInfo? GetMailInfo(int mailId)
    {
        if (GetAllMailInfos() is not { } mails)
        {
            return null;
        }

        if (!mails.TryGetValue(mailId, out var mail))
        {
            SLogger.ErrorFormat("MailInfo is null, mailId = {0}", mailId);
        }

        return mail;
    }

    public List<MailInfo>? GetReadMails() => MailsWith(MailStatus.Read);

    public List<MailInfo>? GetUnreadMails() => MailsWith(MailStatus.Unread);

    public bool IsExpired(MailInfo info) =>
        (long)Player.GetSeverTimeStamp() - info.RecvTimestamp > (long)info.Duration * PlayerSystem.SecondsPerDay;

    public int GetUnreadMailsCount() => GetUnreadMails()?.Count(mail => !IsExpired(mail)) ?? 0;

    public string GetUnreadMailsCountStr()
    {
        var count = GetUnreadMailsCount();
        return count > MostCountShown ? $"{MostCountShown}+" : $"{count}";
    }

    public void ReadMailReq(int mailId, Action? callBack = null)
    {
        mRecvCallBack = callBack ?? mRecvCallBack;
        SendMsg.ReadMailReq(mailId);
    }

    public void ReadMailRsp()
    {
        var callBack = mRecvCallBack;
        mRecvCallBack = null;
        callBack?.Invoke();
    }

    public GmMailInfo? GetGmMailInfo(int mailId) => mGMMailsInfoDic.GetValueOrDefault(mailId);

    /// <summary>
    /// Fetches the bodies that are missing, then calls back. A new call takes the place of a running one, whose batch
    /// that is out is answered first: one batch is out at a time, however often the mailbox changes.
    /// </summary>
    public void UpdateGMMailInfo(Action? updateCB)
    {
        mUpdateGMInfosCallBack = updateCB;
        mTempGMMailList = [];
        if (GetAllMailInfos() is not { } mails)
        {
            return;
        }

        mTempGMMailList =
        [
            .. mails.Values.Select(mail => mail.GmMailId).Where(id => id != 0).Except(mGMMailsInfoDic.Keys),
        ];
        if (mAskedGMMails.Count == 0)
        {
            GetGmMailInfoReq();
        }
    }

    /// <summary>
    /// Keeps the bodies of the batch that is out, and no others: a body is kept for good. An answer while no batch is
    /// out is dropped, and asks for nothing.
    /// </summary>
    public void GetGmMailInfoRsp(MapField<int, GmMailInfo>? dic)
    {
        if (mAskedGMMails.Count == 0)
        {
            SLogger.Warning("GetGmMailInfoRsp not asked for");
            return;
        }

        foreach (var (id, body) in dic ?? [])
        {
            if (mAskedGMMails.Contains(id))
            {
                mGMMailsInfoDic[id] = body;
            }
        }
        // An id that the server left out waits for the next fetch; asking again at once would never end.
        mTempGMMailList.RemoveAll(id => mAskedGMMails.Contains(id) || mGMMailsInfoDic.ContainsKey(id));
        GetGmMailInfoReq();
    }

    private void GetGmMailInfoReq()
    {
        mAskedGMMails = [.. mTempGMMailList.Take(BatchSize)];
        if (mAskedGMMails.Count > 0)
        {
            SendMsg.GetGmMailInfoReq(mAskedGMMails, LanMgr.Instance.GetLanId());
        }
        else
        {
            mUpdateGMInfosCallBack?.Invoke();
        }
    }

    private List<MailInfo>? MailsWith(MailStatus status) =>
        GetAllMailInfos()?.Values.Where(mail => mail.MailStatus == (int)status).ToList();
}
