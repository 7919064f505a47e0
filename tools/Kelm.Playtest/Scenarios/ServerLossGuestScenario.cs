namespace Kelm.Playtest;

/// <summary>
/// The player of <see cref="ComebackScenario"/> whose server is killed under it in the lobby. The game tries to relink
/// for two minutes before it offers to reconnect; the short form waits only for the trying.
/// </summary>
internal sealed class ServerLossGuestScenario : ComebackPlayerScenario
{
    public const string Ready = "ready";
    public const string Offered = "offered to reconnect";

    /// <summary>The game tries to relink for a while before it asks.</summary>
    internal const double Patience = 150;

    protected override void Play(GameDriver game)
    {
        game.SignIn("Ann");
        Console.WriteLine(Ready);
        game.WaitForScreen(
            game.Options.IsShort ? EViewType.ViewNetConnectTips : EViewType.ViewNetConnectDialog,
            Patience
        );
        game.Shot("reconnect");
        Console.WriteLine(Offered);
    }
}
