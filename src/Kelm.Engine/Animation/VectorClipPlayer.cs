/*
 * Drives the first clip by frame number and writes each track's value unblended, so a state's
 * Weight has no effect here.
 */
namespace Kelm.Engine;

/// <summary>Plays a clip that is addressed by frame, at 30 frames a second.</summary>
public sealed class VectorClipPlayer : ClipDriver
{
    private const float FrameRate = 30;

    private protected override ClipState? DefaultState => Clips is [{ } first, ..] ? GetState(first.Name) : null;

    public void GoToFrameAndPlay(int frame)
    {
        Playing = DefaultState;
        // Frame 45 becomes 1.5 seconds; the float constant keeps the division from truncating.
        Playing?.Time = frame / FrameRate;
        Advance(0);
    }

    private protected override void Pose(ClipState state, float step)
    {
        foreach (var (value, track) in state.Tracks)
        {
            value.Write(track.Evaluate(state.PoseTime));
        }
    }
}
