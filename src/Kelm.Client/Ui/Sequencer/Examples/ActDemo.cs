/*
 * Builds four example actions and a sequence on a temporary scene object, logs their durations,
 * then plays and releases the sequence in the same call.
 */
namespace Kelm.Game;

/// <summary>Shows how a sequence is put together, and what its durations come to.</summary>
public sealed class ActDemo
{
    public static ActDemo Instance => field ??= new();

    public void Test()
    {
        var stage = new SceneObject(nameof(ActDemo));
        Act[] acts =
        [
            new Act1(0, 0, 10, duration: 1).SetDelay(1),
            new Act2(Color.White, Color.White, Color.Black, duration: 2).SetDelay(2),
            new Act3(stage.Transform.AddRect("moved"), Vector2.Zero, new(100, 100), duration: 3).SetDelay(3),
            new Act4(stage.Transform, 0, 1, duration: 4).SetDelay(4),
        ];
        var queue = new ActSequence();
        queue.Append(acts[0]);
        queue.Append(acts[1]);
        // Placed at 0, this one runs beside the first two; the next append goes after whichever
        // ends last.
        queue.Insert(0, acts[2]);
        queue.Append(acts[3]);
        queue.SetDelay(1);

        foreach (var (i, act) in acts.Index())
        {
            EngineLog.Info($"act{i + 1} duration :{act.Duration()}");
        }

        EngineLog.Info($"queue duration :{queue.Duration()}");
        EngineLog.Info($"queue FullDuration :{queue.FullDuration()}");

        queue.Play();
        // The release comes before the stage is destroyed, because two of the acts hold its
        // transforms.
        queue.Release(complete: true);
        stage.Destroy();
    }
}
