namespace Kelm.Playtest;

/// <summary>
/// The player of <see cref="ComebackScenario"/> whose server is killed under it in the lobby. The game sees its
/// server's end and says that the connection is lost, without waiting for relinks that cannot succeed.
/// </summary>
internal sealed class ServerLossGuestScenario : ComebackPlayerScenario
{
    public const string Ready = "ready";
    public const string Offered = "offered to sign in again";

    /// <summary>Seconds, most of them for the shot on a busy machine: the game says so within one or two.</summary>
    internal const double Patience = 30;

    protected override void Play(GameDriver game)
    {
        game.SignIn("Ann", seconds: DuelScenario.Patience);
        Console.WriteLine(Ready);
        game.WaitForScreen(EViewType.ViewNetConnectDialog, Patience);
        game.Shot("lost");
        Console.WriteLine(Offered);
    }
}
