/*
 * Keeps, for three table columns, a map from row id to a Lua function reference, and runs those
 * functions in one FormulaSandbox. Init creates the sandbox and LoadAll fills the maps from the
 * formula files; the Cal methods then go through Evaluate. The references belong to the sandbox
 * that gave them, so maps and sandbox are discarded together. Formulas take their input from
 * LuaLocalVar.LocalVar, not from arguments.
 */
namespace Kelm.Battle;

/// <summary>Loads the battle's formula files and evaluates a row's formula by the row's id.</summary>
public sealed class BattleLuaMgr : Singleton<BattleLuaMgr>
{
    private readonly FormulaColumn mDamageChangeStatusEffectProp_total_value = new(
        "damage_change_status_effect_prop_total_value"
    );
    private readonly FormulaColumn mDamageChangeStatusEffectProp_change_value = new(
        "damage_change_status_effect_prop_change_value"
    );
    private readonly FormulaColumn mSkillEffectProp_formula = new("skill_effect_prop_formula");
    private FormulaSandbox? mLuaEnv;

    /// <summary>False when formulas that the tables use cannot be loaded: this client would play another battle.</summary>
    public bool Init()
    {
        // Lets Init be repeated: the earlier interpreter is disposed and its references are
        // dropped before new ones are made.
        Release();
        mLuaEnv = new FormulaSandbox(LuaLocalVar.LocalVar);
        return LoadAll(mLuaEnv);
    }

    public void Release()
    {
        UnloadAll();
        mLuaEnv?.Dispose();
        mLuaEnv = null;
        LuaLocalVar.LocalVar.Clear();
    }

    public int CalSkillEffectPropformulaExpression(int id) => Evaluate(mSkillEffectProp_formula, id);

    public int CalDamageChangeStatusEffectProptotal_valueExpression(int id) =>
        Evaluate(mDamageChangeStatusEffectProp_total_value, id);

    public int CalDamageChangeStatusEffectPropchange_valueExpression(int id) =>
        Evaluate(mDamageChangeStatusEffectProp_change_value, id);

    private bool LoadAll(FormulaSandbox lua)
    {
        var statuses = Table.Instance.m_DamageChangeStatusEffectProp;
        var effects = Table.Instance.m_SkillEffectProp;
        // The three results are kept apart instead of chained, so one failed file does not stop
        // the others from loading.
        var totals = Load(lua, mDamageChangeStatusEffectProp_total_value, statuses.Keys);
        var changes = Load(lua, mDamageChangeStatusEffectProp_change_value, statuses.Keys);
        var formulas = Load(lua, mSkillEffectProp_formula, effects.Keys);
        // A failed file is accepted if no row needs it: without the skill effect file, a single
        // row with UseFormula makes the result false.
        return (totals || statuses.Values.All(row => row.TotalValue.Length == 0))
            && (changes || statuses.Values.All(row => row.ChangeValue.Length == 0))
            && (formulas || effects.Values.All(row => !row.UseFormula));
    }

    private void UnloadAll()
    {
        mDamageChangeStatusEffectProp_total_value.Functions.Clear();
        mDamageChangeStatusEffectProp_change_value.Functions.Clear();
        mSkillEffectProp_formula.Functions.Clear();
    }

    private static bool Load(FormulaSandbox lua, FormulaColumn column, IEnumerable<int> rowIds)
    {
        var path = $"/res/data/excel_data/{column.Name}.bytes";
        var text = BattleRes.LoadText(path);
        // Released before the checks, so that the early returns below need no clean-up of their
        // own.
        Table.Instance.ReleaseResource(path);
        if (string.IsNullOrEmpty(text))
        {
            // Not logged here, because LoadAll decides whether the absence matters.
            return false;
        }
        // Running the chunk defines a global table named after the column, in which row 12 has its
        // function under _12.
        if (lua.RunChunk(text) is { } error)
        {
            SLogger.ErrorFormat("Formula file {0} failed: {1}", path, error);
            return false;
        }
        if (!lua.HasTable(column.Name))
        {
            SLogger.ErrorFormat("未找到表:{0}", column.Name);
            return false;
        }
        foreach (var id in rowIds)
        {
            if (lua.FindFunction(column.Name, $"_{id}") is { } function)
            {
                column.Functions[id] = function;
            }
        }
        return true;
    }

    private int Evaluate(FormulaColumn column, int id)
    {
        // A row without a function yields 0 without a log entry, as does a call before Init or
        // after Release.
        if (mLuaEnv is null || !column.Functions.TryGetValue(id, out var function))
        {
            return 0;
        }
        // On an error the sandbox has set the value to 0, so both outcomes share the return below.
        if (mLuaEnv.Evaluate(function, out var value) is { } error)
        {
            SLogger.ErrorFormat("Formula {0} of {1} failed: {2}", id, column.Name, error);
        }
        return value;
    }

    /// <summary>One formula column: the name of its file and of its global table, and its functions by row id.</summary>
    private sealed record FormulaColumn(string Name)
    {
        public Dictionary<int, int> Functions { get; } = [];
    }
}
