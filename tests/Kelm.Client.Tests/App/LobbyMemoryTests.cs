using System.Reflection;
using System.Reflection.Emit;
using System.Runtime.InteropServices;
using Kelm.Engine.Raylib;
using Kelm.Playtest;

namespace Kelm.Client.Tests;

public sealed class LobbyMemoryTests : IDisposable
{
    /// <summary>What the collector may keep beyond what lives just after it has handed its free pages back.</summary>
    private const long SpareBytes = 4 << 20;

    /// <summary>What the hints' note of one thing that came takes, with room.</summary>
    private const long OneNote = 256;

    private readonly MovedClock mSettling = new();

    public LobbyMemoryTests() => HeapCompaction.Clock = mSettling;

    public void Dispose() => HeapCompaction.Clock = TimeProvider.System;

    [Fact]
    public void The_lobby_hands_the_collectors_free_memory_back_just_after_its_first_picture()
    {
        using var game = new GameDriver();
        // The last whole collection as the frame that first drew the lobby ended.
        long? atFirstPicture = null;
        var drawn = 0;
        game.FrameEnded += () =>
        {
            if (atFirstPicture is null && StartTimeline.IsLobbyUp && Graphics.DrawnFrames > drawn)
            {
                atFirstPicture = GC.GetGCMemoryInfo(GCKind.FullBlocking).Index;
            }
            drawn = Graphics.DrawnFrames;
        };
        game.SignIn();
        game.WaitUntil(() => atFirstPicture is not null, "the lobby's first picture");
        game.Wait(1);

        var collection = GC.GetGCMemoryInfo(GCKind.FullBlocking);
        Assert.True(collection.Index > atFirstPicture, "no whole collection since the lobby's first picture");
        Assert.True(collection.Compacted, "the collection packed nothing");
        Assert.InRange(collection.TotalCommittedBytes - collection.HeapSizeBytes, 0, SpareBytes);
    }

    [Fact]
    public void The_lobby_packs_what_its_screens_left_and_hands_the_free_memory_back_once_it_has_settled()
    {
        using var game = new GameDriver();
        game.SignIn();
        // The last whole collection so far, such as the one just after the lobby's first picture: the one that its
        // settling asks for comes after it.
        var packed = GC.GetGCMemoryInfo(GCKind.FullBlocking).Index;

        mSettling.Advance(HeapCompaction.SettleTime);
        Assert.True(
            Poll.Until(() => GC.GetGCMemoryInfo(GCKind.FullBlocking).Index > packed, TimeSpan.FromSeconds(30)),
            "no whole collection once the lobby had settled"
        );
        var collection = GC.GetGCMemoryInfo(GCKind.FullBlocking);
        Assert.True(collection.Compacted, "the collection packed nothing");
        Assert.InRange(collection.TotalCommittedBytes - collection.HeapSizeBytes, 0, SpareBytes);
    }

    [Fact]
    public void A_game_that_quits_before_its_lobby_has_settled_leaves_no_collection_to_come()
    {
        using (var game = new GameDriver())
        {
            game.SignIn();
            Assert.Equal(1, mSettling.Waiting());
        }
        // A collection that is asked for is counted as it begins.
        var quit = GC.CollectionCount(GC.MaxGeneration);

        mSettling.Advance(HeapCompaction.SettleTime * 2);
        Assert.True(quit == GC.CollectionCount(GC.MaxGeneration), "a whole collection came after the game had quit");
    }

    [Fact]
    public void A_lobby_left_before_it_has_settled_leaves_its_collection_to_nobody()
    {
        using var game = new GameDriver(
            new()
            {
                Server = new() { SkipTutorial = true, Referee = new QuickReferee(5) },
            }
        );
        game.SignIn();
        game.WaitUntil(() => StartTimeline.IsLobbyUp, "the lobby");
        Assert.Equal(1, mSettling.Waiting());

        game.Do(PrepareBattleMgr.Instance.StartBattle);
        game.WaitUntil(() => GameStateMgr.Instance.LeftState == EGameState.Main, "the lobby left", 60);
        // Its pause would fall in the battle's load or its fight.
        Assert.Equal(0, mSettling.Waiting());
    }

