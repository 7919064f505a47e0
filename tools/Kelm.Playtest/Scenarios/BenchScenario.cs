using RES;

namespace Kelm.Playtest;

/// <summary>
/// Measures a match of five robots and the own hero, which stands and fights by itself, on a wide screen at 50 frames a
/// second. Times and bytes are the mean of a frame; draw calls, triangles and memory are the most. It prints its figures
/// and does not judge them.
/// </summary>
internal sealed class BenchScenario : Scenario
{
    private const int FrameRate = 50;
    private const double LongestBattle = 600;
    private const double ShortBattle = 40;
    private const double StretchSeconds = 2;

    /// <summary>Drawing all of a match takes a software renderer minutes, so a window skips this much between stretches.</summary>
    private const double SkippedSeconds = 18;

    public override bool RunsWithTests => false;

    protected override PlayOptions Configure(PlayOptions options) =>
        options with
        {
            FrameRate = FrameRate,
            WindowSide = 640,
            Antialias = null,
        };

    protected override void Play(GameDriver game)
    {
        game.Unseen(() => EnterFight(game));
        game.Shot("start");

        List<FrameCost> frames = [];
        var resident = 0L;
        var end = game.Seconds + (game.Options.IsShort ? ShortBattle : LongestBattle);
        using var meter = new FrameMeter(game);
        while (!KeyboardPlayer.IsOver && game.Seconds < end)
        {
            for (var frame = 0; frame < StretchSeconds * FrameRate && !KeyboardPlayer.IsOver; frame++)
            {
                frames.Add(meter.Step());
            }

            resident = Math.Max(resident, Environment.WorkingSet);
            if (game.Options.InWindow)
            {
                game.Shot("fight", settleSeconds: 0);
                game.Unseen(() => game.TryWaitUntil(() => KeyboardPlayer.IsOver, SkippedSeconds));
                // A step shows the frame before it, which has to be a drawn one.
                game.Step();
            }
        }

        game.Report("frames", frames.Count);
        game.Report("cpu_ms", frames.Average(frame => frame.CpuMs));
        game.Report("cpu_ms_p99", frames.Select(frame => frame.CpuMs).Order().ElementAt(frames.Count * 99 / 100));
        game.Report("bytes_per_frame", Math.Round(frames.Average(frame => frame.Bytes)));
        game.Report("draw_calls", frames.Max(frame => frame.DrawCalls));
        game.Report("triangles", frames.Max(frame => frame.Triangles));
        if (game.Options.InWindow)
        {
            game.ExpectEqual((1280, 640), meter.ScreenPixels, "the picture's size");
            game.Report("fps", 1000 / frames.Average(frame => frame.WallMs));
            game.Report("rss_mb", resident >> 20);
        }
    }

    private static void EnterFight(GameDriver game)
    {
        game.SignIn();
        game.Tap("btnMatch");
        game.WaitForScreen(EViewType.ViewBattle, 120);
        game.WaitForClose(EViewType.ViewBattleStart);
        game.Do(() => BattleSystem.Instance.BattleLayoutMgr?.ApplyLayoutType((int)BattleLayoutType.Horizontal));
    }
}
