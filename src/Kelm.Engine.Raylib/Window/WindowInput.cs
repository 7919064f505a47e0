using Raylib_cs;

namespace Kelm.Engine.Desktop;

/// <summary>Feeds the window's mouse and keyboard into <see cref="Input"/>.</summary>
internal sealed class WindowInput(GlBackend backend)
{
    private static readonly (KeyboardKey Native, Key Key)[] mKeys =
    [
        .. Run(KeyboardKey.A, Key.A, Key.Z),
        .. Run(KeyboardKey.Zero, Key.Digit0, Key.Digit9),
        .. Run(KeyboardKey.F1, Key.F1, Key.F12),
        (KeyboardKey.Space, Key.Space),
        (KeyboardKey.Enter, Key.Enter),
        (KeyboardKey.KpEnter, Key.Enter),
        (KeyboardKey.Escape, Key.Escape),
        (KeyboardKey.Tab, Key.Tab),
        (KeyboardKey.Backspace, Key.Backspace),
        (KeyboardKey.Delete, Key.Delete),
        (KeyboardKey.Left, Key.Left),
        (KeyboardKey.Right, Key.Right),
        (KeyboardKey.Up, Key.Up),
        (KeyboardKey.Down, Key.Down),
        (KeyboardKey.Home, Key.Home),
        (KeyboardKey.End, Key.End),
        (KeyboardKey.LeftShift, Key.Shift),
        (KeyboardKey.RightShift, Key.Shift),
        (KeyboardKey.LeftControl, Key.Control),
        (KeyboardKey.RightControl, Key.Control),
        (KeyboardKey.LeftSuper, Key.Control),
        (KeyboardKey.RightSuper, Key.Control),
        (KeyboardKey.LeftAlt, Key.Alt),
        (KeyboardKey.RightAlt, Key.Alt),
    ];

    private readonly bool[] mHeld = new bool[mKeys.Length];
    private Vector2 mMouse;

    /// <summary>Call once after each time the window's events were polled.</summary>
    public void Read()
    {
        ReadMouse();
        ReadKeys();
    }

    private static IEnumerable<(KeyboardKey, Key)> Run(KeyboardKey native, Key first, Key last) =>
        Enumerable.Range(0, last - first + 1).Select(i => (native + i, first + i));

    private void ReadMouse()
    {
        var native = Raylib.GetMousePosition();
        var share = new Vector2(
            native.X / Math.Max(Raylib.GetScreenWidth(), 1),
            1 - native.Y / Math.Max(Raylib.GetScreenHeight(), 1)
        );
        var screen = backend.ScreenRect;
        var position = (Vector2.Scale(share, backend.WindowSize) - screen.Min) * (Screen.Width / screen.Width);
        if (position != mMouse)
        {
            Input.MovePointer(Input.MouseId, mMouse = position);
        }
        if (Raylib.IsMouseButtonPressed(MouseButton.Left) && new Rect(default, Screen.Size).Contains(position))
        {
            Input.PressPointer(Input.MouseId, position);
        }
        if (Raylib.IsMouseButtonReleased(MouseButton.Left))
        {
            Input.ReleasePointer(Input.MouseId, position);
        }
        if (Raylib.IsMouseButtonPressed(MouseButton.Right))
        {
            Input.PressKey(Key.RightMouse);
        }
        if (Raylib.IsMouseButtonReleased(MouseButton.Right))
        {
            Input.ReleaseKey(Key.RightMouse);
        }
        if (Raylib.GetMouseWheelMoveV() is var wheel && wheel != default)
        {
            Input.Scroll(position, new(wheel.X, wheel.Y));
        }
    }

    private void ReadKeys()
    {
        // The queue also holds keys that went down and up again between two polls.
        while (Raylib.GetKeyPressed() is var pressed and not 0)
        {
            for (var i = 0; i < mKeys.Length; i++)
            {
                if ((int)mKeys[i].Native == pressed)
                {
                    mHeld[i] = true;
                    Input.PressKey(mKeys[i].Key);
                }
            }
        }
        while (Raylib.GetCharPressed() is var letter and not 0)
        {
            Input.TypeText(char.ConvertFromUtf32(letter));
        }
        for (var i = 0; i < mKeys.Length; i++)
        {
            var (native, key) = mKeys[i];
            if (mHeld[i] && !Raylib.IsKeyDown(native))
            {
                mHeld[i] = false;
                Input.ReleaseKey(key);
            }
            else if (mHeld[i] && Raylib.IsKeyPressedRepeat(native))
            {
                Input.PressKey(key);
            }
        }
    }
}
