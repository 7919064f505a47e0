namespace Kelm.Game;

/// <summary>The outcome of one check. Code 0 comes with a verdict; any other code means that there is none.</summary>
public sealed record TextCheckerResult(int Code, string? Message, ResultModel? model = null) : JsonRecord;
