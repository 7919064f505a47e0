/*
 * Edits a string held apart from the label that draws it: input changes the value, anchor and
 * caret, and BeforeLayout copies them to the label. Receive sends text, shortcuts and plain keys
 * down separate paths; those that change the text meet in Replace, which goes through Value and so
 * raises ValueChanged. The static Focused field and Input.IsTyping change together in Focus and
 * Blur, so one field at a time has the keyboard.
 */
using System.Diagnostics.CodeAnalysis;
using System.Globalization;

namespace Kelm.Engine;

/// <summary>Lets the player edit a line of text, with a selection and the clipboard. A wrapping label shows it on several lines.</summary>
public sealed class InputField : Control, IDrag
{
    private const float BlinkPeriod = 1;
    private const char MaskCharacter = '•';

    private string mValue = "";
    /// <summary>
    /// Anchor and caret are UTF-16 indexes into mValue. Equal means no selection; extending moves
    /// the caret and leaves the anchor.
    /// </summary>
    private int mAnchor;
    private int mCaret;
    private float mBlinkStart;

    /// <summary>The field that has the keyboard.</summary>
    public static InputField? Focused { get; private set; }

    /// <summary>Raised when the text really changes, by typing or by code.</summary>
    public Signal<string> ValueChanged { get; } = new();

    /// <summary>Raised when the field gives up the keyboard.</summary>
    public Signal<string> EditEnded { get; } = new();

    /// <summary>Raised by the Enter key, after <see cref="EditEnded"/>.</summary>
    public Signal<string> Submitted { get; } = new();

    public Text? Label { get; set; }

    /// <summary>Shown while the field is empty.</summary>
    public Graphic? Placeholder { get; set; }

    /// <summary>Shown while the field has the keyboard.</summary>
    public SceneObject? FocusObject { get; set; }

    /// <summary>The most UTF-16 code units that the field holds; 0 for no limit.</summary>
    public int CharacterLimit { get; set; }
    public bool IsPassword { get; set; }

    [AllowNull]
    public string Value
    {
        get => mValue;
        set
        {
            var previous = mValue;
            SetWithoutNotify(value);
            // Compared after truncation: with a limit of 3, setting "abcd" over "abc" raises
            // nothing.
            if (mValue != previous)
            {
                ValueChanged.Invoke(mValue);
            }
        }
    }

    public bool IsFocused => ReferenceEquals(Focused, this);

    /// <summary>
    /// Put in order because the caret may lie before the anchor: anchor 5 and caret 2 give 2..5.
    /// </summary>
    private Range Selection => Math.Min(mAnchor, mCaret)..Math.Max(mAnchor, mCaret);

    /// <summary>
    /// Null becomes empty, and the limit applies, but control characters stay, as only Replace
    /// filters them. Anchor and caret are pulled in so that they never point past a shorter text.
    /// </summary>
    public void SetWithoutNotify(string? value)
    {
        mValue = Truncate(value ?? "", CharacterLimit > 0 ? CharacterLimit : int.MaxValue);
        (mAnchor, mCaret) = (Math.Min(mAnchor, mValue.Length), Math.Min(mCaret, mValue.Length));
    }

    public void Focus()
    {
        if (IsFocused || !Interactable || !IsActiveAndEnabled)
        {
            return;
        }

        // The old field must let go first, since its Blur clears Focused and IsTyping, which are
        // set next.
        Focused?.Blur();
        (Focused, Input.IsTyping) = (this, true);
        MoveCaret(mValue.Length, extend: false);
    }

    public void Blur()
    {
        if (!IsFocused)
        {
            return;
        }

        (Focused, Input.IsTyping) = (null, false);
        // Raised once the focus is cleared, so a listener sees an unfocused field and may focus
        // one again.
        EditEnded.Invoke(mValue);
    }

    public override void OnPointerDown(PointerEvent pointer)
    {
        base.OnPointerDown(pointer);
        Focus();
        // Focus leaves the caret at the end, or untouched if the field already had the keyboard,
        // so Shift extends from the existing anchor.
        MoveCaretTo(pointer, extend: Input.IsKeyHeld(Key.Shift));
    }

    public void OnDrag(PointerEvent pointer) => MoveCaretTo(pointer, extend: true);

    internal void Receive(in InputEvent input)
    {
        if (!Interactable)
        {
            Blur();
        }
        else if (input.Kind == InputEventKind.Text)
        {
            Replace(input.Text);
        }
        else if (input.Control)
        {
            RunShortcut(input.Key);
        }
        else
        {
            Press(input.Key, input.Shift);
        }
    }

