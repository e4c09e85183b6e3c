using System.Globalization;
using System.Text;

namespace Inkbrawl.Platform;

public enum ContentType
{
    Standard,
    /// <summary>Digits with an optional leading minus.</summary>
    IntegerNumber,
    /// <summary>Digits, one decimal point and an optional leading minus.</summary>
    DecimalNumber,
}

/// <summary>
/// A one-line text input. A press focuses it; typed characters the content type allows are added, Backspace
/// takes one away; Enter, or a press elsewhere, ends the edit and reports the text to <see cref="onEndEdit"/>.
/// Escape ends the edit too (the text stays as typed).
/// </summary>
public sealed class InputField : Selectable
{
    string textValue = "";
    readonly StringBuilder editing = new();

    /// <summary>The label that shows the text.</summary>
    public Text? textComponent;

    /// <summary>Shown while the text is empty.</summary>
    public Graphic? placeholder;

    public ContentType contentType = ContentType.Standard;

    /// <summary>0 = no limit.</summary>
    public int characterLimit;

    public UiEvent<string> onValueChanged { get; } = new();

    public UiEvent<string> onEndEdit { get; } = new();

    public bool isFocused { get; private set; }

    public string text
    {
        get => textValue;
        set => SetText(value ?? "", notify: true);
    }

    public void SetTextWithoutNotify(string value) => SetText(value ?? "", notify: false);

    void SetText(string value, bool notify)
    {
        value = Filter(value);
        if (value == textValue) { Refresh(); return; }
        textValue = value;
        Refresh();
        if (notify) onValueChanged.Invoke(value);
    }

    string Filter(string value)
    {
        if (contentType == ContentType.Standard && (characterLimit <= 0 || value.Length <= characterLimit)) return value;
        var sb = new StringBuilder(value.Length);
        foreach (var c in value)
            if (Accepts(sb, c)) sb.Append(c);
        return sb.ToString();
    }

    bool Accepts(StringBuilder current, char c)
    {
        if (characterLimit > 0 && current.Length >= characterLimit) return false;
        if (char.IsControl(c)) return false;
        switch (contentType)
        {
            case ContentType.IntegerNumber:
                return char.IsAsciiDigit(c) || (c == '-' && current.Length == 0);
            case ContentType.DecimalNumber:
                if (char.IsAsciiDigit(c)) return true;
                if (c == '-') return current.Length == 0;
                if (c == '.') return current.ToString().IndexOf('.') < 0;
                return false;
            default:
                return true;
        }
    }

    void Refresh()
    {
        if (textComponent is not null) textComponent.text = textValue;
        if (placeholder is not null) placeholder.enabled = textValue.Length == 0;
    }

    protected override void Awake()
    {
        base.Awake();
        Refresh();
    }

    /// <summary>Focuses the field so typing goes into it.</summary>
    public void ActivateInputField()
    {
        if (isFocused) return;
        isFocused = true;
        gameObject.Engine.Ui.SetFocus(this);
    }

    /// <summary>Ends the edit and reports it.</summary>
    public void DeactivateInputField()
    {
        if (!isFocused) return;
        isFocused = false;
        gameObject.Engine.Ui.ClearFocus(this);
        onEndEdit.Invoke(textValue);
    }

    protected internal override void OnPointerClick(PointerEvent e) => ActivateInputField();

    /// <summary>Applies this frame's typing (the UI system calls it while focused).</summary>
    internal void ProcessTyping(InputState input)
    {
        bool changed = false;
        editing.Clear().Append(textValue);
        foreach (var c in input.TypedCharacters)
        {
            if (c == '\b')
            {
                if (editing.Length > 0) { editing.Length--; changed = true; }
                continue;
            }
            if (c is '\n' or '\r') continue;
            if (Accepts(editing, c)) { editing.Append(c); changed = true; }
        }
        if (input.GetKeyDown(Key.Backspace) && editing.Length > 0 && !TypedHas(input, '\b'))
        {
            editing.Length--;
            changed = true;
        }
        if (changed) SetText(editing.ToString(), notify: true);
        if (input.GetKeyDown(Key.Enter) || input.GetKeyDown(Key.Escape) || TypedHas(input, '\n') || TypedHas(input, '\r'))
            DeactivateInputField();
    }

    static bool TypedHas(InputState input, char c)
    {
        foreach (var t in input.TypedCharacters) if (t == c) return true;
        return false;
    }

    protected override void OnDisable()
    {
        base.OnDisable();
        if (isFocused) DeactivateInputField();
    }

    /// <summary>The text as a number, invariant culture; false for text that is not one.</summary>
    public bool TryGetFloat(out float result) => float.TryParse(textValue, NumberStyles.Float, CultureInfo.InvariantCulture, out result);
}
