/*
 * Builds secondary indices over the loaded tables and answers lookups from them. InitPostData
 * reads the m_ tables, so they have to be loaded first; it copies keys and row references into
 * lists, dictionaries and row groups, with IndexAiLists and IndexMountEffects doing the parts that
 * need sorting or parsing. The getters then read the finished indices, and an unknown key mostly
 * comes back as null. ReleasePostData empties the indices again and has to run before a second
 * InitPostData, because the dictionaries are added to without being cleared.
 */
using System.Globalization;
using Kelm.Common;
using RES;

namespace Kelm.Data;

// Indices built over the loaded tables, so that per-frame code finds a whole group with one lookup.
// Lists keep file order unless they say otherwise.
public sealed partial class Table
{
    /// <summary>
    /// Upper bound on the rows taken into mFactionMatrix; rows of the table beyond it are ignored.
    /// </summary>
    private const int FactionCount = (int)FactionType.Max;

    /// <summary>
    /// Outer index is the row's place in the faction table; inner index is 0 for VsTeam1, 1 for
    /// VsTeam2 and 2 for VsMonster.
    /// </summary>
    private readonly List<FactionResult[]> mFactionMatrix = [];
    private readonly List<LevelProp> mLevels = [];
    private readonly Dictionary<int, AiSkillListData> mCharAiSkillList = [];
    /// <summary>
    /// The outer array has one element per distinct priority, so its index is a rank and not the
    /// priority itself: priorities 10 and 30 sit at 0 and 1.
    /// </summary>
    private readonly Dictionary<(int HeroId, int ModelId), SkillCardListArray[][]> mHeroAiSkillList = [];
    /// <summary>
    /// Group id, then stage, then the events of that stage. The inner dictionaries are SortedLists,
    /// which is what gives the ascending stages.
    /// </summary>
    private readonly Dictionary<int, IReadOnlyDictionary<int, IReadOnlyList<AiEventProp>>> mCharAiEventList = [];
    private readonly Dictionary<int, int[]> mModelMountEffect = [];
    private readonly Dictionary<int, int[]> mAnimationMountEffect = [];
    private readonly RowGroups<int, LevelBroadcastProp> mLevelBroadProp = new();
    private readonly RowGroups<int, SoldierLineProp> mSoldierLineProp = new();
    private readonly RowGroups<int, SoldierLineMonsterProp> mSoldierLineMonsterProp = new();
    private readonly RowGroups<int, SoldierLineRefreshPointProp> mSoldierLineRefreshPointProp = new();
    /// <summary>
    /// Holds the same rows as mSoldierLineRefreshPointProp under another key. The faction is stored
    /// as an int, so lookups must cast it the same way.
    /// </summary>
    private readonly RowGroups<(int GroupId, int Faction), SoldierLineRefreshPointProp> mRefreshPointProp = new();
    private readonly RowGroups<int, BossRefreshProp> mBossRefreshProp = new();
    private readonly RowGroups<int, NpcRefreshProp> mNpcRefreshProp = new();
    private readonly RowGroups<int, TrainRefreshProp> mTrainRefreshProp = new();
    private readonly RowGroups<int, GatherEventProp> mGatherEventProp = new();
    private readonly RowGroups<int, MonsterGroupProp> mMonsterGroupProp = new();
    private readonly RowGroups<string, GuideEventProp> mGuideGroupProp = new();
    private readonly RowGroups<string, GuidePreconditionProp> mGuidePreconditionProp = new();
    private readonly RowGroups<string, GuideTriggerProp> mGuideTriggerProp = new();
    private readonly RowGroups<string, GuideButtonProp> mGuideButtonProp = new();
    private readonly RowGroups<string, GuideCallProp> mGuideCallProp = new();
    private readonly RowGroups<int, GuideDialogueProp> mGuideDialogueProp = new();

    /// <summary>The steps of each tutorial process.</summary>
    public readonly RowGroups<int, GuideProcessProp> mGuideProcessProp = new();

    /// <summary>The level cap of heroes: at least 1 while tables are loaded.</summary>
    public int MaxHeroLevel { get; private set; }

    /// <summary>The last row of the players' levels: at least 1 while tables are loaded.</summary>
    public int MaxRoleLevel { get; private set; }

