/*
 * Puts a template on a canvas of its own, lets it settle for some frames with drawing switched
 * off, then draws one frame and captures the screen. It needs no Stage, and the picture is not
 * shrunk.
 */
using Kelm.Engine;

namespace Kelm.Workbench;

/// <summary>A screen or an item as it is written, before any code has filled it.</summary>
internal static class UiPreview
{
    private const int SettlingFrames = 20;

    public static ContactSheet Shoot(Host host, SceneObject template)
    {
        var canvas = UiSystem.CreateRoot(null);
        canvas.Camera?.Clear = CameraClear.Color;
        canvas.Camera?.BackgroundColor = Color.FromRgb(0x4E7D55);
        host.Step();
        canvas.GetComponent<CanvasScaler>()?.ReferenceResolution = Screen.Size;
        // Activated by hand, since a template may be stored inactive.
        template.Instantiate(canvas.Transform).SetActive(true);
        Graphics.Enabled = false;
        for (var frame = 0; frame < SettlingFrames; frame++)
        {
            host.Step();
        }
        Graphics.Enabled = true;
        // The one drawn frame, which supplies both the picture and the count of draw calls.
        host.Step();
        return new ContactSheet().AddRow(
            $"{template.Name}: {Graphics.CommandCount} draw calls",
            1,
            [Graphics.CaptureScreen()]
        );
    }
}
