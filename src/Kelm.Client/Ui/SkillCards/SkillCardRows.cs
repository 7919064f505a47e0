namespace Kelm.Game;

/// <summary>What the card screens read from the tables and the player's collection alike.</summary>
public static class SkillCardRows
{
    /// <summary>A level row's health and attack are in hundredths of a point.</summary>
    public const int UnitsPerPoint = 100;

    public static int MaxLevel => Option(SkillCardOptionType.MaxLevel);
    public static int MaxHp => Option(SkillCardOptionType.MaxHp);
    public static int MaxAtk => Option(SkillCardOptionType.MaxAtk);

    public static int PiecesHeld(int cardId) => PrepareBattleMgr.Instance.GetSkillCardPiecesInfo(cardId)?.Count ?? 0;

    /// <summary>The price of going up from a level. The top level needs none; any other gap is logged.</summary>
    public static SkillCardUpgradeCost? UpgradeCost(int cardId, int level)
    {
        if (Table.Instance.GetSkillCardLevel(cardId, level) is not { } row)
        {
            SLogger.ErrorFormat("skillCardLevel is null, skillCardId = {0}", cardId);
            return null;
        }
        var cost = Table.Instance.GetSkillCardUpgradeCost(row.CostId);
        if (cost is null && level < MaxLevel)
        {
            SLogger.ErrorFormat("SkillCardUpgradeCost is null, costId = {0}", row.CostId);
        }

        return cost;
    }

    public static bool HasPiecesFor(int cardId, int level) =>
        UpgradeCost(cardId, level) is { } cost && PiecesHeld(cardId) >= cost.CostPieceNum;

    public static string Picture(SkillProp skill) =>
        skill.SkillShowPic.Length == 0 ? "" : $"/res/ui/icon/skill_simple_pic/{skill.SkillShowPic}.png";

    public static string CooldownText(SkillProp skill) => LanMgr.Instance.Format("skill_cd", skill.Cooldown / 1000f);

    /// <summary>Shows the one tag of a card's type, from a list that starts with the damage tag.</summary>
    public static void ShowTypeTag(List<SceneObject> tags, SkillCardType type)
    {
        foreach (var (i, tag) in tags.Index())
        {
            tag.SetActive(i == type - SkillCardType.Damage);
        }
    }

    /// <summary>The fill of a bar; one without a length is full.</summary>
    public static float Share(float value, float whole) => whole > 0 ? Math.Clamp(value / whole, 0, 1) : 1;

    private static int Option(SkillCardOptionType key) => Table.Instance.GetSkillCardOption(key)?.Value ?? 0;
}