    /// <summary>
    /// Call after the tables are loaded. Keys are computed once here, so changing a row's GroupId,
    /// Name or Id later does not move it to another group.
    /// </summary>
    public void InitPostData()
    {
        // A row's place, not its key, says whose relations it holds.
        mFactionMatrix.Clear();
        // Take stops early when the table has fewer rows, so the matrix can be shorter than
        // FactionCount.
        foreach (var row in m_FactionProp.Values.Take(FactionCount))
        {
            mFactionMatrix.Add([row.VsTeam1, row.VsTeam2, row.VsMonster]);
        }

        mLevels.Clear();
        mLevels.AddRange(m_LevelProp.Values);
        // Append(1) keeps Max from throwing on an empty table and sets the floor: keys 1 to 15
        // give 15, no keys give 1.
        MaxHeroLevel = m_HeroLvProp.Keys.Append(1).Max();
        MaxRoleLevel = m_RoleLevelProp.Keys.Append(1).Max();

        IndexAiLists();
        foreach (var row in m_ModelProp.Values)
        {
            IndexMountEffects(mModelMountEffect, row.ModelId, row.MountPointEffectId);
        }

        foreach (var row in m_ModelAnimationProp.Values)
        {
            IndexMountEffects(mAnimationMountEffect, row.AnimationId, row.MountPointEffectId);
        }

        // Tables read through Rows are those looked up by a two-part key, such as (id, subId).
        // Grouping by one part gathers the sub-rows; the tables read through Values have a single
        // key and are grouped by another column.
        mLevelBroadProp.Fill(m_LevelBroadcastProp.Rows, row => row.Id);
        mSoldierLineProp.Fill(m_SoldierLineProp.Rows, row => row.GroupId);
        mSoldierLineMonsterProp.Fill(m_SoldierLineMonsterProp.Rows, row => row.GroupId);
        mSoldierLineRefreshPointProp.Fill(m_SoldierLineRefreshPointProp.Rows, row => row.Id);
        mRefreshPointProp.Fill(m_SoldierLineRefreshPointProp.Rows, row => (row.GroupId, (int)row.Faction));
        mBossRefreshProp.Fill(m_BossRefreshProp.Values, row => row.GroupId);
        mNpcRefreshProp.Fill(m_NpcRefreshProp.Values, row => row.GroupId);
        mTrainRefreshProp.Fill(m_TrainRefreshProp.Values, row => row.GroupId);
        mGatherEventProp.Fill(m_GatherEventProp.Values, row => row.GroupId);
        mMonsterGroupProp.Fill(m_MonsterGroupProp.Values, row => row.GroupId);
        mGuideProcessProp.Fill(m_GuideProcessProp.Rows, row => row.Id);
        mGuideGroupProp.Fill(m_GuideEventProp.Rows, row => row.Name);
        mGuidePreconditionProp.Fill(m_GuidePreconditionProp.Values, row => row.Name);
        mGuideTriggerProp.Fill(m_GuideTriggerProp.Values, row => row.Name);
        mGuideButtonProp.Fill(m_GuideButtonProp.Values, row => row.Name);
        mGuideCallProp.Fill(m_GuideCallProp.Values, row => row.Name);
        mGuideDialogueProp.Fill(m_GuideDialogueProp.Rows, row => row.Id);
    }

    /// <summary>
    /// Leaves the dictionaries empty for the next InitPostData. Without this, TryAdd in
    /// IndexAiLists would keep the old cards and log the new ones as duplicates, and a model whose
    /// effect text became empty would keep its old effects.
    /// </summary>
    public void ReleasePostData()
    {
        MaxHeroLevel = 0;
        mFactionMatrix.Clear();
        mLevels.Clear();
        mCharAiSkillList.Clear();
        mHeroAiSkillList.Clear();
        mCharAiEventList.Clear();
        mModelMountEffect.Clear();
        mAnimationMountEffect.Clear();
        mLevelBroadProp.Clear();
        mSoldierLineProp.Clear();
        mSoldierLineMonsterProp.Clear();
        mSoldierLineRefreshPointProp.Clear();
        mRefreshPointProp.Clear();
        mBossRefreshProp.Clear();
        mNpcRefreshProp.Clear();
        mTrainRefreshProp.Clear();
        mGatherEventProp.Clear();
        mMonsterGroupProp.Clear();
        mGuideProcessProp.Clear();
        mGuideGroupProp.Clear();
        mGuidePreconditionProp.Clear();
        mGuideTriggerProp.Clear();
        mGuideButtonProp.Clear();
        mGuideCallProp.Clear();
        mGuideDialogueProp.Clear();
    }

