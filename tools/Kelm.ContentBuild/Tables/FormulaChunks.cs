/*
 * Gathers the formula texts of three table columns into Lua source, one asset per column. Write
 * takes the columns in turn through one Lua state. For each row, Translate lets only known tokens
 * pass and writes constants as numbers, then Compiling has Lua parse the finished entry before it
 * joins the chunk. Lua only compiles here and runs no formula.
 */
using System.Text;
using System.Text.RegularExpressions;
using Google.Protobuf;
using Kelm.Data;
using KeraLua;
using RES;

namespace Kelm.ContentBuild;

/// <summary>
/// Turns the formula columns into the Lua chunks that a battle loads. A formula is one expression over the battle's
/// context: anything else, and anything whose result could differ between machines, is refused.
/// </summary>
internal sealed partial class FormulaChunks(BuildContext context, TableSet tables)
{
    private static readonly string[] UnitMembers =
    [
        ".Health",
        ".CurHealth",
        ".Attack",
        ".MagicAttack",
        ".Defence",
        ".MoveSpeed",
        ".AttackSpeed",
        ".EnergyMax",
        ".EnergyRecoverySpeed",
        ".ViewRange",
        ".Level",
        ".Crystal",
        ".Damage",
        ".RecordDamage",
        ":GetStorageValue(",
    ];

    private static readonly string[] ContextMembers =
    [
        ".Damage",
        ".TargetCount",
        ":Distance(",
        ":Rand(",
        ":TargetStateLayer(",
        ":TargetExistState(",
        ":TriggerStateLayer(",
        ":TriggerExistState(",
        ":SelfStateLayer(",
        ":SelfExistState(",
    ];

    private static readonly string[] Units =
    [
        "trigger",
        "target",
        "self",
        "local_var.Trigger",
        "local_var.Target",
        "local_var.Self",
    ];

    /// <summary>
    /// Token takes a bracket that directly follows a word as part of that word, so "not(x)" yields
    /// "not(", which needs an entry beside "not".
    /// </summary>
    private static readonly HashSet<string> Vocabulary =
    [
        .. "+ - * / // % < > <= >= == ~= ( ) , and or not and( or( not( true false".Split(' '),
        .. Units.SelectMany(unit => UnitMembers.Select(member => unit + member)),
        .. ContextMembers.Select(member => "local_var" + member),
    ];

    /// <summary>
    /// Constants go into the formula as bracketed numbers, so a negative one stays a single
    /// operand: with X = -3, "5 -X" becomes "5 -(-3)", where "5 --3" would start a Lua comment.
    /// </summary>
    private readonly Calculator mCalculator = new(context.Constants);

    public void Write()
    {
        using var lua = new Lua(openLibs: false);
        Write<SkillEffectProp>(lua, "formula");
        Write<DamageChangeStatusEffectProp>(lua, "total_value");
        Write<DamageChangeStatusEffectProp>(lua, "change_value");
    }

    private void Write<T>(Lua lua, string column)
        where T : IMessage, new()
    {
        var schema = TableSet.SchemaOf<T>();
        var name = $"{schema.Name}_{column}";
        var chunk = new StringBuilder($"{name} = {{\n");
        foreach (var row in tables.Messages(schema))
        {
            if (schema.Row.Fields[column].Accessor.GetValue(row) is not string { Length: > 0 } text)
            {
                continue;
            }

            var formula = new ScalarNode(tables.At(row, column), text);
            var id = schema.Keys[0].Accessor.GetValue(row);
            // The entry is translated and compiled before Append runs, so a formula that fails
            // leaves nothing half written in the chunk.
            context.Guard(() =>
                chunk.Append(Compiling(lua, formula, $"  _{id} = function() return {Translate(formula)} end,\n"))
            );
        }

        var bytes = Encoding.UTF8.GetBytes(chunk.Append("}\n").ToString());
        context.Assets.Add($"{Table.DefaultFolder}{name}.bytes", bytes, context.Sources.At(TableReader.Folders[0]));
    }

    /// <summary>The formula with its constants written out.</summary>
    private string Translate(ScalarNode formula) =>
        Token()
            .Replace(formula.Text.ReplaceLineEndings(" "), match => match.Value switch
                {
                    var token when char.IsAsciiDigit(token[0]) || Vocabulary.Contains(token) => token,
                    var token when context.Constants.ContainsKey(token) =>
                        $"({mCalculator.Number(formula with { Text = token })})",
                    var token => throw formula.Fail($"a formula cannot use '{token.TrimEnd('(')}'{HintFor(token)}"),
                });

    private static string HintFor(string token) =>
        token.EndsWith('(') ? " as a function"
        : Vocabulary.Contains(token + '(') ? " without its arguments"
        : "";

    private static string Compiling(Lua lua, Node formula, string entry)
    {
        // An entry such as "_12001 = function() ... end," is no statement by itself, so it is
        // parsed inside a returned table. On failure the message is on top of the stack and must
        // be read before SetTop clears it.
        var error = lua.LoadString($"return {{{entry}}}", "=formula") == LuaStatus.OK ? null : lua.ToString(-1);
        lua.SetTop(0);
        return error is null ? entry : throw formula.Fail($"the formula does not compile: {error}");
    }

    /// <summary>
    /// "--", "&lt;&lt;" and "&gt;&gt;" are matched whole so that they are refused; as two single
    /// characters each would pass, since "-", "&lt;" and "&gt;" are in the vocabulary. The final \S
    /// catches stray characters such as quotes and braces, which would otherwise slip through
    /// unreplaced.
    /// </summary>
    [GeneratedRegex(@"[0-9]+(\.[0-9]+)?|[A-Za-z_]\w*([.:]\w+)*\(?|--|//|<<|>>|[<>=~]=|\S")]
    private static partial Regex Token();
}
