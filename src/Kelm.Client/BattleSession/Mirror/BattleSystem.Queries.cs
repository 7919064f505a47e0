/*
 * Answers questions about the running battle from the records that the event handlers keep
 * current, and changes none of them. Static methods translate between the two ways of naming a
 * side. Entity questions go through GetEntityInfo, which turns an unknown eid into null; the later
 * steps carry that null on to a neutral answer such as false or Expose. Answers about the own side
 * rest on mSelfFactionType, set by SetBattleData, and on mSelfEid. Returned records are the live
 * ones, so callers must only read them.
 */
using Google.Protobuf.Collections;
using TeamFlag = ProtoComm.TeamFlag;

namespace Kelm.Game;

// Outside a battle the records are empty, so every query may be asked at any time.
public sealed partial class BattleSystem
{
    /// <summary>
    /// Resolved anew on each use, because Init and Release replace the whole BattleInfo; a map kept
    /// in a field would go on showing the previous battle.
    /// </summary>
    private MapField<int, EntityInfo> Entities => mBattleInfo.EntitySystemInfo.EntityInfoMap;

    /// <summary>
    /// TeamRed pairs with Team2 and TeamBlue with Team1; GetTeamFlag holds the inverse, so change
    /// both together. Another flag is logged and gives Max, which SetBattleData would then keep as
    /// the own faction.
    /// </summary>
    public static FactionType GetFactionType(TeamFlag teamFlag) =>
        teamFlag switch
        {
            TeamFlag.TeamRed => FactionType.Team2,
            TeamFlag.TeamBlue => FactionType.Team1,
            _ => Unsupported("GetFactionType Not Support, TeamFlag:{0}", teamFlag, FactionType.Max),
        };

    public static TeamFlag GetTeamFlag(FactionType factionType) =>
        factionType switch
        {
            FactionType.Team1 => TeamFlag.TeamBlue,
            FactionType.Team2 => TeamFlag.TeamRed,
            _ => Unsupported("GetTeamFlag Not Support, FactionType:{0}", factionType, TeamFlag.TeamNone),
        };

    public static FactionType GetOppositeFactionType(FactionType factionType) =>
        factionType switch
        {
            FactionType.Team1 => FactionType.Team2,
            FactionType.Team2 => FactionType.Team1,
            _ => Unsupported("GetOppositeFactionType Not Support FactionType:{0}", factionType, FactionType.Max),
        };

    public static TeamFlag GetOppositeTeamFlag(TeamFlag teamFlag) =>
        teamFlag switch
        {
            TeamFlag.TeamRed => TeamFlag.TeamBlue,
            TeamFlag.TeamBlue => TeamFlag.TeamRed,
            _ => Unsupported("GetOppositeTeamFlag Not Support TeamFlag:{0}", teamFlag, TeamFlag.TeamNone),
        };

    public int GetFrameRate() => mFrameRate;

    /// <summary>0 until the teams are created.</summary>
    public int GetSelfHeroEid() => mSelfEid;

    public FactionType GetSelfFactionType() => mSelfFactionType;

    public bool IsSelfHero(int eid) => eid == mSelfEid;

    public bool IsSameFaction(int faction) => faction == (int)mSelfFactionType;

    public bool IsSameFaction(FactionType faction) => faction == mSelfFactionType;

    public BattleData? GetBattleData() => mBattleData;

    public int GetFightMode() => mBattleData?.FightMode ?? 0;

    public FighterData? GetFighterData(ulong uid) => mBattleData?.Fighters.FirstOrDefault(f => f.Uid == uid);

    /// <summary>
    /// TryGetValue instead of the indexer, which throws on a missing key: events and callers may
    /// name an entity that the map does not hold.
    /// </summary>
    public EntityInfo? GetEntityInfo(int eid) => Entities.TryGetValue(eid, out var entity) ? entity : null;

    /// <summary>Null when the entity is missing or is no hero.</summary>
    public HeroInfo? GetHeroInfo(int eid) => GetEntityInfo(eid)?.HeroInfo;

    public int GetEntityCount() => Entities.Count;

