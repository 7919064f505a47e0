using Kelm.Data;

namespace Kelm.ContentBuild;

/// <summary>Builds every table file and the formula chunks from the YAML rows, and checks the rows.</summary>
internal sealed class TableStep : IBuildStep
{
    public void Run(BuildContext context)
    {
        var tables = new TableSet(context);
        var reader = new TableReader(context, tables);
        reader.ReadAll();

        // An empty table is written too: the game reports a missing file.
        foreach (var schema in TableSet.Schemas.Values)
        {
            var bytes = schema.Serialize(tables.Messages(schema));
            context.Assets.Add(
                Table.DefaultFolder + schema.FileName,
                bytes,
                context.Sources.At(TableReader.Folders[0])
            );
        }
        new FormulaChunks(context, tables).Write();

        SkillRules.Check(tables);
        EffectRules.Check(tables);
        LaunchRules.Check(tables);
        UnitRules.Check(tables);
        LoadoutRules.Check(tables);
        LevelRules.Check(tables);
        WaveRules.Check(tables);
        MapRules.Check(tables);
        PresentationRules.Check(tables);
        LobbyRules.Check(tables);
        TutorialRules.Check(tables);
    }
}
