/*
 * Keeps one row for each team-mate in a dictionary under the entity id. The view adds rows when
 * the team is created, then looks them up by id to pass on changes, and Find gives null for an id
 * that has no row.
 */
namespace Kelm.Game;

/// <summary>The list of the player's team-mates, by entity id.</summary>
public sealed class SubViewBattlePartnerInfo
{
    private readonly Dictionary<int, BattlePartnerItem> mPartnerDic = [];

    public BattlePartnerItem? Find(int eid) => mPartnerDic.GetValueOrDefault(eid);

    public void AddPartnerItem(ViewBase view, RectTransform parent, EntityInfo? hero)
    {
        if (hero?.HeroInfo is null)
        {
            SLogger.Error("EntityInfo is null");
            return;
        }
        if (mPartnerDic.ContainsKey(hero.Eid))
        {
            SLogger.ErrorFormat("battle_partner_item already exist, eid:{0}", hero.Eid);
            return;
        }
        var item = new BattlePartnerItem(hero.Eid, hero.HeroInfo);
        // Only a row whose script was set up enters the dictionary; a failed one is released here,
        // since Release below would not reach it.
        if (item.InitScript(view, ESubItemType.BattlePartnerItem, parent))
        {
            mPartnerDic.Add(hero.Eid, item);
        }
        else
        {
            item.Release();
        }
    }

    public void Release()
    {
        foreach (var item in mPartnerDic.Values)
        {
            item.Release();
        }

        mPartnerDic.Clear();
    }
}
