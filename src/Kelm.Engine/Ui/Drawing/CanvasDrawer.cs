/*
 * Repaints the tree under a root canvas on each Draw. Draw first sets the pixel matrix and the
 * screen rectangle, which Paint reads as it recurses, each parent before its children. An object's
 * components alter its own copy of the inherited PaintState, so siblings never see each other's
 * changes. The quads gather in the painter's batcher and are submitted after the walk.
 */
namespace Kelm.Engine;

/// <summary>Walks a root canvas and turns its graphics into draw calls, in device pixels on the canvas's plane.</summary>
internal sealed class CanvasDrawer(Canvas root) : IDisposable
{
    private const float PressedBrightness = 0.92f;
    private const float HoveredBrightness = 1.07f;
    private const float UnusableBrightness = 0.8f;

    private readonly UiPainter mPainter = new();
    private Matrix mWorldToPixels;
    private Rect mScreen;

    public void Draw(DrawList list)
    {
        root.FitScreen();
        mWorldToPixels = root.GetWorldToPixels(Screen.PixelScale);
        mScreen = new Rect(Vector2.Zero, Screen.Size * Screen.PixelScale);
        PaintAll();
        // Pictures that found no room came back empty, so the pass has gaps and is painted again
        // from a cleared batcher.
        if (UiAtlas.Shared.IsFull)
        {
            UiAtlas.StartOver();
            PaintAll();
        }
        // Must follow the last pass, since it may destroy the meshes which that pass left
        // unfilled.
        mPainter.Batcher.KeepOnlyWhatIsFilled();
        mPainter.Batcher.Submit(list, mWorldToPixels.Inverse);
    }

    public void Dispose() => mPainter.Batcher.Dispose();

    private void PaintAll()
    {
        mPainter.Batcher.Clear();
        Paint(root.Transform, new PaintState(root.SortingOrder, mScreen));
    }

    private void Paint(Transform node, PaintState state)
    {
        if (!node.SceneObject.ActiveSelf || node.LocalScale.X == 0 || node.LocalScale.Y == 0)
        {
            return;
        }

        Graphic? graphic = null;
        var sink = 0f;
        var clips = false;
        foreach (var component in UiParts.Of(node.SceneObject).Drawn)
        {
            switch (component)
            {
                case Canvas { Enabled: false }:
                    // A disabled canvas hides its whole subtree, while any other disabled
                    // behaviour is merely passed over.
                    return;
                case Behaviour { Enabled: false }:
                    break;
                case Graphic found:
                    graphic ??= found;
                    break;
                case Canvas canvas:
                    state.Order = canvas.OverrideSorting ? canvas.SortingOrder : state.Order;
                    state.Clip = canvas.IgnoresClip ? mScreen : state.Clip;
                    break;
                case AlphaGroup group:
                    state.Alpha *= group.Alpha;
                    break;
                case Control control:
                    sink = control.IsPressed ? control.Sink : 0;
                    ApplyTint(control, ref state);
                    break;
                case Clip:
                    clips = true;
                    break;
            }
        }
        if (state.Alpha <= 0)
        {
            return;
        }

        if (node is RectTransform rect && (graphic is not null || clips || sink > 0))
        {
            var map = new PlaneMap(mWorldToPixels * node.LocalToWorld);
            // With a sink of 2 units at 1.5 pixels a unit, this adds 3 pixels, which the children
            // inherit on top of their own sink.
            state.Drop += sink * map.AxisY.Length;
            map = map with { Origin = map.Origin + Vector2.Down * state.Drop };
            if (graphic is not null)
            {
                mPainter.Paint(graphic, map, state, sink);
            }

            if (clips)
            {
                // Narrowed only after the object's own graphic is painted, so the clip cuts the
                // children alone.
                state.Clip = state.Clip.Intersect(map.Bounds(rect.Rect));
            }
        }
        foreach (var child in node.Children)
        {
            Paint(child, state);
        }
    }

    private static void ApplyTint(Control control, ref PaintState state)
    {
        if (!control.Tints)
        {
            return;
        }

        state.IsGrey |= !control.Interactable;
        // The first match wins and replaces the inherited brightness, whereas grey, once set,
        // stays for all descendants.
        state.Brightness = control switch
        {
            { Interactable: false } => UnusableBrightness,
            { IsPressed: true } => PressedBrightness,
            { IsHovered: true } => HoveredBrightness,
            _ => state.Brightness,
        };
    }
}
