namespace Kelm.Game;

/// <summary>The bundle of the in-game console, in builds that have one.</summary>
public sealed class GameConsoleRes() : StandaloneRes(sConsoleBundlePath)
{
    private const string sConsoleBundlePath = "res/console/game_console.ab";
}
