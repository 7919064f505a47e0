using TeamFlag = ProtoComm.TeamFlag;

namespace Kelm.Game;

/// <summary>
/// The presentation's copy of the running battle. Each event of the simulation updates its records and is then
/// announced on the event bus. The records are the events' own, shared with every listener; only this class writes them.
/// </summary>
public sealed partial class BattleSystem : Singleton<BattleSystem>
{
    private const int sMaxExeFrame = 40;

    private BattleData? mBattleData;
    private BattleInfo mBattleInfo = EmptyBattleInfo();
    private FactionType mSelfFactionType;
    private int mSelfEid;
    private int mFrameRate;
    private bool mIsQuickExeFrame;

    public BattleSkillSelectedTargetSystem? BattleSkillSelectedTargetSystem { get; private set; }
    public BattleAudioSystem? BattleAudioSystem { get; private set; }
    public BattleLayoutMgr? BattleLayoutMgr { get; private set; }
    public BattleInvadeSystem? BattleInvadeSystem { get; private set; }
    public SettlementDataSystem? SettlementDataSystem { get; private set; }

    /// <summary>Exists only for players who are new to the game.</summary>
    public BattleGuideTipsSystem? BattleGuideTipsSystem { get; private set; }
    public BattlePreView? BattlePreview { get; private set; }

    /// <summary>True in the practice battle only; a tutorial battle counts as online.</summary>
    public bool IsOffline { get; private set; }
    public ulong SelfUid { get; private set; }
    public int CurFrame { get; private set; }

    /// <summary>Milliseconds since the end of the start delay.</summary>
    public int BattleTime => mFrameRate == 0 ? 0 : CurFrame * 1000 / mFrameRate;

    /// <summary>The simulation is catching up with the server.</summary>
    public bool IsQuickExe
    {
        get => mIsQuickExeFrame;
        set
        {
            if (value == mIsQuickExeFrame)
            {
                return;
            }

            mIsQuickExeFrame = value;
            Post(EEventType.SystemBattleQuickExeState, bool1: value);
        }
    }

    /// <summary>What <see cref="IsQuickExe"/> would become if a frame ended now.</summary>
    internal bool IsFarBehind =>
        BattleMgr.Instance.BattleMaxRecvFrame > CurFrame + (mBattleData?.BattleStartDelayFrame ?? 0) + sMaxExeFrame;

    /// <summary>Comes before <see cref="Init"/>, in which the layout store asks whether the battle is offline.</summary>
    public void SetBattleData(BattleData battleData, ulong selfUid, int selfTeamFlag, bool isOffline)
    {
        (mBattleData, SelfUid, IsOffline) = (battleData, selfUid, isOffline);
        mSelfFactionType = GetFactionType((TeamFlag)selfTeamFlag);
        mFrameRate = battleData.FramesPerSecond;
    }

    public void Init()
    {
        mBattleInfo = EmptyBattleInfo();
        (BattleSkillSelectedTargetSystem = new()).Init();
        (BattleAudioSystem = new()).Init();
        (BattleLayoutMgr = new()).Init();
        (BattleInvadeSystem = new()).Init();
        SettlementDataSystem = new();
    }

    public void Update()
    {
        BattlePreview?.Update();
        GuidePointMgr.Instance.Update();
    }

    public void Release()
    {
        (mBattleData, SelfUid, IsOffline) = (null, 0, false);
        mBattleInfo = EmptyBattleInfo();
        mSelfFactionType = default;
        mSelfEid = CurFrame = mFrameRate = 0;
        mIsQuickExeFrame = false;

        BattleSkillSelectedTargetSystem?.Release();
        BattleSkillSelectedTargetSystem = null;
        BattleAudioSystem?.Release();
        BattleAudioSystem = null;
        BattleLayoutMgr?.Release();
        BattleLayoutMgr = null;
        BattleInvadeSystem?.Release();
        BattleInvadeSystem = null;
        SettlementDataSystem?.Release();
        SettlementDataSystem = null;
        BattleGuideTipsSystem?.Release();
        BattleGuideTipsSystem = null;
        BattlePreview?.Release();
        BattlePreview = null;
    }

    internal void FrameNtf(FrameNtf e)
    {
        (CurFrame, mFrameRate) = (e.Frame, e.FrameRate);
        IsQuickExe = IsFarBehind;
        if (BattlePreview is null && GetEntityInfo(mSelfEid) is { } self)
        {
            BattlePreview = new(self, CurFrame, mFrameRate);
        }

        BattlePreview?.OnSetFrame(CurFrame);
    }

    private static BattleInfo EmptyBattleInfo() =>
        new()
        {
            EntitySystemInfo = new(),
            TeamSystemInfo = new(),
            GameEffectSystemInfo = new(),
        };

    private static void Post(
        EEventType type,
        int int1 = 0,
        int int2 = 0,
        int int3 = 0,
        int int4 = 0,
        int int5 = 0,
        int int6 = 0,
        int int7 = 0,
        bool bool1 = false,
        object? object1 = null,
        (float, float, float) floats1To3 = default,
        (float, float, float) floats4To6 = default,
        ECoreEventHandleType handleType = ECoreEventHandleType.Unlimit
    )
    {
        if (EventMgr.Instance.GetEvent() is not { } e)
        {
            return;
        }

        (e.type, e.handleType, e.bool1, e.object1) = (type, handleType, bool1, object1);
        (e.int1, e.int2, e.int3, e.int4, e.int5, e.int6, e.int7) = (int1, int2, int3, int4, int5, int6, int7);
        (e.float1, e.float2, e.float3) = floats1To3;
        (e.float4, e.float5, e.float6) = floats4To6;
        EventMgr.Instance.Dispatch(e);
    }
}
