using System.Numerics;

namespace Quillet.Engine.UI;

/// <summary>
/// A one-line text entry. Pressing it gives it the keyboard and (unless <see cref="SelectAllOnFocus"/>
/// is off) selects all of its text, so the first key typed replaces it; typed text goes in at the
/// caret up to <see cref="CharacterLimit"/>, Backspace/Delete/arrows/Home/End edit, Ctrl+A/C/X/V
/// select, copy, cut and paste through the host's clipboard, Enter submits, Escape or a press
/// elsewhere ends editing. While focused it consumes the keys and text it handles.
/// </summary>
public sealed class InputField : Selectable, IFocusable, IKeyboardHandler, IPointerClickHandler
{
    private readonly InputFieldText editor = new();
    private static readonly Key[] EditingKeys =
    [
        Key.Backspace, Key.Delete, Key.Left, Key.Right, Key.Home, Key.End, Key.Enter, Key.KeypadEnter, Key.Escape,
    ];

    private TextGraphic? textComponent;
    private bool password;
    private InputCaret? caret;
    private bool focusedBeforeFrame;

    /// <summary>Fires with the text after every edit.</summary>
    public UIEvent<string> OnValueChanged { get; } = new();

    /// <summary>Fires with the text when editing ends (Enter, Escape, or focus moving away).</summary>
    public UIEvent<string> OnEndEdit { get; } = new();

    /// <summary>Fires with the text when Enter is pressed.</summary>
    public UIEvent<string> OnSubmit { get; } = new();

    /// <summary>The label that shows the typed text (rich text is turned off for it).</summary>
    public TextGraphic? TextComponent
    {
        get => textComponent;
        set
        {
            textComponent = value;
            if (value != null)
            {
                value.RichText = false;
                value.Wrap = false;
                value.Text = DisplayText;
            }
        }
    }

    /// <summary>
    /// Whether focusing selects the whole text so that typing replaces it (on by default). Off for
    /// prefilled fields the player completes: the caret then goes to the end.
    /// </summary>
    public bool SelectAllOnFocus { get; set; } = true;

    /// <summary>Shows each character as <see cref="MaskCharacter"/> and never lets the text out by copy or cut.</summary>
    public bool IsPassword
    {
        get => password;
        set
        {
            password = value;
            Refresh();
        }
    }

    /// <summary>What a password field shows for each character.</summary>
    public char MaskCharacter { get; set; } = '\u2022';

    /// <summary>What the label shows: the text, or its mask in a password field.</summary>
    public string DisplayText => password ? new string(MaskCharacter, editor.Length) : editor.Text;

    /// <summary>Shown while the field is empty and not being edited.</summary>
    public Graphic? Placeholder { get; set; }

    /// <summary>Colour of the caret and (faded) of the selection.</summary>
    public Color CaretColor { get; set; } = new(0.99f, 0.64f, 0.07f);

    public InputContentType ContentType { get; set; } = InputContentType.Standard;

    /// <summary>Most characters the field holds; 0 means no limit.</summary>
    public int CharacterLimit
    {
        get => editor.CharacterLimit;
        set
        {
            editor.CharacterLimit = value;
            Refresh();
        }
    }

    /// <summary>The text; setting it does not notify the listeners.</summary>
    public string Text
    {
        get => editor.Text;
        set
        {
            editor.Text = Filter(value ?? "");
            Refresh();
        }
    }

    public bool IsFocused => SceneObject != null && ReferenceEquals(Host.Events.Focused, this);

    /// <summary>Caret position in characters.</summary>
    public int CaretPosition => editor.Caret;

    /// <summary>True while the whole text is selected (after focusing).</summary>
    public bool IsAllSelected => editor.AllSelected;

    internal InputFieldText Editor => editor;

    public override void Start()
    {
        base.Start();
        if (caret == null)
        {
            var obj = new SceneObject("Caret", SceneObject);
            obj.Transform.Stretch();
            caret = obj.AddComponent<InputCaret>();
            caret.Field = this;
            caret.RaycastTarget = false;
        }

        Refresh();
    }

    /// <summary>Gives the field the keyboard (as a press does).</summary>
    public void ActivateInputField() => Host.Events.SetFocus(this);

    /// <summary>Ends editing.</summary>
    public void DeactivateInputField()
    {
        if (IsFocused)
        {
            Host.Events.SetFocus(null);
        }
    }