    /// <summary>
    /// A live view of the map, not a copy; take a list first if the loop's body can add or remove
    /// entities.
    /// </summary>
    public IEnumerable<EntityInfo> GetEntityInfos() => Entities.Values;

    public TeamSystemInfo GetTeamSystemInfo() => mBattleInfo.TeamSystemInfo;

    public TeamInfo? GetTeamInfo(int factionType) => GetTeamSystemInfo().TeamInfoMap.GetValueOrDefault(factionType);

    public TeamInfo? GetTeamInfo(FactionType factionType) => GetTeamInfo((int)factionType);

    /// <summary>
    /// The states are keyed by the number of the faction that is looking. A null entity, one that
    /// is neither hero nor NPC, and one without an entry for the own faction all count as Expose.
    /// </summary>
    public RendererViewStatus GetEntityViewStateBySelfFaction(EntityInfo? entityInfo) =>
        entityInfo?.CharViewStates() is { } states && states.TryGetValue((int)mSelfFactionType, out var state)
            ? (RendererViewStatus)state
            : RendererViewStatus.Expose;

    public OutlineType GetOutlineType(EntityInfo entityInfo) =>
        entityInfo.Type == (int)GameEntityType.Hero ? GetHeroOutlineType(entityInfo) : OutlineType.None;

    /// <summary>
    /// The own hero is tested first, since it is also of the own faction and would otherwise come
    /// out as Team. Without a hero record the faction compares as null and the answer is Enemy.
    /// </summary>
    public OutlineType GetHeroOutlineType(EntityInfo entityInfo) =>
        IsSelfHero(entityInfo.Eid) ? OutlineType.Self
        : entityInfo.HeroInfo?.FactionType == (int)mSelfFactionType ? OutlineType.Team
        : OutlineType.Enemy;

    public bool IsHaveStatus(int eid, int type) => GetEntityInfo(eid)?.CharStatuses()?.Contains(type) ?? false;

    public bool IsHaveStatus(int eid, CharStatusType type) => IsHaveStatus(eid, (int)type);

    public bool IsHaveStatusEffectByType(int eid, int type) => IsHaveStatusEffectByType(eid, (StatusEffectType)type);

    public bool IsHaveStatusEffectByType(int eid, StatusEffectType type)
    {
        var effects = GetEntityInfo(eid)?.CharStatusEffects();
        // With no effects the count is null, and a comparison with null is false, so the loop does
        // not run and the answer is false.
        for (var i = 0; i < effects?.Count; i++)
        {
            if (TypeOf(effects[i]) == type)
            {
                return true;
            }
        }
        return false;
    }

    public bool IsInCrazyMode() => mBattleInfo.IsCrazyMode;

    public bool HasScreenInk() => mBattleInfo.ScreenInkInfo?.InkBuffInstIds.Count > 0;

    public RepeatedField<SoldierLineInfo> GetSoldierLineInfos() => mBattleInfo.SoldierLineInfos;

    public GatherEventInfo? GetGatherEventInfo() => mBattleInfo.GatherEventInfo;

    /// <summary>
    /// A DataId is looked up in the table of its effect's category, so the category has to be read
    /// first. An unlisted category or a missing row gives null, which equals no type that a caller
    /// can ask for.
    /// </summary>
    private static StatusEffectType? TypeOf(StatusEffectInfo effect) =>
        (StatusEffectCategory)effect.StatusEffectCategory switch
        {
            StatusEffectCategory.Normal => Table.Instance.GetStatusEffectProp(effect.DataId)?.StatusEffectType,
            StatusEffectCategory.Trigger => Table.Instance.GetTriggerStatusEffectProp(effect.DataId)?.StatusEffectType,
            StatusEffectCategory.DamageChange => Table
                .Instance.GetDamageChangeStatusEffectProp(effect.DataId)
                ?.StatusEffectType,
            _ => null,
        };

    /// <summary>
    /// Logs and returns instead of throwing, so a bad value does not break off the caller; T is
    /// inferred from the fallback, which callers have to be ready to receive.
    /// </summary>
    private static T Unsupported<T>(string format, Enum value, T fallback)
    {
        SLogger.ErrorFormat(format, value);
        return fallback;
    }
}
