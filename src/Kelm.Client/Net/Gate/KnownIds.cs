using ProtoComm;

namespace Kelm.Game;

/// <summary>
/// Which entries of a list or a map name something that the tables hold: a map's key and value, or a list's element
/// twice. While a table has no rows, as before it is read, every id passes.
/// </summary>
public sealed class KnownIds(Func<object, object, bool> known)
{
    /// <summary>The check that a bound names: a table by its file's name, or one of the game's own.</summary>
    public static KnownIds Of(string ids) =>
        ids switch
        {
            // An attachment is drawn by the row of its kind.
            "asset" => new((_, value) => value is not AssetInfo asset || IsAsset(asset)),
            // A chest is drawn and opened by the row of its grade.
            "chest" => new(
                (_, value) =>
                    Table.Instance.m_ChestProp.Count == 0
                    || value is ChestInfo chest
                        && Table.Instance.GetChestRankGradeProp(chest.ChestId, chest.MaxRankGradeId) is not null
            ),
            _ => new((key, _) => key is not int id || Holds(ids, id)),
        };

    public bool Admits(object key, object value) => known(key, value);

    private static bool IsAsset(AssetInfo asset) =>
        (RES.AssetType)asset.AssetType switch
        {
            RES.AssetType.Currency => Holds("currency", asset.AssetId),
            RES.AssetType.Hero => Holds("hero_prop", asset.AssetId),
            RES.AssetType.SkillCard => Holds("skill_card", asset.AssetId),
            RES.AssetType.SkillCardPieces => Holds("skill_card_pieces", asset.AssetId),
            RES.AssetType.Chest => Holds("chest", asset.AssetId),
            _ => true,
        };

    private static bool Holds(string table, int id) =>
        Tables.Find(table) is not { } rows || rows.Count() == 0 || rows.Holds(id);
}
