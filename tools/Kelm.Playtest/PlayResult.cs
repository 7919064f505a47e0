using System.Text.Json.Serialization;

namespace Kelm.Playtest;

/// <summary>How a scenario went.</summary>
/// <param name="Failure">What stopped it, and where.</param>
/// <param name="Errors">The logged errors that it did not expect, each once.</param>
/// <param name="Remarks">
/// Faults of the look when a screenshot was due: texts cut off, crossed or showing a key, the world over the HUD, a model
/// over a later screen. They fail only the scenarios that ask for a clean look.
/// </param>
public sealed record PlayResult(
    string Scenario,
    string? Failure,
    IReadOnlyList<string> Errors,
    IReadOnlyList<string> Remarks,
    IReadOnlyList<string> Shots,
    double GameSeconds
)
{
    /// <summary>What the scenario measured, by name.</summary>
    [JsonExtensionData]
    public Dictionary<string, object> Figures { get; init; } = [];

    public bool Passed => Failure is null && Errors.Count == 0;

    public override string ToString() =>
        string.Join(
            Environment.NewLine,
            [
                .. Shots,
                .. Figures.Select(figure => $"{figure.Key}: {figure.Value}"),
                .. Remarks.Select(remark => $"remark: {remark}"),
                .. Errors,
                Passed
                    ? $"{Scenario}: passed in {GameSeconds:0} s of game time"
                    : $"{Scenario}: FAILED: {Failure ?? "errors were logged"}",
            ]
        );
}
