/*
 * Drives the game with weighted random input drawn from one seeded generator. A burst performs its
 * actions one after another, each picked by a roll out of a hundred, and ends by letting go of
 * whatever is still down. Movement keys may stay pressed from one action to the next within a
 * burst, so a set remembers them until they are released. Points and controls on the debug layer
 * are left out of the choice.
 */
namespace Kelm.Playtest;

/// <summary>
/// Presses whatever comes to hand: controls on the screen, random points, drags, keys and odd text. It knows nothing of
/// the game's screens, so one seed gives one series of choices on whatever the screen shows.
/// </summary>
public sealed class Monkey(GameDriver game, int seed)
{
    private const double LongestHold = 1.5;
    private const double LongestPause = 4;

    /// <summary>
    /// The order matters: ToggleHeld draws from the first eight entries only, the movement keys, so
    /// a new key belongs after them.
    /// </summary>
    private static readonly Key[] Keys =
    [
        Key.W,
        Key.A,
        Key.S,
        Key.D,
        Key.Up,
        Key.Down,
        Key.Left,
        Key.Right,
        Key.Q,
        Key.E,
        Key.R,
        Key.F,
        Key.C,
        Key.Space,
        Key.Escape,
        Key.Enter,
        Key.Tab,
        Key.Backspace,
        Key.Delete,
        Key.Home,
        Key.End,
        Key.RightMouse,
        Key.Digit1,
        Key.F1,
    ];

    private static readonly Key[] Modifiers = [Key.Control, Key.Shift, Key.Alt];

    /// <summary>
    /// Input that tends to break parsing, layout or escaping: 99999999999999999999, for one, is too
    /// large for a 64-bit integer, and 300 wide letters overrun a normal field.
    /// </summary>
    private static readonly string[] Texts =
    [
        "",
        "a",
        "Tester",
        "  ",
        "0",
        "-1",
        "99999999999999999999",
        "Zoë Ångström",
        "漢字かな",
        "🙂🙃",
        "مرحبا",
        "line\nbreak\ttab",
        "{0} %s $name \\",
        "'; DROP TABLE roles; --",
        "../../profile",
        "<b>bold</b>",
        new string('W', 300),
    ];

    /// <summary>
    /// The number of draws in an action depends on what the screen offers, so a seed repeats a run
    /// only while the game shows the same things at the same moments.
    /// </summary>
    private readonly Random mRandom = new(seed);
    private readonly HashSet<Key> mHeld = [];

    /// <summary>
    /// Shares the generator itself, so a number drawn here shifts all the monkey's later choices.
    /// </summary>
    public Random Random => mRandom;

    /// <summary>Does that many random things, then lets go of every key.</summary>
    public void Burst(int actions)
    {
        // A quit request is looked at before each action, so a burst may end early; the keys are
        // let go even then.
        for (var action = 0; action < actions && !Application.IsQuitRequested; action++)
        {
            Act();
        }
        LetGo();
    }

    public void LetGo()
    {
        foreach (var key in mHeld)
        {
            Input.ReleaseKey(key);
        }

        mHeld.Clear();
        if (Input.IsPointerDown(Input.MouseId))
        {
            Input.ReleasePointer(Input.MouseId, Input.MousePosition);
        }

        // Steps once after the releases, so that the game meets them before the caller goes on.
        game.Step();
    }

    private void Act()
    {
        // Each bound is exclusive and follows on from the one before: a roll of 40 to 54 taps a
        // random point, a 15% share, and only 99 reaches the default.
        var roll = mRandom.Next(100);
        switch (roll)
        {
            case < 40:
                TapControl();
                break;
            case < 55:
                game.Tap(RandomPoint());
                break;
            case < 63:
                game.Drag(RandomPoint(), RandomPoint(), mRandom.NextDouble());
                break;
            case < 68:
                game.Hold(RandomPoint(), mRandom.NextDouble() * LongestHold);
                break;
            case < 83:
                PressKey();
                break;
            case < 88:
                ToggleHeld();
                break;
            case < 94:
                TypeText();
                break;
            case < 97:
                // The upper bound is exclusive, so the wheel moves by -5 to 5, and 0 is possible.
                Input.Scroll(RandomPoint(), new(0, mRandom.Next(-5, 6)));
                game.Step();
                break;
            case < 99:
                game.Wait(mRandom.NextDouble() * LongestPause);
                break;
            default:
                // The window loses the focus for a while.
                game.SetPaused(true);
                game.Wait(mRandom.NextDouble() * LongestPause);
                game.SetPaused(false);
                break;
        }
    }