    public void OnFocus()
    {
        if (!IsInteractable)
        {
            Host.Events.SetFocus(null);
            return;
        }

        if (SelectAllOnFocus)
        {
            editor.SelectAll();
        }
        else
        {
            editor.MoveCaretTo(editor.Length);
        }

        caret?.ResetBlink();
        Refresh();
    }

    public void OnBlur()
    {
        editor.MoveCaretTo(editor.Length);
        Refresh();
        OnEndEdit.Invoke(editor.Text);
    }

    public void OnPointerClick(PointerEventData eventData)
    {
    }

    /// <summary>A press on a field that is already being edited moves the caret to the pointer.</summary>
    public override void OnPointerDown(PointerEventData eventData)
    {
        bool wasEditing = IsFocused && focusedBeforeFrame;
        base.OnPointerDown(eventData);
        if (wasEditing && IsInteractable && textComponent != null &&
            PointerSpace.ToLocal(textComponent.Transform, eventData.Position, out Vector2 local))
        {
            editor.MoveCaretTo(CaretIndexAt(local.X));
            caret?.ResetBlink();
            Refresh();
        }
    }

    public override void Update()
    {
        base.Update();
        focusedBeforeFrame = IsFocused;
        if (focusedBeforeFrame && !IsInteractable)
        {
            DeactivateInputField();
        }
    }

    /// <summary>
    /// Edits with this frame's keys and text before any Update runs, and consumes them, so
    /// shortcuts elsewhere (the game's typing, Escape, Enter) see none of what the field took.
    /// </summary>
    public void HandleKeyboard(InputState input)
    {
        if (!IsFocused || !IsInteractable)
        {
            return;
        }

        ConsumeHandledKeys(input);
        bool changed = false, moved = false;
        string typed = input.RawTypedText;
        bool control = input.GetKeyRaw(Key.LeftControl) || input.GetKeyRaw(Key.RightControl);
        if (typed.Length > 0 && !control)
        {
            changed |= editor.Type(Filter(typed));
        }

        if (input.GetKeyRepeatRaw(Key.Backspace))
        {
            changed |= editor.Backspace();
        }

        if (input.GetKeyRepeatRaw(Key.Delete))
        {
            changed |= editor.Delete();
        }

        if (input.GetKeyRepeatRaw(Key.Left))
        {
            editor.MoveCaret(-1);
            moved = true;
        }

        if (input.GetKeyRepeatRaw(Key.Right))
        {
            editor.MoveCaret(1);
            moved = true;
        }

        if (input.GetKeyDownRaw(Key.Home))
        {
            editor.MoveCaretTo(0);
            moved = true;
        }

        if (input.GetKeyDownRaw(Key.End))
        {
            editor.MoveCaretTo(editor.Length);
            moved = true;
        }

        if (control)
        {
            (bool edited, bool caretMoved) = HandleShortcut(input);
            changed |= edited;
            moved |= caretMoved;
        }

        if (changed || moved)
        {
            caret?.ResetBlink();
            Refresh();
        }

        if (changed)
        {
            OnValueChanged.Invoke(editor.Text);
        }

        if (input.GetKeyDownRaw(Key.Enter) || input.GetKeyDownRaw(Key.KeypadEnter))
        {
            OnSubmit.Invoke(editor.Text);
            DeactivateInputField();
        }
        else if (input.GetKeyDownRaw(Key.Escape))
        {
            DeactivateInputField();
        }
    }

