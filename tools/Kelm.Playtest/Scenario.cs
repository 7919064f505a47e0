using System.Diagnostics;
using System.Text.Json;

namespace Kelm.Playtest;

/// <summary>A walk through the game. It is found by its class: <c>SignInScenario</c> is "sign-in".</summary>
public abstract class Scenario
{
    public static IReadOnlyList<Scenario> All =>
        [
            .. typeof(Scenario)
                .Assembly.GetTypes()
                .Where(type => type.IsSubclassOf(typeof(Scenario)) && !type.IsAbstract)
                .Select(Activator.CreateInstance)
                .OfType<Scenario>()
                .OrderBy(scenario => scenario.Name),
        ];

    public string Name => JsonNamingPolicy.KebabCaseLower.ConvertName(GetType().Name.Replace(nameof(Scenario), ""));

    /// <summary>False for one that needs a second process, or that is too long for every test run.</summary>
    public virtual bool RunsWithTests => true;

    public static Scenario? Find(string name) => All.FirstOrDefault(scenario => scenario.Name == name);

    /// <summary>Starts the game, plays and quits.</summary>
    public PlayResult Run(PlayOptions options)
    {
        var game = new GameDriver(Configure(options));
        string? failure = null;
        using (game)
        {
            try
            {
                Play(game);
            }
            catch (Exception error)
            {
                failure = error is PlayException ? $"{error.Message} {PlaceOf(error)}" : error.ToString();
                // A scenario that went on without the driver's game, once it had quit, has no picture of it to show.
                if (game.IsRunning)
                {
                    game.Shot("failure", settleSeconds: 0);
                }
            }
        }
        return new(Name, failure, game.UnexpectedErrors, game.Remarks, game.Shots, game.Seconds)
        {
            Figures = new(game.Figures),
        };
    }

    protected virtual PlayOptions Configure(PlayOptions options) => options;

    /// <param name="game">Has not run a frame yet.</param>
    protected abstract void Play(GameDriver game);

    private static string PlaceOf(Exception error) =>
        string.Concat(
            from frame in new StackTrace(error, fNeedFileInfo: true).GetFrames()
            where frame.GetMethod()?.DeclaringType?.IsSubclassOf(typeof(Scenario)) == true
            select $"({Path.GetFileName(frame.GetFileName())}:{frame.GetFileLineNumber()})"
        );
}