    internal override void BeforeLayout()
    {
        Placeholder?.Enabled = mValue.Length == 0;
        FocusObject?.SetActive(IsFocused);
        if (Label is null)
        {
            return;
        }

        if (!IsPassword)
        {
            // The mask has one character per UTF-16 unit, so label indexes fit mValue too. It is
            // rebuilt only when it no longer matches, which spares a new string on each layout.
            Label.Value = mValue;
        }
        else if (Label.Value.Length != mValue.Length || Label.Value.ContainsAnyExcept(MaskCharacter))
        {
            Label.Value = new string(MaskCharacter, mValue.Length);
        }

        Label.RichText = false;
        // The caret shows in the first half of each period: 0.3 s after a move it is visible, at
        // 0.7 s hidden.
        Label.Selection = IsFocused
            ? (mAnchor, mCaret, (Time.UnscaledSinceStart - mBlinkStart) % BlinkPeriod < BlinkPeriod / 2)
            : null;
    }

    protected override void OnDisabled()
    {
        base.OnDisabled();
        Blur();
    }

    /// <summary>
    /// Cuts one unit earlier rather than split a surrogate pair, so a lone emoji cut to length 1
    /// gives an empty string.
    /// </summary>
    private static string Truncate(string text, int length) =>
        text.Length <= length
            ? text
            : text[..(length > 0 && char.IsHighSurrogate(text[length - 1]) ? length - 1 : length)];

    private void Press(Key key, bool shift)
    {
        // Without Shift, an arrow key drops a selection by going to its edge: from 2..5, Left goes
        // to 2 and Right to 5.
        var collapses = mAnchor != mCaret && !shift;
        switch (key)
        {
            case Key.Left:
                MoveCaret(collapses ? Selection.Start.Value : Before(mCaret), shift);
                break;
            case Key.Right:
                MoveCaret(collapses ? Selection.End.Value : After(mCaret), shift);
                break;
            case Key.Home or Key.Up:
                MoveCaret(0, shift);
                break;
            case Key.End or Key.Down:
                MoveCaret(mValue.Length, shift);
                break;
            case Key.Backspace or Key.Delete:
                if (mAnchor == mCaret)
                {
                    // With nothing selected, selects the neighbouring text element for Replace to
                    // delete; at the end of the text that way the selection stays empty.
                    mAnchor = key == Key.Delete ? After(mCaret) : Before(mCaret);
                }

                Replace("");
                break;
            case Key.Escape:
                Blur();
                break;
            case Key.Enter:
                Blur();
                // Reads mValue after Blur, so a change made by an EditEnded listener is what gets
                // submitted.
                Submitted.Invoke(mValue);
                break;
        }
    }

    private void RunShortcut(Key key)
    {
        switch (key)
        {
            case Key.A:
                (mAnchor, mCaret) = (0, mValue.Length);
                break;
            case Key.V:
                Replace(Host.Current?.Clipboard ?? "");
                break;
            // The condition covers both keys, so a password is neither copied nor cut.
            case Key.C or Key.X when mAnchor != mCaret && !IsPassword:
                Host.Current?.Clipboard = mValue[Selection];
                if (key == Key.X)
                {
                    Replace("");
                }

                break;
        }
    }

    private void Replace(string typed)
    {
        var (head, tail) = (mValue[..Selection.Start], mValue[Selection.End..]);
        // Only the typed part is cut, never the tail: limit 10, head 4 and tail 3 leave room for
        // 3.
        var room = CharacterLimit > 0 ? Math.Max(CharacterLimit - head.Length - tail.Length, 0) : int.MaxValue;
        // One line: each line ending becomes a space and every other control character is dropped, the rule that the
        // server holds a player's text to as well; the engine knows nothing of the game, so it keeps its own copy.
        head += Truncate(string.Concat(typed.ReplaceLineEndings(" ").Where(c => !char.IsControl(c))), room);
        // The caret moves before Value is set: a ValueChanged listener may shorten the text, and
        // the clamp in SetWithoutNotify must have the last word.
        MoveCaret(head.Length, extend: false);
        Value = head + tail;
    }

    private void MoveCaretTo(PointerEvent pointer, bool extend)
    {
        // Brings the label up to date first, so that the index found under the pointer belongs to
        // the current text.
        BeforeLayout();
        if (IsFocused && Label is not null && Label.RectTransform.ScreenToLocalPoint(pointer.Position, out var point))
        {
            MoveCaret(Label.IndexAt(point), extend);
        }
    }

    /// <summary>
    /// Restarts the blink as well, so the caret is visible right after each move.
    /// </summary>
    private void MoveCaret(int index, bool extend) =>
        (mAnchor, mCaret, mBlinkStart) = (extend ? mAnchor : index, index, Time.UnscaledSinceStart);

    /// <summary>
    /// Steps over a whole text element, such as a letter with its combining accent; at the end the
    /// length is 0 and the index stays.
    /// </summary>
    private int After(int index) => index + StringInfo.GetNextTextElementLength(mValue, index);

    /// <summary>
    /// The last element start below the index, or 0 when there is none.
    /// </summary>
    private int Before(int index) => StringInfo.ParseCombiningCharacters(mValue).LastOrDefault(start => start < index);
}
