using ProtoComm;

namespace Kelm.Game;

/// <summary>The awards for days logged in, which are claimed one after another.</summary>
public sealed class CumulativeLoginSystem : FeatureSystem
{
    private int mRequestedDay;

    public int MaxCumulativeLogin => Table.Instance.m_CumulativeLoginProp.Count;

    public override void Init() => Announce(RecordPaths.CumulativeLogin, EEventType.UpdateCumulativeLoginInfo);

    public CumulativeLoginInfo? GetCumulativeLoginInfo()
    {
        if (Record?.RoleInfo is { } role)
        {
            return role.CumulativeLoginInfo;
        }

        SLogger.Error(Record is null ? "PlayerInfo is null" : "PlayerInfo RoleInfo is null");
        return null;
    }

    public bool IsHaveAwardCanGet(out int alreadyGetAwardDay)
    {
        var info = GetCumulativeLoginInfo();
        alreadyGetAwardDay = info?.AlreadyGetAwardDays ?? 0;
        return alreadyGetAwardDay < info?.CumulativeLogins && alreadyGetAwardDay < MaxCumulativeLogin;
    }

    public bool IsGetAllCumulativeLoginAward() => GetCumulativeLoginInfo()?.AlreadyGetAwardDays == MaxCumulativeLogin;

    public bool IsDayGetAward(int day) => GetCumulativeLoginInfo()?.AlreadyGetAwardDays >= day;

    /// <param name="day">From 1.</param>
    public void GetCumulativeLoginAwardReq(int day)
    {
        mRequestedDay = day;
        SendMsg.GetCumulativeLoginAwardReq(day);
    }

    /// <summary>Goes on to the next day, but only after a claim that the record shows as paid: else it would never end.</summary>
    public void GetCumulativeLoginAwardRsp(int errorCode)
    {
        if (errorCode == 0 && IsHaveAwardCanGet(out var paidDays) && paidDays >= mRequestedDay)
        {
            GetCumulativeLoginAwardReq(paidDays + 1);
        }
    }
}
