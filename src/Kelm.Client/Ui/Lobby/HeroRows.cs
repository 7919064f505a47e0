namespace Kelm.Game;

/// <summary>What the lobby's screens read from a hero's row alike.</summary>
public static class HeroRows
{
    private static readonly HeroType[] TaggedTypes = [HeroType.Tank, HeroType.Assist, HeroType.Output];

    /// <summary>A missing row is logged.</summary>
    public static HeroProp? Find(int heroId)
    {
        var hero = Table.Instance.GetHeroProp(heroId);
        if (hero is null)
        {
            SLogger.ErrorFormat("HeroProp is null, heroId = {0}", heroId);
        }

        return hero;
    }

    /// <summary>Shows one of the tank, support and damage tags; a hero of any other or of a mixed type has none.</summary>
    public static void ShowRoleTag(IEnumerable<Image> tags, HeroType heroType)
    {
        foreach (var (tag, type) in tags.Zip(TaggedTypes))
        {
            UIUtils.SetActive(tag, type == heroType);
        }
    }
}
