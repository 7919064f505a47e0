/*
 * Runs formulas through real battles and checks what they read, what they may not do and what they
 * leave behind. ArenaStoring makes a group whose row stores its formula's result on the target
 * under Key. A test starts that arena, runs the group by hand and reads the number back from
 * Victim's storage.
 */
using static Kelm.Battle.Tests.SkillBench;

namespace Kelm.Battle.Tests;

public sealed class FormulaScriptTests
{
    private const int Key = 1;

    /// <summary>
    /// Fractions are cut towards zero, so 12.9 gives 12 and -12.9 gives -12. 16777217 is 2^24 + 1,
    /// which a single-precision float cannot hold, so 16777216 comes back.
    /// </summary>
    [Theory]
    [InlineData("12.9", 12)]
    [InlineData("-12.9", -12)]
    [InlineData("16777217", 16777216)]
    [InlineData("trigger.Attack * 2 + target.CurHealth / 1000", 10_100)]
    [InlineData("local_var.Self.Level + local_var.TargetCount + local_var:Rand(3, 3)", 5)]
    [InlineData("target:GetStorageValue(7) + local_var:TargetStateLayer(1, true)", 41)]
    [InlineData("local_var:TargetExistState(1, false) and not local_var:SelfExistState(1) and 8 or 9", 8)]
    [InlineData("(function() local_var.Damage = 6 return local_var.Damage end)()", 6)]
    [InlineData(
        "(function() self:SetEntity(target.Entity) local h = self.CurHealth self:SetEntity(nil) return h + self.Level end)()",
        Arena.HeroHealth
    )]
    public void A_formula_reads_the_units_of_its_row(string formula, int expected)
    {
        using var log = new ErrorRecorder();
        using var battle = ArenaStoring(formula).Start();
        // Key 7 stands apart from the result's Key. The formula that reads it adds the one layer
        // of the status below: 40 + 1 = 41.
        Victim.charStorage.SetValue(7, 40);
        Victim.charNormalStatusEffect.AddStatusEffect(Arena.MarkStatus, Caster.handle, 1, null);

        Run(Id, Caster, Victim);

        Assert.Equal(expected, Victim.charStorage.GetValue(Key));
        Assert.Empty(log.Errors);
    }

    /// <summary>
    /// The endless loop and the endless recursion end only if the runner cuts them off; the doubled
    /// string would reach 2^30 characters.
    /// </summary>
    [Theory]
    [InlineData("os.time()")]
    [InlineData("io.open('x') and 1")]
    [InlineData("load('return 1')()")]
    [InlineData("debug.traceback() and 1")]
    [InlineData("math.random(1, 9)")]
    [InlineData("('abc'):len()")]
    [InlineData("_G and 1")]
    [InlineData("getmetatable(self) and 1")]
    [InlineData("self:SetEntity({}) and 1")]
    [InlineData("(function() self.Attack = 1 return 1 end)()")]
    [InlineData("local_var:Rand('a', {})")]
    [InlineData("local_var:Rand(0, 1e30)")]
    [InlineData("1 / 0")]
    [InlineData("'7'")]
    [InlineData("(function() while true do end end)()")]
    [InlineData("(function(f) return f(f) end)(function(f) return 1 + f(f) end)")]
    [InlineData("(function() local s = 'x' for i = 1, 30 do s = s .. s end return #s end)()")]
    public void A_formula_that_fails_or_reaches_outside_is_logged_and_gives_nothing(string formula)
    {
        // The second group writes 5 under the same key, which shows that formulas still run after
        // one has failed.
        var arena = ArenaStoring(formula)
            .AddGroup(Id + 1, OnTarget(SkillEffectType.StorageValue, Key).WithFormula("5"));
        using var battle = arena.Start();
        using var log = new ErrorRecorder();

        Run(Id, Caster, Victim);
        Assert.Equal(0, Victim.charStorage.GetValue(Key));
        Run(Id + 1, Caster, Victim);

        Assert.Equal(5, Victim.charStorage.GetValue(Key));
        Assert.Contains("Formula 900001", Assert.Single(log.Errors));
    }

    [Fact]
    public void Nothing_that_a_formula_leaves_behind_reaches_the_next_battle()
    {
        // A leaked global would make runs 2 in the second battle, and a leaked Damage would make
        // it 20; a fresh start gives 1 + 10 both times.
        var arena = ArenaStoring(
            "(function() runs = (runs or 0) + 1 local_var.Damage = local_var.Damage + 10 return runs + local_var.Damage end)()"
        );
        for (var i = 0; i < 2; i++)
        {
            using var battle = arena.Start();
            Run(Id, Caster, Victim);
            Assert.Equal(11, Victim.charStorage.GetValue(Key));
        }
    }

    [Fact]
    public void A_battle_whose_formulas_do_not_compile_is_not_prepared() =>
        Assert.Throws<BattlePreparationException>(() => ArenaStoring("1 +").Start());

    private static Arena ArenaStoring(string formula) =>
        new Arena().AddGroup(Id, OnTarget(SkillEffectType.StorageValue, Key).WithFormula(formula));
}
