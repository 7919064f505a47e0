namespace Kelm.ContentBuild;

/// <summary>One node of an effect, with what it inherits from the groups around it.</summary>
/// <param name="Path">From the effect's root.</param>
/// <param name="Stem">What the paths of its own assets begin with.</param>
internal sealed record EffectPart(MapNode Source, string? Kind, string Path, string Stem, bool Loops, float Delay);
