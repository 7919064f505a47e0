using System.Collections.Concurrent;
using System.Diagnostics.CodeAnalysis;
using System.Text.RegularExpressions;
using Kelm.Engine.Raylib;
using SkiaSharp;

namespace Kelm.Playtest;

public sealed partial class GameDriver
{
    private const double SettleSeconds = 0.6;

    private readonly ConcurrentQueue<string> mErrors = new();
    private readonly List<string> mAllowedErrors = [];
    private readonly List<string> mRemarks = [];
    private readonly List<string> mShots = [];
    private readonly Dictionary<string, object> mFigures = [];

    /// <summary>Each logged error once, but for the allowed ones.</summary>
    public IReadOnlyList<string> UnexpectedErrors =>
        [.. mErrors.Distinct().Where(error => !mAllowedErrors.Exists(error.Contains))];

    /// <inheritdoc cref="PlayResult.Remarks"/>
    public IReadOnlyList<string> Remarks => mRemarks;

    /// <summary>The files of the screenshots so far.</summary>
    public IReadOnlyList<string> Shots => mShots;

    public IReadOnlyDictionary<string, object> Figures => mFigures;

    /// <summary>Adds a measurement to the result.</summary>
    public void Report(string name, double figure) => mFigures[name] = Math.Round(figure, 2);

    /// <summary>Errors that contain this text are part of the story, whenever they are logged.</summary>
    public void AllowError(string part) => mAllowedErrors.Add(part);

    /// <param name="what">Completes "Expected ...".</param>
    public void Expect([DoesNotReturnIf(false)] bool condition, string what)
    {
        if (!condition)
        {
            throw Failure($"Expected {what}.");
        }
    }

    /// <summary>
    /// In a window: no pass drawn into a picture, such as the blurred snapshot behind a pop-up, has had a picture that the
    /// screen's canvases draw smaller decoded and sent again whole since the game started.
    /// </summary>
    public void ExpectNothingSentAgainOffScreen(string when)
    {
        if (mHost is WindowHost window)
        {
            ExpectEqual(0, window.PicturesSentAgainOffScreen, $"pictures sent again whole off the screen {when}");
        }
    }

    /// <summary>
    /// In a window: no picture drawn larger than before, as one drawn small on a screen and larger on the next, has had
    /// to be decoded again on the main thread since the game started.
    /// </summary>
    public void ExpectNothingDecodedAgain(string when)
    {
        if (mHost is WindowHost window)
        {
            ExpectEqual(0, window.PicturesDecodedAgain, $"pictures decoded again to be drawn larger {when}");
        }
    }

    public void ExpectEqual<T>(T expected, T actual, string what) =>
        Expect(EqualityComparer<T>.Default.Equals(expected, actual), $"{what} to be {expected}, but it is {actual}");

    /// <summary>Fails on any remark of the shots so far: a text cut, crossed, under another's banner or showing its key, the world over the HUD, a model over a later screen.</summary>
    public void ExpectCleanLook() => ExpectEqual("", string.Join("; ", Remarks), "a clean look in every shot");

    public void ExpectNoErrors() =>
        Expect(UnexpectedErrors.Count == 0, $"a clean log: {string.Join('\n', UnexpectedErrors)}");

    // Each frame drawn shows the UI at the screen's own shape and scale: a canvas of another size, as a turn of the
    // screen may leave for a frame, draws every screen of that frame squeezed or shrunk.
    private void ExpectCanvasFitsScreen()
    {
        if (!Graphics.Enabled || UIMgr.Instance.GetRoot() is not { } root)
        {
            return;
        }

        Expect(
            Vector2.Distance(root.Size, Screen.Size) < 1,
            $"every frame drawn with the UI at the screen's size, but one had {root.Size.X:0}x{root.Size.Y:0} units on a "
                + $"{Screen.Width}x{Screen.Height} screen"
        );
    }

    /// <summary>Lets animations end, looks the screen over and, in a window with a folder for it, saves "NN-name.png".</summary>
    public void Shot(string name, double settleSeconds = SettleSeconds)
    {
        if (Application.IsQuitRequested)
        {
            return;
        }

        Wait(settleSeconds);
        Step();
        foreach (var label in Labels().Where(label => label.Overflows || LooksLikeKey().IsMatch(label.Value)))
        {
            var remark =
                $"\"{label.Value}\" {(label.Overflows ? "does not fit" : "looks like a key")} in {label.SceneObject.Path}";
            if (!mRemarks.Contains(remark))
            {
                mRemarks.Add(remark);
            }
        }
        foreach (var fault in FaultsOfLook().Select(fault => $"{name}: {fault}"))
        {
            if (!mRemarks.Contains(fault))
            {
                mRemarks.Add(fault);
            }
        }
        if (!mOptions.InWindow)
        {
            return;
        }

        var picture = Graphics.CaptureScreen();
        foreach (var fault in (ReadOnlySpan<string?>)[DarkBandOf(picture), UndimmedStepOf(picture)])
        {
            if (fault is not null && !mRemarks.Contains($"{name}: {fault}"))
            {
                mRemarks.Add($"{name}: {fault}");
            }
        }
        if (mOptions.ShotFolder is { } folder)
        {
            Save(
                picture,
                Path.Combine(Directory.CreateDirectory(folder).FullName, $"{mShots.Count + 1:00}-{name}.png")
            );
        }
    }

    /// <summary>The smallest text shown below a node, in units of the screen's 1024-unit short side.</summary>
    public float SmallestTextUnder(string path) =>
        WaitForNode(path)
            .GetComponentsInChildren<Text>()
            .Where(label => label.Enabled && label.Value != "" && label.RectTransform.Rect.Height > 0)
            .Min(UnitsOf);

    [GeneratedRegex(@"^\$?[a-z]+(_[a-z0-9]+)+$|\{\d\}")]
    private static partial Regex LooksLikeKey();

    private static PlayException Failure(string message) =>
        new(
            $"{message} Open: {string.Join(", ", UIMgr.Instance.Views.Where(view => view.IsShowing()).Select(view => view.GetViewType()))}."
        );

    private void Save(Texture picture, string file)
    {
        using var image = SKImage.FromPixelCopy(
            new(picture.Width, picture.Height, SKColorType.Rgba8888, SKAlphaType.Opaque),
            picture.Pixels
        );
        using var png = image.Encode();
        File.WriteAllBytes(file, png.ToArray());
        mShots.Add(file);
    }

    private void Log(EngineLogLevel level, string text)
    {
        if (level == EngineLogLevel.Error)
        {
            mErrors.Enqueue(text);
        }

        if (mOptions.LogLevel is not null && GameLog.Format(level, text) is { } line)
        {
            Console.Error.WriteLine($"{Seconds, 7:0.00} {line}");
        }
    }
}
