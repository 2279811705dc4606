using System.Globalization;
using System.Text;
using Quillon.Engine.Input;
using Quillon.Engine.Objects;

namespace Quillon.Engine.Widgets;

/// <summary>
/// Text the player types. A click focuses it (the keyboard shows); typed characters go in up to the
/// character limit, Backspace removes one, Enter or a press elsewhere ends the edit. The label shows the
/// text as typed, never as markup; with a <see cref="MaskCharacter"/> it shows one mask character per
/// character instead, so a password is never drawn, read back from the screen or written to the log.
/// </summary>
public sealed class InputField : Selectable, IPointerClickHandler
{
    public const char NoMask = '\0';

    private string _text = "";
    private char _mask = NoMask;

    /// <summary>Raised on every change while editing.</summary>
    public WidgetEvent<string> OnValueChanged { get; } = new();

    /// <summary>Raised when an edit ends, with the final text.</summary>
    public WidgetEvent<string> OnEndEdit { get; } = new();

    /// <summary>The label that shows the text.</summary>
    public Label? TextLabel { get; set; }

    /// <summary>Shown while the text is empty.</summary>
    public SceneObject? Placeholder { get; set; }

    /// <summary>Most characters the field takes; 0 for no limit.</summary>
    public int CharacterLimit { get; set; }

    /// <summary>When set the field shows its text but takes no typing.</summary>
    public bool ReadOnly { get; set; }

    /// <summary>Shown once per character in place of the text (a password's dot); <see cref="NoMask"/> shows the text.</summary>
    public char MaskCharacter
    {
        get => _mask;
        set
        {
            _mask = value;
            Show();
        }
    }

    public bool IsFocused { get; private set; }

    /// <summary>Whether the on-screen keyboard is up (while focused and editable).</summary>
    public bool KeyboardShown => IsFocused && !ReadOnly;

    public string Text
    {
        get => _text;
        set => SetText(value, notify: true);
    }

    public void SetTextWithoutNotify(string value) => SetText(value, notify: false);

    public void OnPointerClick(PointerEvent pointer) => Focus();

    public void Focus()
    {
        if (!IsOperable || IsFocused) return;
        IsFocused = true;
        Engine.Widgets.SetFocus(this);
    }

    /// <summary>Ends the edit: the field loses focus and tells its listeners the final text.</summary>
    public void EndEdit()
    {
        if (!IsFocused) return;
        IsFocused = false;
        Engine.Widgets.ClearFocus(this);
        OnEndEdit.Invoke(_text);
    }

    protected override void OnEnable()
    {
        base.OnEnable();
        Show();
    }

    protected override void OnDisable()
    {
        base.OnDisable();
        EndEdit();
    }

    protected override void OnUpdate()
    {
        if (!IsFocused || ReadOnly) return;
        var input = Engine.Input;
        var typed = input.TypedText;
        if (typed.Length == 0 && !input.WasKeyPressed(Key.Backspace) && !input.WasKeyPressed(Key.Enter)) return;
        var sb = new StringBuilder(_text);
        bool submit = input.WasKeyPressed(Key.Enter);
        if (input.WasKeyPressed(Key.Backspace) && sb.Length > 0 && typed.Length == 0) sb.Length--;
        foreach (var c in typed)
        {
            if (c == '\b')
            {
                if (sb.Length > 0) sb.Length--;
            }
            else if (c == '\n' || c == '\r')
            {
                submit = true;
            }
            else if (!char.IsControl(c) && (CharacterLimit <= 0 || sb.Length < CharacterLimit))
            {
                sb.Append(c);
            }
        }
        SetText(sb.ToString(), notify: true);
        if (submit) EndEdit();
    }

    private void SetText(string value, bool notify)
    {
        value ??= "";
        if (CharacterLimit > 0 && value.Length > CharacterLimit) value = value[..CharacterLimit];
        if (value == _text)
        {
            Show();
            return;
        }
        _text = value;
        Show();
        if (notify) OnValueChanged.Invoke(value);
    }

    private void Show()
    {
        if (TextLabel != null)
        {
            TextLabel.RichText = false;
            TextLabel.Text = _mask == NoMask ? _text : new string(_mask, new StringInfo(_text).LengthInTextElements);
        }
        Placeholder?.SetActive(_text.Length == 0);
    }
}
