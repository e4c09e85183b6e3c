using Inkbrawl.Platform;

namespace Inkbrawl.Game.Ui;

/// <summary>A text label that shows the text of a key in the current language and follows language changes.</summary>
public class LocalizationText : LocalizedBehaviour
{
    public string textKey = "";

    /// <summary>The label drawn; the one on the same object unless the designer set another.</summary>
    public Text? label;

    /// <summary>The text currently displayed. Assigning a text assigns a key.</summary>
    public string text
    {
        get => Label?.text ?? "";
        set
        {
            textKey = value ?? "";
            Refresh();
        }
    }

    Text? Label => label ??= GetComponent<Text>();

    /// <summary>Shows a text as it is, without translation, until the next language change.</summary>
    public void SetText(string info)
    {
        var l = Label;
        if (l is not null) l.text = info ?? "";
    }

    public override void Refresh()
    {
        var l = Label;
        if (l is not null) l.text = Localization.GetText(textKey);
    }
}
