/*
 * Renders an effect as rows of pictures, one row for each clip of its animator or a single row if
 * it has none. Shoot sends each clip through Play twice: in the first run Gather collects the
 * vertices drawn, and in the second the camera, set to the size found, takes the pictures. Both
 * runs share one stage, whose camera the local function Aim places anew for each shot.
 */
using Kelm.Engine;

namespace Kelm.Workbench;

/// <summary>A strip of an effect over its life, and one more for each of its named clips.</summary>
internal static class EffectPreview
{
    private const int Side = 160;
    private const int Shots = 8;
    private const int FrameRate = 30;
    private const float FlightSpeed = 8;
    private const float LineLength = 4;

    public static ContactSheet Shoot(Host host, SceneObject template)
    {
        var isUi = template.Layer == Layers.Ui;
        var stage = new Stage(hasLawn: !isUi);
        stage.Camera.Orthographic = isUi;
        var sheet = new ContactSheet();
        // The single null makes the loop run once for a template without an animator; its length
        // then comes from LengthOf and its label from the template.
        foreach (var clip in template.GetComponent<Animator>()?.Clips.ToArray() ?? new AnimationClip?[] { null })
        {
            var seconds = clip?.Length ?? LengthOf(template);
            // Play takes at most one picture a frame, so even the shortest clip gets as many
            // frames as there are shots.
            var frames = Math.Max(MathEx.CeilToInt(seconds * FrameRate), Shots);

            // A first run, seen from afar, finds how large the effect gets.
            var points = new List<Vector3>();
            Play(host, template, clip, frames, origin =>
            {
                Aim(origin, isUi ? 2000 : 50);
                // Stage.Shoot leaves its released target set on the camera, so from the second
                // clip on it must be cleared before this render, which is wanted only for its draw
                // list.
                stage.Camera.Target = null;
                stage.Camera.Render();
                Gather(stage.Camera, origin, points);
            });
            var (center, size) = Stage.Measure(points);
            // A little over half the largest side, to leave a margin: an effect 5 units wide gets
            // a radius of 3 and the label says 6. The floor of 1 serves effects that drew nothing.
            var radius = MathF.Max(MathF.Max(size.X, MathF.Max(size.Y, size.Z)) * 0.6f, 1);
            var pictures = new List<Texture>();
            Play(host, template, clip, frames, origin =>
            {
                Aim(origin + center, radius);
                pictures.Add(stage.Shoot(Side, Side));
            });
            sheet.AddRow(
                $"{clip?.Name ?? template.Name}: {seconds:0.##} s, {radius * 2:0.#} units across",
                Stage.Supersampling,
                pictures
            );
        }
        return sheet;

        // Sets the distance and the orthographic size together, since the camera is orthographic
        // for the UI layer and in perspective for the rest.
        void Aim(Vector3 center, float radius)
        {
            stage.Frame(center, radius, isUi ? 0 : Stage.BattlePitch);
            stage.Camera.OrthographicSize = radius;
        }
    }

    private static void Play(Host host, SceneObject template, AnimationClip? clip, int frames, Action<Vector3> shoot)
    {
        // Both runs of a clip start from the same seed, so the size found in the first fits the
        // second.
        VisualRandom.Seed(1);
        var effect = template.Instantiate();
        if (clip is not null)
        {
            effect.GetComponent<Animator>()?.Play(clip.Name);
        }
        foreach (var line in effect.GetComponentsInChildren<LineRenderer>().Where(line => line.Points.Length == 0))
        {
            line.Points = [new(-LineLength / 2, 1, 0), new(LineLength / 2, 1, 0)];
        }
        // Only in flight does a trail show.
        var flies = effect.GetComponentInChildren<TrailRenderer>() != null;
        var taken = 0;
        for (var frame = 1; frame <= frames; frame++)
        {
            if (flies)
            {
                // Passes the origin halfway through: over 30 frames, z goes from about -3.7 to 4.
                effect.Transform.Position = new(0, 1, FlightSpeed * (frame - frames / 2) / FrameRate);
            }
            host.Step();
            // The pictures are closer together at the start, where most happens.
            if (taken < Shots && frame >= MathF.Pow((taken + 1f) / (Shots + 0.5f), 1.3f) * frames)
            {
                taken++;
                shoot(effect.Transform.Position);
            }
        }
        effect.Destroy();
    }

    /// <summary>
    /// Reads the draw list that the last Render filled. Scenery is left out because the lawn would
    /// outweigh the effect, and the origin is subtracted so that the flight itself doesn't add to
    /// the size.
    /// </summary>
    private static void Gather(Camera camera, Vector3 origin, List<Vector3> points)
    {
        foreach (var command in camera.DrawList.Commands)
        {
            if (command.Material.Shader == Shader.Scenery)
            {
                continue;
            }
            foreach (var vertex in command.Mesh.Vertices)
            {
                points.Add(command.LocalToWorld.TransformPoint(vertex.Position) - origin);
            }
        }
    }

    /// <summary>
    /// The longest of all particle systems and clips in the subtree, or 1 second if there are none.
    /// A system with a delay of 0.5, a Lifetime.Y of 1 and a duration of 2 counts 3.5 seconds if
    /// its rate is above 0, and 1.5 if not.
    /// </summary>
    private static float LengthOf(SceneObject template) =>
        template
            .GetComponentsInChildren<ParticleSystem>()
            .Select(system => system.StartDelay + system.Lifetime.Y + (system.Rate > 0 ? system.Duration : 0))
            .Concat(
                template
                    .GetComponentsInChildren<Animator>()
                    .SelectMany(animator => animator.Clips)
                    .Select(clip => clip.Length)
            )
            .DefaultIfEmpty(1)
            .Max();
}
