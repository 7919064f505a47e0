/*
 * Checks that an invade group marker does not pile up loads: setting the same sign twice and then
 * a missing one leaves a single load of the first, until Reset gives it back.
 */
namespace Kelm.Client.Tests;

public sealed class InvadeGroupIndicatorTests
{
    private const string Sign = "/res/ui/texture/skill_indicator/bg01.png";

    [Fact]
    public void A_marker_holds_one_load_of_its_sign_until_it_is_reset()
    {
        using var stage = new SceneStage();
        var marker = new InvadeGroupIndicator();
        marker.Init();

        marker.SetGroupSign(Sign);
        marker.SetGroupSign(Sign);
        var errors = SceneStage.ErrorsOf(() => marker.SetGroupSign("/res/none.png"));

        Assert.Contains("load group sign failed - /res/none.png", string.Concat(errors));
        Assert.Equal((1, 1), (LoadsOf(Sign), LoadsOf("invade_group.prefab")));
        marker.Reset();
        Assert.Equal(0, LoadsOf(Sign));
    }

    /// <summary>
    /// Matches the end of the path, so a prefab can be named without its folder, and adds up the
    /// loads of each match.
    /// </summary>
    private static int LoadsOf(string pathEnd) =>
        ResMgr
            .Instance.OutstandingLoads.Where(load => load.Key.EndsWith(pathEnd, StringComparison.Ordinal))
            .Sum(load => load.Value);
}
