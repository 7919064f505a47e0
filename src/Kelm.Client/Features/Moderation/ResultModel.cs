using System.Text.Json.Serialization;

namespace Kelm.Game;

/// <summary>The moderation service's verdict.</summary>
/// <param name="resultStr">The text with the flagged words masked.</param>
/// <param name="result">0 when the text passed.</param>
public sealed record ResultModel(string? resultStr, int result, List<ResultModel.Tag> tags, List<string>? wordlist)
    : JsonRecord
{
    /// <summary>Left 0: the service's own code is the check's <see cref="TextCheckerResult.Code"/>.</summary>
    [JsonPropertyOrder(-1)]
    public int errorCode { get; init; }

    /// <summary>A category of flagged words.</summary>
    public sealed record Tag(int tag, int level, List<SubTag> subTags) : JsonRecord;

    /// <summary>The flagged words of one sub-category.</summary>
    public sealed record SubTag(int subtag, List<string> wordlist) : JsonRecord;
}
