namespace Kelm.Battle.Tests;

public sealed class MapTests
{
    [Fact]
    public void A_team_may_have_as_many_heroes_as_the_first_faction_has_starts_of_every_kind()
    {
        // Three hero starts and a base on each half.
        using var battle = new Arena().Start();

        Assert.Equal(4, GameWorld.Instance.Map.GetMaxHeroBornItemCount());
    }
}