    /// <summary>
    /// Hands out the live list, not a copy: it turns empty on ReleasePostData, and InitPostData
    /// refills the same object.
    /// </summary>
    public IReadOnlyList<LevelProp> GetLevels() => mLevels;

    /// <summary>
    /// An unknown id gives default(AiSkillListData), with no log entry.
    /// </summary>
    public AiSkillListData GetCharAiSkillList(int id) => mCharAiSkillList.GetValueOrDefault(id);

    /// <summary>A robot's cards by ascending priority, each group by ascending weight.</summary>
    public IReadOnlyList<IReadOnlyList<SkillCardListArray>>? GetHeroAiSkilllist(int heroId, int model) =>
        mHeroAiSkillList.GetValueOrDefault((heroId, model));

    /// <summary>The events of an AI event group by stage. Stages enumerate in ascending order.</summary>
    public IReadOnlyDictionary<int, IReadOnlyList<AiEventProp>>? GetCharAiEventDic(int id) =>
        mCharAiEventList.GetValueOrDefault(id);

    /// <summary>
    /// Null means an unknown model or an empty effect text. A text without one valid number gives
    /// an empty list instead, so callers have to handle both.
    /// </summary>
    public IReadOnlyList<int>? GetModelMountEffect(int modelId) => mModelMountEffect.GetValueOrDefault(modelId);

    public IReadOnlyList<int>? GetAnimationMountEffect(int animationId) =>
        mAnimationMountEffect.GetValueOrDefault(animationId);

    public IReadOnlyList<LevelBroadcastProp>? GetLevelBroadcastProp(int id) => mLevelBroadProp.Find(id);

    public IReadOnlyList<SoldierLineProp>? GetSoldierLineProp(int groupId) => mSoldierLineProp.Find(groupId);

    public IReadOnlyList<SoldierLineMonsterProp>? GetSoldierLineMonsterProp(int groupId) =>
        mSoldierLineMonsterProp.Find(groupId);

    public IReadOnlyList<SoldierLineRefreshPointProp>? GetSoldierLineRefreshPointProp(int refreshPointId) =>
        mSoldierLineRefreshPointProp.Find(refreshPointId);

    /// <summary>
    /// Scans the sub-rows of one refresh point and returns the first of that faction in list order.
    /// An unknown point is treated as an empty list and ends in null too.
    /// </summary>
    public SoldierLineRefreshPointProp? GetSoldierLineRefreshPointProp(int refreshPointId, FactionType faction)
    {
        var rows = GetSoldierLineRefreshPointProp(refreshPointId) ?? [];
        for (var i = 0; i < rows.Count; i++)
        {
            if (rows[i].Faction == faction)
            {
                return rows[i];
            }
        }
        return null;
    }

    /// <summary>
    /// Here the first argument is a GroupId, whereas GetSoldierLineRefreshPointProp takes the Id of
    /// a point. Both are ints, so the compiler does not catch a mix-up.
    /// </summary>
    public IReadOnlyList<SoldierLineRefreshPointProp>? GetRefreshPoints(int groupId, FactionType faction) =>
        mRefreshPointProp.Find((groupId, (int)faction));

    public IReadOnlyList<BossRefreshProp>? GetBossRefreshPropByGroup(int groupId) => mBossRefreshProp.Find(groupId);

    public IReadOnlyList<NpcRefreshProp>? GetNpcRefreshPropByGroup(int groupId) => mNpcRefreshProp.Find(groupId);

    public IReadOnlyList<TrainRefreshProp>? GetTrainRefreshPropByGroup(int groupId) => mTrainRefreshProp.Find(groupId);

    public IReadOnlyList<GatherEventProp>? GetGatherEventPropByGroup(int groupId) => mGatherEventProp.Find(groupId);

