namespace Kelm.Playtest;

// Input goes the player's way, through the hit test. A node is touched once it is there, still, usable and uncovered.
public sealed partial class GameDriver
{
    private const double DragSeconds = 0.3;

    /// <summary>Taps the first node of that name that a finger can reach.</summary>
    public void Tap(string path) => Tap(Reach(path));

    public void Tap(Component node) => Tap(Reach(node));

    /// <summary>Taps whatever carries a label with exactly this text.</summary>
    public void TapText(string text) =>
        Tap(
            Reach(
                () => Labels().Where(label => label.Value == text).Select(label => label.RectTransform),
                $"the text \"{text}\""
            )
        );

    public void Tap(Vector2 point) => Hold(point, 0);

    /// <summary>
    /// Taps a button as <see cref="Tap(string)"/> does, and fails if its click did not come, naming what the finger met
    /// at the press and at the release.
    /// </summary>
    public void Click(string path)
    {
        var point = Reach(path);
        var button = UiSystem.HitTest(point)?.Transform.GetComponentInParent<Button>()
            ?? throw Failure($"\"{path}\" is no button.");
        var clicked = false;
        void OnClicked() => clicked = true;
        button.Clicked.Add(OnClicked);
        try
        {
            Input.PressPointer(Input.MouseId, point);
            Step();
            var atPress = Touched(point);
            Input.ReleasePointer(Input.MouseId, point);
            Step();
            Expect(
                clicked,
                $"the tap on \"{path}\" to click it (after the press it met {atPress}, after the release {Touched(point)})"
            );
        }
        finally
        {
            button.Clicked.Remove(OnClicked);
        }
    }

    private static string Touched(Vector2 point) => UiSystem.HitTest(point)?.SceneObject.Path ?? "nothing";

    public void Hold(Vector2 point, double seconds) => Drag(point, point, seconds);

    public void Drag(string path, Vector2 offset, double seconds = DragSeconds)
    {
        var from = Reach(path);
        Drag(from, from + offset, seconds);
    }

    /// <summary>Presses, moves evenly and lets go. Points are logical pixels from the bottom left.</summary>
    public void Drag(Vector2 from, Vector2 to, double seconds = DragSeconds)
    {
        Input.PressPointer(Input.MouseId, from);
        Step();
        var frames = (int)Math.Ceiling(seconds / FrameSeconds);
        for (var frame = 1; frame <= frames; frame++)
        {
            Input.MovePointer(Input.MouseId, Vector2.Lerp(from, to, (float)frame / frames));
            Step();
        }
        Input.ReleasePointer(Input.MouseId, to);
        Step();
    }

    /// <summary>Turns the wheel over a node; negative notches go down a list.</summary>
    public void Scroll(string path, float notches)
    {
        Input.Scroll(Reach(path), new(0, notches));
        Wait(DragSeconds);
    }

    /// <summary>Taps an input field and replaces its text.</summary>
    public void Type(string path, string text)
    {
        Tap(path);
        Expect(InputField.Focused is not null, $"\"{path}\" to take the keyboard");
        Input.PressKey(Engine.Key.Control);
        Key(Engine.Key.A);
        Input.ReleaseKey(Engine.Key.Control);
        Key(Engine.Key.Backspace);
        Input.TypeText(text);
        Step();
    }

    /// <summary>Presses a key, holds it that long and lets go.</summary>
    public void Key(Key key, double seconds = 0)
    {
        Input.PressKey(key);
        Step();
        Wait(seconds);
        Input.ReleaseKey(key);
        Step();
    }

    /// <summary>Waits until a node of that name can be touched, and gives its centre on the screen.</summary>
    public Vector2 Reach(string path) => Reach(() => FindAll(path), $"\"{path}\"");

    public Vector2 Reach(Component node) => Reach(() => [(RectTransform)node.Transform], $"\"{node.Name}\"");

    private Vector2 Reach(Func<IEnumerable<RectTransform>> candidates, string what)
    {
        Vector2? previous = null;
        for (var hasTime = Patient(Patience); hasTime(); Step(draw: false))
        {
            var point = candidates().FirstOrDefault(node => ObstacleOf(node) is null) is { } free
                ? CentreOf(free)
                : (Vector2?)null;
            if ((point, previous) is ({ } now, { } before) && Vector2.Distance(now, before) < 1)
            {
                return now;
            }

            previous = point;
        }
        var reason = candidates().FirstOrDefault() is { } first ? ObstacleOf(first) ?? "keeps moving" : "is not there";
        throw Failure($"Cannot touch {what}: it {reason}.");
    }

    /// <summary>Whether a finger on the node's centre would reach it now.</summary>
    public static bool CanTouch(RectTransform node) => ObstacleOf(node) is null;

    public static Vector2 CentreOf(RectTransform node) => node.LocalToScreenPoint(node.Rect.Center);

    /// <summary>Where the screen shows the own hero: from its feet up to the name over its head.</summary>
    public Rect OwnHeroBounds()
    {
        var name = BoundsOf(WaitForNode("selfHeroRect/playerName"));
        // The drawn hero, which the name follows; the simulation's place runs ahead of it while it walks or is moved.
        var drawn = BattleRenderMgr.Instance.RenderCharMgr.GetRenderChar(KeyboardPlayer.Self.Eid)?.GetModelPosition();
        var place = KeyboardPlayer.Place;
        var feetInWorld = drawn ?? new(place.X, 0, place.Y);
        var feet = Camera.Main is { } camera ? CursorAim.OnScreen(camera, feetInWorld) : name.Min;
        return Rect.FromMinMax(Vector2.Min(name.Min, feet), Vector2.Max(name.Max, feet));
    }

    /// <summary>The node's rectangle in screen points.</summary>
    public static Rect BoundsOf(RectTransform node)
    {
        var (a, b) = (node.LocalToScreenPoint(node.Rect.Min), node.LocalToScreenPoint(node.Rect.Max));
        return Rect.FromMinMax(Vector2.Min(a, b), Vector2.Max(a, b));
    }

    private static string? ObstacleOf(RectTransform node)
    {
        var centre = CentreOf(node);
        if (!node.SceneObject.ActiveInHierarchy)
        {
            return "is inactive";
        }

        if (!new Rect(0, 0, Screen.Width, Screen.Height).Contains(centre))
        {
            return "is off the screen";
        }

        var control = node.GetComponentInParent<Control>();
        if (control is { Interactable: false })
        {
            return "is disabled";
        }

        if (UiSystem.HitTest(centre)?.Transform is not { } hit)
        {
            return "catches no touches";
        }
        // A label catches nothing itself: the touch is meant for the control or the surface that carries it.
        var isReached = control is not null
            ? hit.IsChildOf(control.Transform)
            : hit.IsChildOf(node) || node.IsChildOf(hit);
        return isReached ? null : $"is covered by {hit.SceneObject.Path}";
    }
}
