/*
 * Loads the server's own settings from YAML files embedded in the assembly and checks them against
 * the game tables. Load reads one file for each part of the record through Read, which turns a
 * missing or malformed file into an InvalidDataException. FindProblems is a separate step that
 * throws nothing for a mismatch: it returns a line of text for each kind of gap, built mostly by
 * Missing, and an empty list when everything fits.
 */
using YamlDotNet.Core;
using YamlDotNet.Serialization;

namespace Kelm.LocalServer;

/// <summary>The numbers and texts that only the server knows: the files of <c>content/server</c>.</summary>
public sealed record ServerContent(
    NewPlayerContent NewPlayer,
    MatchContent Matches,
    RobotContent Robots,
    Dictionary<int, QuestCondition> Quests,
    MessageContent Messages
)
{
    /// <summary>
    /// Duplicate key checking makes a key written twice fail the load, where one entry could
    /// otherwise silently replace the other.
    /// </summary>
    private static readonly IDeserializer Yaml = new DeserializerBuilder()
        .WithNamingConvention(UnderscoredNames.Instance)
        .WithEnumNamingConvention(UnderscoredNames.Instance)
        .WithDuplicateKeyChecking()
        .Build();

    /// <summary>Reads the files that were built into this assembly.</summary>
    public static ServerContent Load() =>
        new(
            Read<NewPlayerContent>("new_player.yaml"),
            Read<MatchContent>("matches.yaml"),
            Read<RobotContent>("robots.yaml"),
            Read<Dictionary<int, QuestCondition>>("quests.yaml"),
            Read<MessageContent>("messages.yaml")
        );

    /// <summary>Lists where this content and the tables do not fit together.</summary>
    public IEnumerable<string> FindProblems(Table tables)
    {
        var assets = NewPlayer
            .Assets.Concat(Messages.OperatorMails.SelectMany(mail => mail.Assets))
            .Concat(Messages.SurveyAwards.Values.SelectMany(award => award));
        // Assets are checked by type, each against its own table; a type not asked for below, such
        // as Currency, goes unchecked.
        IEnumerable<int> Ids(AssetType type) => assets.Where(a => a.AssetType == type).Select(a => a.AssetId);
        var models = Robots.Tiers.SelectMany(tier => new[] { tier.AllyAiLevel, tier.EnemyAiLevel, tier.AiModule });
        var surveyAwards = tables.m_SurveyProp.Values.Select(survey => survey.AwardId);

        // The list is built in full here, so the lazy queries above run during this call. Quests
        // are compared in both directions: a condition needs a quest row, and a quest row needs a
        // condition.
        return
        [
            .. Missing("location_prop row", [NewPlayer.Country], tables.m_LocationProp.Keys),
            .. Missing("hero_prop row", Ids(AssetType.Hero), tables.m_HeroProp.Keys),
            .. Missing("skill_card row", Ids(AssetType.SkillCard), tables.m_SkillCardProp.Keys),
            .. Missing("skill_card_pieces row", Ids(AssetType.SkillCardPieces), tables.m_SkillCardPiecesProp.Keys),
            .. Missing("chest row", Ids(AssetType.Chest).Concat(Matches.ChestCycle), tables.m_ChestProp.Keys),
            .. Missing("ai_model_prop row", models, tables.m_AiModelProp.Keys),
            .. Missing("quest row", Quests.Keys, tables.m_QuestProp.Keys),
            .. Missing("condition for quest", tables.m_QuestProp.Keys, Quests.Keys),
            .. Missing("survey award", surveyAwards, Messages.SurveyAwards.Keys),
            .. Messages
                .OperatorMails.Where(mail => mail.Assets.Count > ContentBounds.MailAttachments)
                .Select(mail =>
                    $"operator mail {mail.Id} has {mail.Assets.Count} assets, past the {ContentBounds.MailAttachments} a mail shows"
                ),
        ];
    }

    /// <summary>
    /// Except also drops duplicates, so needed 5, 5, 7 against present 7 gives one message that
    /// names 5 once; nothing missing gives no message at all.
    /// </summary>
    private static IEnumerable<string> Missing<TKey>(
        string what,
        IEnumerable<TKey> needed,
        IEnumerable<TKey> present
    ) => needed.Except(present).ToList() is [_, ..] keys ? [$"no {what} {string.Join(", ", keys)}"] : [];

    private static T Read<T>(string name)
    {
        var stream = typeof(ServerContent).Assembly.GetManifestResourceStream(name);
        using var reader = new StreamReader(
            stream ?? throw new InvalidDataException($"content/server/{name} is missing")
        );
        try
        {
            return Yaml.Deserialize<T>(reader);
        }
        catch (YamlException error)
        {
            // The reader often wraps the real failure, so the message comes from the inner
            // exception while the line number comes from the outer one.
            var cause = error.InnerException ?? error;
            throw new InvalidDataException($"content/server/{name}:{error.Start.Line}: {cause.Message}", error);
        }
    }
}