    /// <summary>A random point would seldom hit a button, so most taps go to something that takes touches.</summary>
    private void TapControl()
    {
        // A node may carry several components that take touches; without Distinct it would be
        // drawn more often than its neighbours.
        var touchable = Main
            .Instance.GetComponentsInChildren<IPointerDown>()
            .OfType<Component>()
            .Select(component => component.Transform)
            .OfType<RectTransform>()
            .Where(node => !IsForDevelopers(node) && GameDriver.CanTouch(node))
            .Distinct()
            .ToList();
        // With nothing to touch, the pick below would index an empty list.
        if (touchable.Count == 0)
        {
            game.Step();
            return;
        }
        var point = GameDriver.CentreOf(touchable[mRandom.Next(touchable.Count)]);
        // Of eight equal chances, two drag from the control, one taps twice and five tap once.
        switch (mRandom.Next(8))
        {
            case < 2:
                game.Drag(point, RandomPoint(), mRandom.NextDouble());
                break;
            case 2:
                // An impatient second tap, before any answer can have come.
                game.Tap(point);
                game.Tap(point);
                break;
            default:
                game.Tap(point);
                break;
        }
    }

    private void PressKey()
    {
        // One press in five comes with a modifier, which goes down before the key and up after it,
        // so that the two act together.
        var modifier = mRandom.Next(5) == 0 ? Modifiers[mRandom.Next(Modifiers.Length)] : Key.None;
        if (modifier != Key.None)
        {
            Input.PressKey(modifier);
        }

        game.Key(Keys[mRandom.Next(Keys.Length)], mRandom.Next(3) == 0 ? mRandom.NextDouble() * LongestHold : 0);
        if (modifier != Key.None && !mHeld.Contains(modifier))
        {
            Input.ReleaseKey(modifier);
        }
    }

    /// <summary>Presses a key and leaves it down for later actions, or lets go of one that is down.</summary>
    private void ToggleHeld()
    {
        var key = Keys[mRandom.Next(8)];
        if (mHeld.Remove(key))
        {
            Input.ReleaseKey(key);
        }
        else if (mHeld.Add(key))
        {
            Input.PressKey(key);
        }

        game.Step();
    }

    private void TypeText()
    {
        // Without a focused field, the first one that can be touched is tapped; if there is none,
        // the text is typed all the same.
        if (InputField.Focused is null)
        {
            var fields = Main.Instance.GetComponentsInChildren<InputField>().Where(field => field.Interactable);
            if (fields.Select(field => field.RectTransform).FirstOrDefault(GameDriver.CanTouch) is { } field)
            {
                game.Tap(GameDriver.CentreOf(field));
            }
        }
        Input.TypeText(Texts[mRandom.Next(Texts.Length)]);
        game.Step();
        if (mRandom.Next(3) == 0)
        {
            game.Key(Key.Enter);
        }
    }

    /// <summary>Anywhere but on the developer's hidden buttons.</summary>
    private Vector2 RandomPoint()
    {
        // Draws again until the point is off the debug layer, so that layer must leave some of the
        // screen free. A point that hits nothing counts as free.
        while (true)
        {
            var point = new Vector2(Screen.Width * mRandom.NextSingle(), Screen.Height * mRandom.NextSingle());
            if (!IsForDevelopers(UiSystem.HitTest(point)?.RectTransform))
            {
                return point;
            }
        }
    }

    private static bool IsForDevelopers(RectTransform? node) =>
        node is not null && UIMgr.Instance.GetUILayer(EViewLayerType.Debug) is { } debug && node.IsChildOf(debug);
}
