using Kelm.Playtest;
using Cmd = ProtoPkg.CSBody.CsBodyOneofCase;

namespace Kelm.Client.Tests;

/// <summary>A request that the player was told had failed, whatever the server and the network do with it later.</summary>
public sealed class WithdrawnRequestTests : IDisposable
{
    private readonly GameDriver mGame;
    private readonly List<Cmd> mHeard = [];

    public WithdrawnRequestTests()
    {
        mGame = new(new());
        MsgHandler.Instance.RegisterHandleMsgCallBack(Hear);
    }

    private int GamePort => mGame.Local.Server.GamePort;

    [Fact]
    public void A_search_that_the_player_was_told_had_failed_brings_no_battle_once_the_connection_is_back()
    {
        mGame.SignIn();
        mGame.WaitForScreen(EViewType.ViewMainInterface);
        // The request waits for a link that the network gives back only after the player was told: then it reaches the
        // server all the same, which starts the search.
        var network = mGame.Local.Network;
        network.IsUnreachable = true;
        network.Cut(GamePort);

        mGame.Do(PrepareBattleMgr.Instance.StartBattle);
        mGame.WaitForText(LanMgr.Instance.Format("net_no_reply"), 15);
        network.IsUnreachable = false;
        // Well past the server's wait for others before it fills a match with robots.
        mGame.Wait(15);

        Assert.DoesNotContain(Cmd.MakeMatchNtf, mHeard);
        Assert.Equal(EBattleState.Non, MatchBattleSystem.Instance.State);
        Assert.False(PlayerSystem.Instance.MatchSystem?.IsMatching);
        Assert.False(mGame.IsOpen(EViewType.ViewNetConnectDialog));
        // The player can search again, and this time finds a battle.
        mGame.Do(PrepareBattleMgr.Instance.StartBattle);
        mGame.WaitUntil(() => MatchBattleSystem.Instance.MatchInfo is not null, "the match", 30);
        mGame.ExpectNoErrors();
    }

    public void Dispose()
    {
        MsgHandler.Instance.UnregisterHandleMsgCallBack(Hear);
        mGame.Dispose();
    }

    private void Hear(Cmd cmd, RetErrorCode result) => mHeard.Add(cmd);
}
