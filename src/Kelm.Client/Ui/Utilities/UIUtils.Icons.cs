/*
 * Builds the paths of pictures under IconFolder, as folder, name and ".png". Methods that take a
 * name go through Icon, which gives "" for a null or empty name. Most of those that take an id
 * look up a table row and pass its field to RowIcon, which gives "" only for null. Skill ids first
 * pass through FirstStageOf, since the picture belongs to the skill's first stage. GetAssetIcon
 * and GetItemCardIcon choose among these rules by the type of asset.
 */
namespace Kelm.Game;

// The pictures that tables name. Each rule gives the empty text when there is nothing to show.
public static partial class UIUtils
{
    private const string IconFolder = "/res/ui/icon/";

    public static string GetHeroCardIcon(string? heroName) => Icon("hero_cards", heroName);

    /// <summary>
    /// The name "fox" gives "/res/ui/icon/hero/fox.png".
    /// </summary>
    public static string GetHeroIcon(string? heroName) => Icon("hero", heroName);

    public static string GetHeroBigIcon(string? heroName) => Icon("hero_big", heroName);

    public static string GetHeroCircleIcon(string? heroName) => Icon("hero_circle", heroName);

    public static string GetNpcIcon(string? npcName) => Icon("npc", npcName);

    public static string GetNpcCircleIcon(string? npcName) => Icon("npc_circle", npcName);

    public static string GetChatExpressionPath(string? expressionPath) => Icon("chat_expression", expressionPath);

    public static string GetQuestPath(string? questPath) => Icon("quest", questPath);

    public static string GetSkillCardIcon(string? name) => Icon("skill_cards", name);

    public static string GetPassiveSkillIcon(string? name) => Icon("passive_skill", name);

    /// <summary>
    /// An unknown id gives "", but a row whose Icon is empty gives
    /// "/res/ui/icon/currency_small/.png".
    /// </summary>
    public static string GetCurrencySmallIcon(int id) =>
        RowIcon("currency_small", Table.Instance.GetCurrencyProp(id)?.Icon);

    /// <summary>
    /// Currencies and chests share the folder of the skill cards here, while GetAssetIcon takes
    /// their plain pictures from folders of their own.
    /// </summary>
    public static string GetCurrencyCardIcon(int currencyId) =>
        RowIcon("skill_cards", Table.Instance.GetCurrencyProp(currencyId)?.Icon);

    /// <summary>
    /// The row is found by chest and rank grade together, so a grade without a row gives "" even
    /// for a known chest.
    /// </summary>
    public static string GetChestCardIcon(int chestId, int rankGrade) =>
        RowIcon("skill_cards", Table.Instance.GetChestRankGradeProp(chestId, rankGrade)?.Icon);

    public static string GetPortraitPath(int portraitId) =>
        RowIcon("portrait", Table.Instance.GetRolePortraitProp(portraitId)?.PortraitPath);

    public static string GetRankGradeIcon(int rankGradeId) =>
        RowIcon("rank_grade", Table.Instance.GetRankGradeProp(rankGradeId)?.Icon);

    public static string GetMapIconBig(int levelId) =>
        RowIcon("map_icon_big", Table.Instance.GetLevelProp(levelId)?.MapIconBig);

    /// <summary>
    /// The stage's Icon is a string, so this calls the overload that takes a name, and an empty
    /// Icon gives "".
    /// </summary>
    public static string GetSkillCardIcon(int skillId) => GetSkillCardIcon(FirstStageOf(skillId)?.Icon);

    public static string GetPassiveSkillIcon(int skillId) => GetPassiveSkillIcon(FirstStageOf(skillId)?.Icon);

    /// <summary>
    /// Uses RowIcon directly, so an empty StrengthenIcon still gives a path, unlike an empty Icon
    /// in the two methods above.
    /// </summary>
    public static string GetSkillStrengthenIcon(int skillId) =>
        RowIcon("skill_strengthen", FirstStageOf(skillId)?.StrengthenIcon);

    /// <summary>The frames of an animated expression, in order.</summary>
    public static void GetBattleQuickChatExpressionRes(int expressionId, out List<string> res) =>
        res = Table
            .Instance.GetBattleQuickChatExpressionProp(expressionId)
            ?.Expression.Select(frame => $"{IconFolder}battle_quick_chat_expression/{frame.Res}")
            .ToList()
            ?? [];

    /// <summary>
    /// Pieces are resolved in steps: the pieces' row names a skill card, the call repeats for that
    /// card, and its skill's first stage gives the picture. A missing row on the way gives "". Only
    /// chests use rankGrade.
    /// </summary>
    public static string GetAssetIcon(AssetType type, int id, int rankGrade = 0) =>
        type switch
        {
            AssetType.Currency => Icon("currency", Table.Instance.GetCurrencyProp(id)?.Icon),
            AssetType.Hero => GetHeroIcon(Table.Instance.GetHeroProp(id)?.Icon),
            AssetType.SkillCard => Table.Instance.GetSkillCardProp(id) is { } card
                ? GetSkillCardIcon(card.SkillId)
                : "",
            AssetType.SkillCardPieces => Table.Instance.GetSkillCardPiecesProp(id) is { } pieces
                ? GetAssetIcon(AssetType.SkillCard, pieces.SkillCardId)
                : "",
            AssetType.Chest => Icon("chest", Table.Instance.GetChestRankGradeProp(id, rankGrade)?.Icon),
            _ => Unsupported(type),
        };

    /// <summary>An asset's picture in the shape of a card.</summary>
    /// <param name="param">A chest's rank grade.</param>
    public static string GetItemCardIcon(AssetType type, int id, int param = 0) =>
        type switch
        {
            AssetType.Currency => GetCurrencyCardIcon(id),
            AssetType.Chest => GetChestCardIcon(id, param),
            _ => GetAssetIcon(type, id),
        };

    /// <summary>
    /// The check for an empty name is the whole difference from RowIcon.
    /// </summary>
    private static string Icon(string folder, string? name) => string.IsNullOrEmpty(name) ? "" : RowIcon(folder, name);

    /// <summary>Only a missing row gives the empty text: an empty field of a row still names the folder's path.</summary>
    private static string RowIcon(string folder, string? field) =>
        field is null ? "" : $"{IconFolder}{folder}/{field}.png";

    /// <summary>
    /// Gives null without a log entry for an illegal id, a missing skill or a skill without stages;
    /// only a stage that is listed but has no row of its own is logged.
    /// </summary>
    private static SubSkillProp? FirstStageOf(int skillId)
    {
        if (
            !IsMultiStageSkillLegal(skillId)
            || Table.Instance.GetSkillProp(skillId) is not { MultiStageSkillArray: [var first, ..] }
        )
        {
            return null;
        }

        var stage = Table.Instance.GetSubSkillProp(first.SkillId);
        if (stage is null)
        {
            SLogger.ErrorFormat("subSkill is null, subSkillId = {0}", first.SkillId);
        }

        return stage;
    }
}