    /// <summary>Where the caret sits, in the text label's local units (x, and the text line's centre y).</summary>
    internal bool TryGetCaretGeometry(out float caretX, out float startX, out float endX, out float centreY, out float height)
    {
        caretX = startX = endX = centreY = height = 0f;
        if (textComponent == null)
        {
            return false;
        }

        Rect rect = textComponent.LocalRect;
        float size = textComponent.FontSize;
        string shown = DisplayText;
        TextLayoutSettings s = new(shown, textComponent.Font, size, textComponent.Color, 0f, rect.Height, TextAlignment.MiddleLeft, Wrap: false, RichText: false, CharacterSpacing: textComponent.CharacterSpacing);
        float full = shown.Length == 0 ? 0f : TextLayout.Build(s).ContentWidth;
        string before = password ? new string(MaskCharacter, editor.Caret) : editor.TextBeforeCaret;
        float prefix = before.Length == 0 ? 0f : TextLayout.Build(s with { Text = before }).ContentWidth;
        startX = textComponent.Alignment switch
        {
            TextAlignment.UpperCenter or TextAlignment.MiddleCenter or TextAlignment.LowerCenter => rect.Center.X - (full / 2f),
            TextAlignment.UpperRight or TextAlignment.MiddleRight or TextAlignment.LowerRight => rect.XMax - full,
            _ => rect.X,
        };
        endX = startX + full;
        caretX = startX + prefix;
        centreY = textComponent.Alignment switch
        {
            TextAlignment.UpperLeft or TextAlignment.UpperCenter or TextAlignment.UpperRight => rect.YMax - (size * 0.6f),
            TextAlignment.LowerLeft or TextAlignment.LowerCenter or TextAlignment.LowerRight => rect.Y + (size * 0.6f),
            _ => rect.Center.Y,
        };
        height = size * 1.15f;

        // Into the caret object's frame (the field's own rectangle).
        Matrix4x4 toField = textComponent.Transform.LocalToWorld * Transform.WorldToLocal;
        Vector2 a = Vector2.Transform(new Vector2(caretX, centreY), toField);
        Vector2 b = Vector2.Transform(new Vector2(startX, centreY), toField);
        Vector2 c = Vector2.Transform(new Vector2(endX, centreY), toField);
        caretX = a.X;
        centreY = a.Y;
        startX = b.X;
        endX = c.X;
        return true;
    }

    // The caret slot nearest to x (in the label's local units): between the two letters whose
    // boundary is closest.
    private int CaretIndexAt(float x)
    {
        int best = 0;
        float bestDistance = float.MaxValue;
        int saved = editor.Caret;
        for (int i = 0; i <= editor.Length; i++)
        {
            editor.MoveCaretTo(i);
            if (TryGetLabelCaretX(out float cx))
            {
                float d = MathF.Abs(cx - x);
                if (d < bestDistance)
                {
                    bestDistance = d;
                    best = i;
                }
            }
        }

        editor.MoveCaretTo(saved);
        return best;
    }

    private bool TryGetLabelCaretX(out float x)
    {
        x = 0f;
        if (textComponent == null || !TryGetCaretGeometry(out float caretX, out _, out _, out float y, out _))
        {
            return false;
        }

        Matrix4x4 toLabel = Transform.LocalToWorld * textComponent.Transform.WorldToLocal;
        x = Vector2.Transform(new Vector2(caretX, y), toLabel).X;
        return true;
    }

    private static void ConsumeHandledKeys(InputState input)
    {
        input.ConsumeText();
        foreach (Key key in EditingKeys)
        {
            input.Consume(key);
        }

        // Keys that type characters belong to the field too, or a letter typed would also be a shortcut.
        foreach (Key key in input.KeysDown.ToArray())
        {
            if ((int)key >= (int)Key.Space && (int)key <= (int)Key.Grave)
            {
                input.Consume(key);
            }
        }
    }

    // Ctrl+A selects all, Ctrl+C copies the selection, Ctrl+X cuts it, Ctrl+V pastes. A password
    // never leaves the field.
    private (bool Changed, bool Moved) HandleShortcut(InputState input)
    {
        if (input.GetKeyDownRaw(Key.A))
        {
            editor.SelectAll();
            return (false, true);
        }

        if ((input.GetKeyDownRaw(Key.C) || input.GetKeyDownRaw(Key.X)) && editor.AllSelected && !IsPassword)
        {
            Host.Clipboard.SetText(editor.Text);
            return input.GetKeyDownRaw(Key.X) ? (editor.Backspace(), true) : (false, false);
        }

        if (input.GetKeyRepeatRaw(Key.V))
        {
            string pasted = Filter(Host.Clipboard.GetText() ?? string.Empty);
            return (editor.Type(pasted), true);
        }

        return (false, false);
    }

    private void Refresh()
    {
        if (textComponent != null)
        {
            textComponent.Text = DisplayText;
        }

        Placeholder?.SceneObject.SetActive(editor.Length == 0 && !IsFocused);
    }

    private string Filter(string value) => ContentType switch
    {
        InputContentType.IntegerNumber => new string(value.Where(char.IsAsciiDigit).ToArray()),
        InputContentType.Alphanumeric => new string(value.Where(char.IsLetterOrDigit).ToArray()),
        _ => value,
    };
}