    [Fact]
    public void Only_the_music_that_plays_is_held_and_the_lobby_s_plays_again_after_a_battle_without_the_battle_s_voice()
    {
        const string Voice = "announcer";
        using var game = new GameDriver(
            new()
            {
                Server = new() { SkipTutorial = true, Referee = new QuickReferee(5) },
            }
        );
        game.SignIn();
        game.WaitUntil(() => StartTimeline.IsLobbyUp, "the lobby");
        var lobby = PlayingMusic(game);

        game.Do(PrepareBattleMgr.Instance.StartBattle);
        game.WaitUntil(() => MatchBattleSystem.Instance.State == EBattleState.BattleStateFight, "the fight", 60);
        Assert.NotEqual(lobby, PlayingMusic(game));
        // The announcer's bank came with the battle's load, not with its first call in the middle of the fight.
        Assert.True(ResMgr.Instance.IsSoundBankLoaded(Voice), "the announcer's bank before its first call");
        var announcer = BattleSystem.Instance.BattleAudioSystem!;
        game.Do(announcer.OnEnterCrazyMode);
        Assert.NotEqual(0, announcer.BattleVoiceOverSystem.GetVoiceOverId());

        game.WaitForScreen(EViewType.ViewScoreSettlement, 60);
        game.Tap("score_settlement/btnClose");
        game.WaitForScreen(EViewType.ViewSettlement);
        game.Tap("btnExit");
        game.WaitForState(EGameState.Main);
        Assert.Equal(lobby, PlayingMusic(game));
        Assert.False(ResMgr.Instance.IsSoundBankLoaded(Voice), "the announcer's bank in the lobby");
        game.ExpectNoErrors();
    }

    [Fact]
    public void The_lobby_s_screens_and_its_hint_make_nothing_in_their_frames_as_it_stands()
    {
        using var game = new GameDriver();
        game.SignIn();
        // The tutorial's reward leaves a chest waiting, whose hint the lobby shows on its next sign-in.
        game.Do(() => SendMsg.GetNoviceAwardReq(1));
        game.Wait(1);
        game.Restart();
        game.SignIn();
        game.WaitForText(LanMgr.Instance.Format("guide_hint_chest"));
        game.Wait(2);
        // Among the screens that look every frame: the hero page, for the tutorial's hand, and the hint itself, which
        // follows its control.
        Assert.True(UIMgr.Instance.IsShowing(EViewType.ViewHeroSelection), "the hero page");
        Assert.True(UIMgr.Instance.IsShowing(EViewType.ViewFreeGuide), "the chest's hint");

        // What the frames of a lobby left standing make fills the collector's young generation on fresh pages, which
        // stay the game's once it collects. Each round begins with the thread's block to allocate from given back, so
        // that the end of a collection begun elsewhere finds nothing left of it to count.
        Assert.Equal([0, 0, 0], new[] { Frames(), Frames(), Frames() });
        Assert.True(UIMgr.Instance.IsShowing(EViewType.ViewFreeGuide), "the chest's hint after the frames");

        // Every reply of the server, such as those to the pings that the game sends while it hears nothing, is weighed
        // against each step of the hints' lessons: it makes the hints' one note of what came, and nothing for each step.
        var ping = SendUtils.CreateMsg(new() { PingRsp = new() });
        Assert.InRange(Replies(), 0, 10 * OneNote);

        long Replies()
        {
            GC.Collect();
            var before = GC.GetAllocatedBytesForCurrentThread();
            for (var reply = 0; reply < 10; reply++)
            {
                MsgHandler.Instance.HandleMsg(ping, ESessionType.Game);
            }
            return GC.GetAllocatedBytesForCurrentThread() - before;
        }

        static long Frames()
        {
            GC.Collect();
            var before = GC.GetAllocatedBytesForCurrentThread();
            for (var frame = 0; frame < 60; frame++)
            {
                UIMgr.Instance.Update();
                UIMgr.Instance.LateUpdate();
            }
            return GC.GetAllocatedBytesForCurrentThread() - before;
        }
    }

