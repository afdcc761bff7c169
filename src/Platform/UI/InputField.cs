using System.Text;
using Terminus.Platform.Core;
using Terminus.Platform.Input;

namespace Terminus.Platform.UI;

/// <summary>
/// A one-line text box. A press focuses it; typed characters are appended while it has the focus, filtered by
/// <see cref="contentType"/> and cut at <see cref="characterLimit"/>; control characters never get in.
/// Backspace deletes, Enter or a press elsewhere ends the edit (<see cref="onEndEdit"/>), Escape too.
/// Setting <see cref="text"/> from code goes through the same filter and raises <see cref="onValueChanged"/>.
/// </summary>
public sealed class InputField : Selectable, ICustomCopy
{
    /// <summary>Shows the field's text (asterisks for a password).</summary>
    public Text? textComponent;

    /// <summary>Shown while the field is empty.</summary>
    public Graphic? placeholder;

    /// <summary>Most characters (UTF-16 units) the text may hold; 0 for no limit.</summary>
    public int characterLimit;

    public ContentType contentType = ContentType.Standard;
    public bool readOnly;

    /// <summary>Raised with the new text after every change.</summary>
    public GameEvent onValueChanged = new();

    /// <summary>Raised with the text when an edit ends.</summary>
    public GameEvent onEndEdit = new();

    /// <summary>The text at start, as the scene sets it (filtered, no event).</summary>
    public string initialText = "";

    private string value = "";
    private bool valueSet;
    private readonly StringBuilder edit = new();

    public string text
    {
        get => value;
        set => SetText(value, true);
    }

    public void SetTextWithoutNotify(string input) => SetText(input, false);

    public bool isFocused { get; private set; }

    internal override bool DrawsItself => textComponent == null;

    /// <summary>The text as shown (masked for a password).</summary>
    public string DisplayText => contentType == ContentType.Password ? new string('*', value.Length) : value;

    private void SetText(string? input, bool notify)
    {
        valueSet = true;
        string filtered = Filter(input ?? "");
        if (filtered == value) return;
        value = filtered;
        Show();
        if (notify && owner?.Scene != null) onValueChanged?.Invoke(Log, value);
    }

    /// <summary>Runs <paramref name="input"/> through the content type and the limit, as if typed one character at a time.</summary>
    private string Filter(string input)
    {
        edit.Clear();
        for (int i = 0; i < input.Length; i++)
        {
            if (char.IsHighSurrogate(input[i]) && i + 1 < input.Length && char.IsLowSurrogate(input[i + 1]))
            {
                AppendPair(input[i], input[i + 1]);
                i++;
            }
            else
            {
                Append(input[i]);
            }
        }
        return edit.ToString();
    }

    private void Append(char c)
    {
        if (characterLimit > 0 && edit.Length >= characterLimit) return;
        if (char.IsControl(c) || char.IsSurrogate(c) || c == '\uFFFF' || c == '\uFFFE') return;
        char? accepted = Validate(c);
        if (accepted.HasValue) edit.Append(accepted.Value);
    }

    private void AppendPair(char high, char low)
    {
        if (characterLimit > 0 && edit.Length + 2 > characterLimit) return;
        // Characters beyond the basic plane (emoji, rare scripts) only go into free text.
        if (contentType is ContentType.Standard or ContentType.Password) edit.Append(high).Append(low);
    }

    private char? Validate(char c)
    {
        int pos = edit.Length;
        char prev = pos > 0 ? edit[pos - 1] : '\0';
        switch (contentType)
        {
            case ContentType.IntegerNumber:
                if (char.IsAsciiDigit(c)) return c;
                return c == '-' && pos == 0 ? c : null;
            case ContentType.DecimalNumber:
                if (char.IsAsciiDigit(c)) return c;
                if (c == '-' && pos == 0) return c;
                return c == '.' && !Contains('.') ? c : null;
            case ContentType.Alphanumeric:
                return char.IsAsciiLetterOrDigit(c) ? c : null;
            case ContentType.Name:
                if (char.IsLetter(c))
                {
                    bool wordStart = pos == 0 || prev == ' ';
                    if (wordStart) return char.ToUpperInvariant(c);
                    return prev == '\'' ? c : char.ToLowerInvariant(c);
                }
                if (c == ' ') return pos > 0 && prev != ' ' && prev != '\'' ? c : null;
                if (c == '\'') return pos > 0 && char.IsLetter(prev) && !Contains('\'') ? c : null;
                return null;
            default:
                return c;
        }
    }

    private bool Contains(char c)
    {
        for (int i = 0; i < edit.Length; i++)
            if (edit[i] == c) return true;
        return false;
    }

    private void Show()
    {
        if (textComponent != null && !textComponent.IsDestroyed) textComponent.text = DisplayText;
        if (placeholder != null && !placeholder.IsDestroyed) placeholder.Enabled = value.Length == 0;
    }

    protected override void OnCreate()
    {
        if (!valueSet) SetTextWithoutNotify(initialText);
    }

    protected override void OnEnabled()
    {
        base.OnEnabled();
        Show();
    }

    protected override void OnDisabled()
    {
        if (isFocused) DeactivateInputField();
        base.OnDisabled();
    }

    public override void OnPointerDown(PointerEventData eventData)
    {
        base.OnPointerDown(eventData);
        if (Answering) ActivateInputField();
    }

    /// <summary>Gives the field the keyboard.</summary>
    public void ActivateInputField()
    {
        if (!IsActiveAndEnabled || readOnly || isFocused) return;
        Host.Ui.Focus(this);
        isFocused = true;
        if (textComponent != null) textComponent.editor = this;
    }

    /// <summary>Takes the keyboard away and ends the edit.</summary>
    public void DeactivateInputField()
    {
        if (!isFocused) return;
        isFocused = false;
        if (textComponent != null) textComponent.editor = null;
        if (owner?.Scene != null)
        {
            Host.Ui.Unfocus(this);
            onEndEdit?.Invoke(Log, value);
        }
    }

    /// <summary>Applies the frame's typed characters (the UI system calls this for the focused field).</summary>
    internal void Type(InputState input)
    {
        if (!isFocused) return;
        if (input.GetKeyDown(Key.Escape))
        {
            DeactivateInputField();
            return;
        }
        var typed = input.TypedCharacters;
        if (typed.Count == 0) return;
        edit.Clear();
        edit.Append(value);
        bool end = false;
        for (int i = 0; i < typed.Count && !end; i++)
        {
            char c = typed[i];
            if (c == '\b')
            {
                if (edit.Length > 0)
                {
                    int cut = edit.Length >= 2 && char.IsLowSurrogate(edit[^1]) && char.IsHighSurrogate(edit[^2]) ? 2 : 1;
                    edit.Length -= cut;
                }
            }
            else if (c is '\n' or '\r')
            {
                end = true;
            }
            else if (char.IsHighSurrogate(c) && i + 1 < typed.Count && char.IsLowSurrogate(typed[i + 1]))
            {
                AppendPair(c, typed[++i]);
            }
            else
            {
                Append(c);
            }
        }
        string next = edit.ToString();
        if (next != value)
        {
            value = next;
            Show();
            onValueChanged?.Invoke(Log, value);
        }
        if (end) DeactivateInputField();
    }

    public void CopyFrom(Component source, ICloneMap map)
    {
        if (source is not InputField f) return;
        value = f.value;
        valueSet = f.valueSet;
    }
}
