/*
 * Turns the service's JSON answer into a TextCheckerResult: ReadAnswer walks the tree, and the
 * helpers below either default a missing value or throw, which ReadAnswer turns into
 * MalformedAnswer.
 */
using System.Text.Json;
using System.Text.Json.Nodes;

namespace Kelm.Game;

public sealed partial class TextChecker
{
    private static TextCheckerResult ReadAnswer(string json)
    {
        try
        {
            var answer = Required(JsonNode.Parse(json)).AsObject();
            var (code, message) = ((int?)answer["errorCode"] ?? 0, (string?)answer["errorMessage"]);
            if (code != 0)
            {
                return new(code, message);
            }

            // Without a textSpam object the model is an empty one with result 0, so code 0 still
            // carries a model.
            var model = answer["textSpam"] is JsonObject verdict
                ? new ResultModel(
                    (string?)verdict["content"],
                    (int?)verdict["result"] ?? 0,
                    ReadList(verdict["tags"], ReadTag),
                    ReadWords(verdict)
                )
                : new(null, 0, [], null);
            return new(code, model.resultStr ?? message, model);
        }
        catch (Exception error)
            when (error is JsonException or InvalidOperationException or FormatException or ArgumentException)
        {
            // Wrong node kinds, numbers that don't fit an int and duplicate keys land here too, so
            // one bad tag discards the whole verdict.
            return new(MalformedAnswer, error.Message);
        }
    }

    private static ResultModel.Tag ReadTag(JsonNode tag) =>
        new(
            (int)Required(tag["tag"]),
            (int)Required(tag["level"]),
            ReadList(tag["subTags"], sub => new ResultModel.SubTag((int?)sub["subTag"] ?? 0, ReadWords(sub)))
        );

    private static List<string> ReadWords(JsonNode owner) => ReadList(owner["wordList"], word => word.ToString());

    /// <summary>
    /// An absent array gives an empty list, but a null element throws; the list is filled here, so
    /// that happens inside ReadAnswer's try.
    /// </summary>
    private static List<T> ReadList<T>(JsonNode? array, Func<JsonNode, T> read) =>
        [.. array?.AsArray().Select(Required).Select(read) ?? []];

    private static JsonNode Required(JsonNode? node) => node ?? throw new JsonException("A value is missing.");
}
