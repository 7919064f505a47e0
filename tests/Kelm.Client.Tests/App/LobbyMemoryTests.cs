using Kelm.Playtest;

namespace Kelm.Client.Tests;

public sealed class LobbyMemoryTests
{
    /// <summary>What the collector may keep beyond what lives just after it has handed its free pages back.</summary>
    private const long SpareBytes = 4 << 20;

    [Fact]
    public void The_lobby_hands_the_collectors_free_memory_back_once_it_stands()
    {
        var before = GC.GetGCMemoryInfo(GCKind.FullBlocking).Index;
        using var game = new GameDriver();
        game.SignIn();
        game.WaitUntil(() => StartTimeline.IsLobbyUp, "the lobby");
        game.Wait(1);

        var collection = GC.GetGCMemoryInfo(GCKind.FullBlocking);
        Assert.True(collection.Index > before, "no whole collection since the lobby came");
        Assert.True(collection.Compacted, "the collection packed nothing");
        Assert.InRange(collection.TotalCommittedBytes - collection.HeapSizeBytes, 0, SpareBytes);
    }
}