    [Theory]
    // For copying templates and animating members, which emitted methods do from the base library: 2.4 MB.
    [InlineData("System.Linq.Expressions")]
    // For finding a program's uniforms: 0.9 MB. The crash reports' parser reads stack traces with them, once one comes.
    [InlineData("System.Text.RegularExpressions", "Kelm.Client")]
    public void None_of_the_games_assemblies_names_a_library_that_the_lobby_does_without(
        string library,
        params string[] namers
    )
    {
        // A library is mapped into the process as the first code that names it runs, a megabyte or more of it resident.
        var game = GameAssemblies(typeof(NativeHeap).Assembly, GameAssemblies(typeof(GameMgrMgr).Assembly, []));

        Assert.Contains(game, assembly => assembly.GetName().Name == "Kelm.Engine");
        Assert.Empty(
            game.Where(assembly =>
                    !namers.Contains(assembly.GetName().Name)
                    && assembly.GetReferencedAssemblies().Any(reference => reference.Name == library)
                )
                .Select(assembly => assembly.GetName().Name)
        );
    }

    [Fact]
    public void What_a_thread_freed_in_the_C_heap_is_handed_back_once_the_runtime_has_stopped_compiling()
    {
        Assert.SkipUnless(OperatingSystem.IsLinux(), "The C library's heaps are Linux's.");
        NativeHeap.ReturnFreedMemory();
        // Blocks that the heap keeps, as the runtime's compiling takes them, every other one freed: 8 MB between blocks
        // that stay, which the heap cannot give back from its top.
        const int Freed = 128;
        var size = NativeHeap.LargeBlockBytes / 2;
        List<nint> blocks = [];
        var thread = new Thread(() =>
        {
            blocks.AddRange(Enumerable.Range(0, 2 * Freed).Select(_ => Marshal.AllocHGlobal(size)));
            blocks.ForEach(block => Marshal.Copy(new byte[size], 0, block, size));
        });
        thread.Start();
        thread.Join();
        var held = ResidentKilobytesAround(blocks);
        blocks.Where((_, i) => i % 2 == 0).ToList().ForEach(Marshal.FreeHGlobal);

        var method = new DynamicMethod("Compiled", typeof(int), []);
        method.GetILGenerator().Emit(OpCodes.Ldc_I4_1);
        method.GetILGenerator().Emit(OpCodes.Ret);
        method.CreateDelegate<Func<int>>()();

        try
        {
            Assert.True(
                Poll.Until(
                    () => ResidentKilobytesAround(blocks) < held - Freed * size / 2 / 1024,
                    TimeSpan.FromSeconds(30)
                ),
                $"{ResidentKilobytesAround(blocks)} KB of {held} still resident around the freed blocks"
            );
        }
        finally
        {
            blocks.Where((_, i) => i % 2 == 1).ToList().ForEach(Marshal.FreeHGlobal);
        }
    }

    /// <summary>The resident size of the mappings that hold the addresses.</summary>
    private static long ResidentKilobytesAround(List<nint> addresses)
    {
        var (holds, resident) = (false, 0L);
        foreach (var line in File.ReadLines("/proc/self/smaps"))
        {
            if (line.Split(' ')[0].Split('-') is [var from, var to] && from.Length > 0 && char.IsAsciiHexDigit(from[0]))
            {
                var (start, end) = (Convert.ToUInt64(from, 16), Convert.ToUInt64(to, 16));
                holds = addresses.Exists(address => (ulong)address >= start && (ulong)address < end);
            }
            else if (holds && line.StartsWith("Rss:", StringComparison.Ordinal))
            {
                resident += long.Parse(line.Split(' ', StringSplitOptions.RemoveEmptyEntries)[1]);
            }
        }
        return resident;
    }

    /// <summary>The assembly and the game's own assemblies below it.</summary>
    private static HashSet<Assembly> GameAssemblies(Assembly assembly, HashSet<Assembly> found)
    {
        if (found.Add(assembly))
        {
            foreach (var reference in assembly.GetReferencedAssemblies())
            {
                if (reference.Name?.StartsWith("Kelm.", StringComparison.Ordinal) == true)
                {
                    GameAssemblies(Assembly.Load(reference), found);
                }
            }
        }
        return found;
    }

    /// <summary>The one long sound whose samples are held, once it is the only one, and heard.</summary>
    private static uint PlayingMusic(GameDriver game)
    {
        game.WaitUntil(() => SoundEngine.HeldLongSounds.Count == 1, "a single long sound held");
        var second = new float[2 * SoundBank.SampleRate];
        game.Do(() => SoundEngine.Mixer.Mix(second));
        Assert.Contains(second, sample => sample != 0);
        return SoundEngine.HeldLongSounds.Single();
    }
}