    public IReadOnlyList<MonsterGroupProp>? GetMonsterGroupPropByGroup(int groupId) => mMonsterGroupProp.Find(groupId);

    public IReadOnlyList<GuideProcessProp>? GetGuideProcessProp(int id) => mGuideProcessProp.Find(id);

    public IReadOnlyList<GuideDialogueProp>? GetGuideDialogueProp(int id) => mGuideDialogueProp.Find(id);

    public IReadOnlyList<GuideEventProp>? GetGuideGroup(string name) => mGuideGroupProp.Find(name);

    /// <summary>
    /// Names need not be unique: the first row of the group wins. The index [0] relies on a found
    /// group holding at least one row; an unknown name skips it and gives null.
    /// </summary>
    public GuidePreconditionProp? GetGuidePreconditionProp(string name) => mGuidePreconditionProp.Find(name)?[0];

    public GuideTriggerProp? GetGuideTriggerProp(string name) => mGuideTriggerProp.Find(name)?[0];

    public GuideButtonProp? GetGuideButtonProp(string name) => mGuideButtonProp.Find(name)?[0];

    public GuideCallProp? GetGuideCallProp(string name) => mGuideCallProp.Find(name)?[0];

    private void IndexAiLists()
    {
        foreach (var row in m_SkillListProp.Values)
        {
            // For (priority, weight) entries (2,5), (1,9), (2,3), ByPriority returns [[(1,9)],
            // [(2,3), (2,5)]].
            var skills = ByPriority(row.SkillList, entry => entry.Priority, entry => entry.Weight);
            mCharAiSkillList[row.Id] = new AiSkillListData(row.NormalAttack, skills);
        }

        foreach (var row in m_HeroSkillCardList.Rows)
        {
            var cards = ByPriority(row.SkillCardList, entry => entry.Priority, entry => entry.Weight);
            // The first row for a hero and model is kept and later ones are dropped with an error:
            // a second row for hero 7, model 2 logs 7_2.
            if (!mHeroAiSkillList.TryAdd((row.HeroId, row.ModelId), cards))
            {
                SLogger.ErrorFormat("mHeroAiSkillList contains the same key: {0}_{1}", row.HeroId, row.ModelId);
            }
        }

        foreach (var group in m_AiEventProp.Values.GroupBy(row => row.GroupId))
        {
            var stages = new SortedList<int, IReadOnlyList<AiEventProp>>();
            // GroupBy yields a stage once, so Add cannot meet a duplicate key, and it keeps row
            // order inside a stage: rows a, b, c with stages 2, 1, 2 become 1: [b], 2: [a, c].
            foreach (var stage in group.GroupBy(row => row.Stage))
            {
                stages.Add(stage.Key, [.. stage]);
            }

            mCharAiEventList[group.Key] = stages;
        }
    }

    // The sort is stable: every client must try entries of equal weight in the same order.
    private static T[][] ByPriority<T>(IEnumerable<T> entries, Func<T, int> priority, Func<T, int> weight) =>
        [.. entries.GroupBy(priority).OrderBy(group => group.Key).Select(group => group.OrderBy(weight).ToArray())];

    /// <summary>
    /// Parses ids separated by '|' and stores them under the key in text order: "12|7" gives [12,
    /// 7]. The text must not be null.
    /// </summary>
    private static void IndexMountEffects(Dictionary<int, int[]> index, int key, string effectIds)
    {
        // Splitting an empty text would yield one empty piece, which would be logged as a bad id.
        // Returning here lets a row without effects have no entry.
        if (effectIds.Length == 0)
        {
            return;
        }

        var ids = new List<int>();
        foreach (var piece in effectIds.Split('|'))
        {
            // The invariant culture keeps the parsing of signs independent of the device's
            // language settings.
            if (int.TryParse(piece, CultureInfo.InvariantCulture, out var id))
            {
                ids.Add(id);
            }
            else
            {
                // A bad piece is skipped and the rest is kept: "12|x|7" logs once and still gives
                // [12, 7]. An empty piece, as in "12||7", counts as bad.
                SLogger.ErrorFormat("bad mount_point_effect_id. id:{0}, text:{1}", key, effectIds);
            }
        }
        index[key] = [.. ids];
    }
}
