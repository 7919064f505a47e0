/*
 * Builds the list of what formulas can read, set or call, which FormulaSandbox exposes to Lua. A
 * member's position in the array is its number: the sandbox sends owner, name and kind to its init
 * code as text, in array order, and Lua calls back with the number to run that member's Push. The
 * Push delegates capture the context and its slots, so they see the values of the moment. An
 * exception thrown in Push reaches the formula as a Lua error.
 */
using KeraLua;

namespace Kelm.Battle;

/// <summary>Everything that a formula may reach, by name. A member pushes exactly one result.</summary>
internal static class FormulaMembers
{
    /// <summary>
    /// The numeric values cross into Lua: the init code takes 0 as a property, 1 as a setter and
    /// the rest as methods, so the order here must match it.
    /// </summary>
    public enum Kind
    {
        Property,
        Setter,
        Method,
    }

    /// <summary>Lua calls a member as (member number, first argument, second argument).</summary>
    public sealed record Member(string Owner, string Name, Kind Kind, Action<Lua> Push);

    private const int FirstArgument = 2;
    private const int SecondArgument = 3;

    /// <summary>
    /// The owner names must equal the tables that the init code creates, or its lookup of the owner
    /// fails.
    /// </summary>
    public static Member[] Of(LuaLocalVar context) =>
        [
            .. OfContext("local_var", context),
            .. OfSlot("trigger", context.Trigger),
            .. OfSlot("target", context.Target),
            .. OfSlot("self", context.Self),
        ];

    private static Member[] OfContext(string owner, LuaLocalVar context)
    {
        // Damage and TargetCount are listed twice, as property and as setter, which is what makes
        // them assignable. A setter pushes the new value because the init code takes nil for a
        // failure.
        return
        [
            Property(owner, "Damage", () => context.Damage),
            Property(owner, "TargetCount", () => context.TargetCount),
            new(owner, "Damage", Kind.Setter, lua => lua.PushInteger(context.Damage = First(lua))),
            new(owner, "TargetCount", Kind.Setter, lua => lua.PushInteger(context.TargetCount = First(lua))),
            Number("Distance", _ => context.Distance()),
            Number("Rand", lua => context.Rand(First(lua), Whole(lua, SecondArgument))),
            Number("TargetStateLayer", lua => context.TargetStateLayer(First(lua), lua.ToBoolean(SecondArgument))),
            Number("TriggerStateLayer", lua => context.TriggerStateLayer(First(lua))),
            Number("SelfStateLayer", lua => context.SelfStateLayer(First(lua))),
            Test("TargetExistState", lua => context.TargetExistState(First(lua), lua.ToBoolean(SecondArgument))),
            Test("TriggerExistState", lua => context.TriggerExistState(First(lua))),
            Test("SelfExistState", lua => context.SelfExistState(First(lua))),
        ];

        Member Number(string name, Func<Lua, int> call) =>
            new(owner, name, Kind.Method, lua => lua.PushInteger(call(lua)));
        // A pushed false is a proper result, since the init code tests for nil alone.
        Member Test(string name, Func<Lua, bool> call) =>
            new(owner, name, Kind.Method, lua => lua.PushBoolean(call(lua)));
    }

    /// <summary>
    /// Entity and SetEntity work as a pair: trigger:SetEntity(target.Entity) puts the target's unit
    /// into the trigger slot.
    /// </summary>
    private static Member[] OfSlot(string owner, LuaEntity slot) =>
        [
            Property(owner, "Health", () => slot.Health),
            Property(owner, "CurHealth", () => slot.CurHealth),
            Property(owner, "Attack", () => slot.Attack),
            Property(owner, "MagicAttack", () => slot.MagicAttack),
            Property(owner, "Defence", () => slot.Defence),
            Property(owner, "MoveSpeed", () => slot.MoveSpeed),
            Property(owner, "AttackSpeed", () => slot.AttackSpeed),
            Property(owner, "EnergyMax", () => slot.EnergyMax),
            Property(owner, "EnergyRecoverySpeed", () => slot.EnergyRecoverySpeed),
            Property(owner, "ViewRange", () => slot.ViewRange),
            Property(owner, "Level", () => slot.Level),
            Property(owner, "Crystal", () => slot.Crystal),
            Property(owner, "Damage", () => slot.Damage),
            Property(owner, "RecordDamage", () => slot.RecordDamage),
            new(owner, "GetStorageValue", Kind.Method, lua => lua.PushInteger(slot.GetStorageValue(First(lua)))),
            new(owner, "Entity", Kind.Property, lua => lua.PushInteger(slot.Token)),
            new(owner, "SetEntity", Kind.Method, lua => lua.PushBoolean(SetEntity(lua, slot))),
        ];

    // Takes another slot's unit, or none for nil.
    private static bool SetEntity(Lua lua, LuaEntity slot)
    {
        // The token packs two 32-bit halves, so it must arrive as an exact Lua integer. Nil passes
        // and is read below as 0, the token of an empty slot.
        if (lua.Type(FirstArgument) is not (LuaType.Nil or LuaType.None) && !lua.IsInteger(FirstArgument))
        {
            throw new ArgumentException("a unit was expected");
        }
        slot.SetEntity(lua.ToInteger(FirstArgument));
        return true;
    }

    private static Member Property(string owner, string name, Func<int> read) =>
        new(owner, name, Kind.Property, lua => lua.PushInteger(read()));

    private static int First(Lua lua) => Whole(lua, FirstArgument);

    /// <summary>
    /// The type test refuses nil and numeric strings, which ToNumber would otherwise convert. The
    /// cast cuts fractions, so 2.9 becomes 2, and checked makes a number outside the int range
    /// throw instead of wrapping.
    /// </summary>
    private static int Whole(Lua lua, int argument) =>
        lua.Type(argument) == LuaType.Number
            ? checked((int)lua.ToNumber(argument))
            : throw new ArgumentException("a number was expected");
}
