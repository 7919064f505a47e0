using Google.Protobuf.Collections;
using ProtoComm;
using HeroInfo = ProtoComm.HeroInfo;

namespace Kelm.Game;

/// <summary>Which heroes the player has, for good or on trial, and which one the lobby shows.</summary>
public sealed class HeroSystem : FeatureSystem
{
    /// <summary>The hero on show, which need not be the one the player fights with.</summary>
    public int CurLookHeroId { get; set; }

    public override void Init() => CurLookHeroId = GetFightHeroId();

    public int GetFightHeroId() => Record?.FightDataInfo?.FightHeroId ?? 0;

    public MapField<int, HeroInfo>? GetAllHeroInfo() => Section(record => record.HeroSystemInfo)?.HeroInfoMap;

    /// <summary>A new map of the heroes that are not on trial.</summary>
    public MapField<int, HeroInfo>? GetOwnedHeros()
    {
        if (GetAllHeroInfo() is not { } heroes)
        {
            return null;
        }

        MapField<int, HeroInfo> owned = [];
        foreach (var (id, hero) in heroes.Where(pair => pair.Value.HeroStatusType == (int)HeroStatusType.Own))
        {
            owned[id] = hero;
        }

        return owned;
    }

    public bool IsHeroObtain(int heroId) =>
        Record?.HeroSystemInfo?.HeroInfoMap.GetValueOrDefault(heroId) is { } hero
        && (
            hero.HeroStatusType != (int)HeroStatusType.Experience
            || (ulong)hero.ExpireTimestamp >= Player.GetSeverTimeStamp()
        );
}
