using Kelm.Common;

namespace Kelm.LocalServer.Tests;

/// <summary>
/// The rig's own check of the errors that a test logged: a test that fails says why itself, and one that passes with
/// errors it did not expect fails for them.
/// </summary>
public sealed class RigTests
{
    [Fact]
    public async Task A_test_that_fails_with_errors_expected_is_told_its_own_failure()
    {
        var atOnce = Record.Exception(() =>
        {
            using var rig = new Rig { ExpectedErrors = 1 };
            Assert.Fail("Failed at once.");
        });
        var later = await Record.ExceptionAsync(async () =>
        {
            using var rig = new Rig { ExpectedErrors = 1 };
            await Task.Yield();
            Assert.Fail("Failed after a wait.");
        });

        Assert.StartsWith("Failed at once.", atOnce?.Message);
        Assert.StartsWith("Failed after a wait.", later?.Message);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(2)]
    public void A_test_that_passes_with_other_errors_than_it_expects_fails_for_them(int expected)
    {
        var failure = Record.Exception(() =>
        {
            using var rig = new Rig { ExpectedErrors = expected };
            SLogger.Error("An error nobody expected.");
        });

        Assert.Contains("An error nobody expected.", failure?.Message);
    }
}
