using Kelm.LocalServer;
using Kelm.Transport;
using ProtoComm;

namespace Kelm.Playtest;

/// <summary>
/// A search on a server whose every arena is in use: one that began while there was room ends as its match is refused,
/// and the next is refused at once, each with the word that says why.
/// </summary>
internal sealed class ArenasBusyScenario : Scenario
{
    private readonly FullReferee mReferee = new();

    protected override PlayOptions Configure(PlayOptions options) =>
        options with
        {
            Server = options.Server with { Referee = mReferee },
        };

    protected override void Play(GameDriver game)
    {
        game.SignIn();
        var busy = LanMgr.Instance.Format("error_battle_full");
        game.Tap("btnMatch");
        game.WaitUntil(() => PlayerSystem.Instance.MatchSystem?.IsMatching == true, "the search has begun", 5);
        mReferee.HoldTheArena();
        game.WaitForText(busy, 60);
        game.Shot("refused-match");
        game.WaitUntil(() => PlayerSystem.Instance.MatchSystem?.IsMatching == false, "the search has ended", 5);
        game.Expect(!game.IsOpen(EViewType.ViewMatchSucessCountdown), "no match is found");

        game.WaitUntil(() => game.CountText(busy) == 0, "the notice goes", 10);
        game.Tap("btnMatch");
        game.WaitForText(busy);
        game.Shot("refused-search");
        game.Expect(PlayerSystem.Instance.MatchSystem?.IsMatching == false, "no search begins");
        game.ExpectCleanLook();
    }

    /// <summary>
    /// Has one arena, which a battle of the game's own user takes once the first search has begun: the match that the
    /// search would open finds no thread to replay it, and nor does any search after it, as no other user's battle
    /// may end to free one for it.
    /// </summary>
    private sealed class FullReferee : IReferee
    {
        private readonly Arenas mArenas = new(1, ServerRules.ArenaShares);

        public Arenas? Arenas => mArenas;

        // The game's links in memory name no user, as the system names none.
        public void HoldTheArena() => mArenas.Take([SharePolicy.Key(null)], DateTimeOffset.MaxValue);

        public IBattleCourse Follow(MatchInfo match) =>
            throw new InvalidOperationException("No battle opens on a server with no room.");
    }
}
