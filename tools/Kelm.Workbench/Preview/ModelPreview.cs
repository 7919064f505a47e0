/*
 * Stands one copy of a model on a stage and photographs it from five views, then in ten poses for
 * each clip if it has an animator. All pictures go through the local function Shot, which turns
 * the shared model rather than the camera. The sequences are lazy and AddRow enumerates them at
 * once, so each pose is set just before its own picture.
 */
using Kelm.Engine;

namespace Kelm.Workbench;

/// <summary>A model from several sides and at its size in battle, then a row for each of its clips.</summary>
internal static class ModelPreview
{
    private const int ViewSide = 256;
    private const int PoseSide = 128;
    private const int Poses = 10;
    /// <summary>
    /// Gives the fifth view a reach of 256 / 2 / 32 = 4 units whatever the model's size, so that
    /// models can be compared by it.
    /// </summary>
    private const float BattlePixelsPerUnit = 32;

    public static ContactSheet Shoot(SceneObject template)
    {
        var stage = new Stage();
        var model = template.Instantiate();
        var (center, size) = Stage.Measure(model);
        var radius = MathF.Max(size.Y, MathF.Max(size.X, size.Z)) * 0.62f;
        (float Radius, float Pitch, float Turn)[] views =
        [
            (radius, 10, 200),
            (radius, 10, 100),
            (radius, Stage.BattlePitch, 150),
            (radius, Stage.BattlePitch, 20),
            (ViewSide / 2 / BattlePixelsPerUnit, Stage.BattlePitch, 150),
        ];
        var triangles = model.GetComponentsInChildren<MeshRenderer>().Sum(renderer => renderer.Mesh?.IndexCount / 3);
        var sheet = new ContactSheet().AddRow(
            $"{model.Name}: size {size}, {triangles} triangles",
            Stage.Supersampling,
            views.Select(view => Shot(view.Radius, view.Pitch, view.Turn, ViewSide))
        );
        if (model.GetComponent<Animator>() is not { } animator)
        {
            return sheet;
        }
        foreach (var clip in animator.Clips)
        {
            sheet.AddRow(
                $"{clip.Name}: {clip.Length * 30:0} frames",
                Stage.Supersampling,
                Enumerable
                    .Range(0, Poses)
                    .Select(pose =>
                    {
                        // A looping clip is sampled at 0, 0.1 and so on to 0.9, as 1 would repeat
                        // the first pose. Any other clip is divided by 9, so that its last picture
                        // shows its end.
                        animator.Play(clip.Name, (float)pose / (clip.Loop ? Poses : Poses - 1));
                        // No host steps here, so a step of zero time puts the pose on the model.
                        animator.Advance(0);
                        return Shot(radius * 1.25f, 20, 130, PoseSide);
                    })
            );
        }
        return sheet;

        Texture Shot(float reach, float pitch, float turn, int side)
        {
            model.Transform.EulerAngles = new(0, turn, 0);
            // Only the height of the centre is used: the model turns about its own upright axis,
            // and a centre beside that axis would move with the turn.
            stage.Frame(new(0, center.Y, 0), reach, pitch);
            return stage.Shoot(side, side);
        }
    }
}
