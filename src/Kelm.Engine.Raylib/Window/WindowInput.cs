using Raylib_cs;

namespace Kelm.Engine.Raylib;

// The namespace hides the binding's class of the same name.
using Raylib = Raylib_cs.Raylib;

/// <summary>Feeds the window's mouse and keyboard into <see cref="Input"/>.</summary>
internal sealed class WindowInput(GlBackend backend) : IDisposable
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
    private readonly RawButtons? mRawButtons = RawButtons.Open();
    private readonly List<(int Button, bool IsDown)> mRawChanges = [];
    private Vector2 mMouse;
    private bool mIsLeftDown;
    private bool mIsRightDown;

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
        ReadButtons(position);
        if (Raylib.GetMouseWheelMoveV() is var wheel && wheel != default)
        {
            Input.Scroll(position, new(wheel.X, wheel.Y));
        }
    }

    // The library's own record first: the raw one is read after it, so it can only be ahead, and a change that both
    // report counts once.
    private void ReadButtons(Vector2 position)
    {
        ReadButton(MouseButton.Left, RawButtons.Left, position);
        ReadButton(MouseButton.Right, RawButtons.Right, position);
        if (mRawButtons is null)
        {
            return;
        }
        mRawChanges.Clear();
        mRawButtons.Drain(mRawChanges);
        foreach (var (button, isDown) in mRawChanges)
        {
            // A press elsewhere on the desktop is none of the game's; a release still ends one that began here.
            if (!isDown || Raylib.IsCursorOnScreen())
            {
                SetButton(button, isDown, position);
            }
        }
    }

    private void ReadButton(MouseButton native, int button, Vector2 position)
    {
        if (Raylib.IsMouseButtonPressed(native))
        {
            SetButton(button, true, position);
        }
        else if (Raylib.IsMouseButtonReleased(native))
        {
            SetButton(button, false, position);
        }
    }

    private void SetButton(int button, bool isDown, Vector2 position)
    {
        if (button == RawButtons.Left && isDown != mIsLeftDown)
        {
            // The bars beside a screen of another shape are not the game's.
            if (isDown && !new Rect(default, Screen.Size).Contains(position))
            {
                return;
            }
            mIsLeftDown = isDown;
            if (isDown)
            {
                Input.PressPointer(Input.MouseId, position);
            }
            else
            {
                Input.ReleasePointer(Input.MouseId, position);
            }
        }
        else if (button == RawButtons.Right && isDown != mIsRightDown)
        {
            mIsRightDown = isDown;
            if (isDown)
            {
                Input.PressKey(Key.RightMouse);
            }
            else
            {
                Input.ReleaseKey(Key.RightMouse);
            }
        }
    }

    public void Dispose() => mRawButtons?.Dispose();

    private void ReadKeys()
    {
        // The queue also holds keys that went down and up again between two polls.
        while (Raylib.GetKeyPressed() is var pressed and not 0)
        {
            for (var i = 0; i < mKeys.Length; i++)
            {
                if ((int)mKeys[i].Native != pressed)
                {
                    continue;
                }
                // Let go and pressed again since the last poll: two strokes, not one long one.
                if (mHeld[i])
                {
                    Input.ReleaseKey(mKeys[i].Key);
                }
                mHeld[i] = true;
                Input.PressKey(mKeys[i].Key);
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
