using Google.Protobuf.Collections;

namespace Kelm.Game;

/// <summary>The collections that hero and NPC records have in common; null for every other kind of entity.</summary>
internal static class CharacterRecords
{
    public static bool IsCharacter(this EntityInfo entity) =>
        (GameEntityType)entity.Type is GameEntityType.Hero or GameEntityType.Npc;

    public static RepeatedField<int>? CharStatuses(this EntityInfo entity) =>
        entity.HeroInfo?.Status ?? entity.NpcInfo?.Status;

    public static RepeatedField<StatusEffectInfo>? CharStatusEffects(this EntityInfo entity) =>
        entity.HeroInfo?.StatusEffectInfos ?? entity.NpcInfo?.StatusEffectInfos;

    public static MapField<int, int>? CharViewStates(this EntityInfo entity) =>
        entity.HeroInfo?.ViewState ?? entity.NpcInfo?.ViewState;
}
