/*
 * Signs in as Bob, searches for a match unless a battle is already on, and fights it to its end
 * with the help of DuelScenario, printing a line at each stage. The order of the last two steps
 * matters: the hashes are on disk before the outcome is printed, so whoever reads that line can
 * open the file.
 */
namespace Kelm.Playtest;

/// <summary>The other player of <see cref="DuelScenario"/>, which starts it and reads what it prints.</summary>
internal sealed class DuelGuestScenario : Scenario
{
    public const string Searching = "searching";
    public const string Fighting = "fighting";
    public const string Outcome = "outcome: ";

    public override bool RunsWithTests => false;

    protected override void Play(GameDriver game)
    {
        game.SignIn("Bob", seconds: DuelScenario.Patience);
        var witness = new BattleWitness();
        // When signed in to a running battle it goes straight to the fight, and no searching line
        // is printed.
        if (!LoginSystem.Instance.IsInBattle())
        {
            game.Tap("btnMatch");
            Console.WriteLine(Searching);
        }
        DuelScenario.WaitForFight(game);
        Console.WriteLine(Fighting);
        var outcome = DuelScenario.Finish(game, witness);
        witness.Hashes.Save(Path.Combine(game.Profile, DuelScenario.HashesFile));
        Console.WriteLine(Outcome + outcome);
    }
}
