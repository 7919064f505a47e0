/*
 * Collects paths with their copy counts, and sound bank names, by running a fixed series of steps
 * over the battle given to SetData. The steps write through AddRes and AddSoundRes, either
 * directly or by way of two walks that hold this object and fill the same lists. SetData must come
 * before ScanRes, and the results stand until the next scan or Clear.
 */
using TeamFlag = ProtoComm.TeamFlag;

namespace Kelm.Game;

/// <summary>Lists the templates and sound banks that a battle can need, and how many copies of each. It loads nothing.</summary>
public sealed partial class BattleResScan
{
    private readonly OrderedDictionary<string, ResScanItem> mRes = [];
    private readonly List<string> mAudioRes = [];
    private readonly ResourceWalk mOwnSide;
    private readonly ResourceWalk mEnemySide;
    private BattleData? mBattleData;
    private TeamFlag mTeamFlag;
    private ulong mSlefUid;
    private bool mIsGuideLevel;

    public BattleResScan() => (mOwnSide, mEnemySide) = (new(this, true), new(this, false));

    private static Table Tables => Table.Instance;

    public void SetData(BattleData battleData, TeamFlag teamFlag, ulong selfUid, bool isGuideLevel) =>
        (mBattleData, mTeamFlag, mSlefUid, mIsGuideLevel) = (battleData, teamFlag, selfUid, isGuideLevel);

    /// <summary>By path, in the order in which they were found.</summary>
    public IReadOnlyDictionary<string, ResScanItem> GetRes() => mRes;

    /// <summary>
    /// Hands out the list itself, as GetRes does, so a later Clear or scan changes what the caller
    /// holds.
    /// </summary>
    public IReadOnlyList<string> GetAudioRes() => mAudioRes;

    /// <summary>
    /// Keeps the battle from SetData, so the same battle can be scanned again.
    /// </summary>
    public void Clear()
    {
        mRes.Clear();
        mAudioRes.Clear();
    }

    public void ScanRes()
    {
        if (mBattleData is not { } data)
        {
            SLogger.Error("预加载BattleData为空");
            return;
        }
        // Counts only ever go up during a scan, so the results of an earlier one must go first.
        Clear();
        ScanLevel(data.LevelId);
        ScanOpeningAnimation(data);
        // The UI reports its own paths through the AddRes callback, under the same limits as the
        // other steps.
        UIMgr.Instance.ScanBattleRes(AddRes, mIsGuideLevel);
        ScanFighters(data.Fighters);
        ScanSoldierLineInfo();
        ScanFixedRes();
        ScanInvadeOption();
        ScanSoldierLineBuff();
        ScanGlobalConfig();
        ScanCrystal();
        ScanBattleQuickChatExpression();
        ScanNormalBattle();
        // Depends on the state of the guide system; mIsGuideLevel goes only to the UI scan.
        if (GuideSystem.Instance.IsInGuide())
        {
            ScanGuideBattle();
        }
    }

    /// <summary>Counts one more copy, up to the path's limit row. Of several calls, the last one's flag holds.</summary>
    public void AddRes(string? res, bool preInstantiate)
    {
        if (string.IsNullOrEmpty(res))
        {
            return;
        }

        if (!mRes.TryGetValue(res, out var item))
        {
            mRes.Add(res, item = new(res));
        }

        // Set before the limit is checked, so a call that adds no copy can still change the flag.
        item.preInstantiate = preInstantiate;
        // With a MaxCount of 5 the sixth call leaves the count at 5. No limit row, or a MaxCount
        // of 0 or less, means no limit.
        if (Tables.GetScanResLimitProp(res) is not { MaxCount: > 0 } limit || item.count < limit.MaxCount)
        {
            item.count++;
        }
    }

    public void AddSoundResById(int id)
    {
        if (id != 0)
        {
            AddSoundRes(Tables.GetAudioProp(id)?.SoundBankName);
        }
    }

    public void AddSoundRes(string? res)
    {
        if (!string.IsNullOrEmpty(res) && !mAudioRes.Contains(res))
        {
            mAudioRes.Add(res);
        }
    }

    /// <summary>
    /// Lets a walk check its own cap before it adds; a path not seen yet counts 0.
    /// </summary>
    internal int CountOf(string res) => mRes.TryGetValue(res, out var item) ? item.count : 0;

    private static void Repeat(int count, Action action)
    {
        for (var i = 0; i < count; i++)
        {
            action();
        }
    }

    private void ScanOpeningAnimation(BattleData data)
    {
        var team = data.Fighters.Where(fighter => fighter.TeamFlag == (int)mTeamFlag).ToList();
        // The index is the player's place among the fighters of the own team, in list order: the
        // third gets 2. FindIndex gives -1 when the player is not among them, and Max turns that
        // into 0.
        var heroIndex = Math.Max(team.FindIndex(fighter => fighter.Uid == mSlefUid), 0);
        var isLandscape = BattleSystem.Instance.BattleLayoutMgr?.IsLandScape() ?? false;
        AddRes(GameUtil.GetOpeningAnimationName(data.LevelId, heroIndex, isLandscape), false);
    }

    private void ScanFighters(IEnumerable<FighterData> fighters)
    {
        foreach (var fighter in fighters)
        {
            // Sides are relative to the player's team, so the same fighter can fall to either
            // walk, depending on who is playing.
            var side = fighter.TeamFlag == (int)mTeamFlag ? mOwnSide : mEnemySide;
            side.ScanHero(fighter.Hero);
            side.ScanCommonSkill(fighter.InitSkills);
            if (fighter.Uid == mSlefUid)
            {
                side.ScanHeroAttackRangeEffect(fighter.Hero);
            }
        }
    }
}
