using System.Reflection;

namespace Kelm.Client.Tests;

public sealed class PlayerSystemTests
{
    private static readonly PropertyInfo[] PerPlayer = typeof(PlayerSystem)
        .GetProperties(BindingFlags.Public | BindingFlags.Instance)
        .Where(property =>
            property.PropertyType.IsSubclassOf(typeof(FeatureSystem))
            || property.PropertyType == typeof(PlayerStorageSystem)
        )
        .ToArray();

    // A system that sign-in leaves out is missing to every screen that asks for it; one that sign-out leaves behind
    // keeps listening, and answers for the previous player after the next signs in.
    [Fact]
    public void Sign_in_creates_every_per_player_system_and_sign_out_drops_each()
    {
        using var player = new SignedInPlayer();
        string[] missing = [.. PerPlayer.Where(property => property.GetValue(player.Systems) is null).Select(Name)];
        player.Systems.ReleasePlayerData();
        string[] kept = [.. PerPlayer.Where(property => property.GetValue(player.Systems) is not null).Select(Name)];

        string[] faults =
        [
            .. missing.Select(name => $"{name} is not created at sign-in"),
            .. kept.Select(name => $"{name} is kept after sign-out"),
        ];
        Assert.True(PerPlayer.Length > 1);
        Assert.True(faults.Length == 0, string.Join('\n', faults));
    }

    private static string Name(PropertyInfo property) => property.Name;
}
