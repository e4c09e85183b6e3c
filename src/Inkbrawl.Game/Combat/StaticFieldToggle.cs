/*
 * Links a switch to a boolean StaticParameter and a stored preference. Init loads the stored or
 * current value into both switch and parameter, and only later changes by the user go through
 * ToggleOnChanged, which applies and saves them.
 */
using Inkbrawl.Platform;

namespace Inkbrawl.Game.Combat;

/// <summary>A boolean tuning row: a label and a switch editing one static parameter, kept as "True"/"False".</summary>
public sealed class StaticFieldToggle : Behaviour
{
    public string className = "";
    public string fieldName = "";
    public Text? describeText;
    public Toggle? toggle;
    public StaticParameter? fieldInfo;

    string Key => className + fieldName;

    public void Init(string describe, string className, string fieldName)
    {
        if (describeText is not null) describeText.text = describe;
        this.className = className;
        this.fieldName = fieldName;
        fieldInfo = StaticParameters.Resolve(className, fieldName);
        if (fieldInfo is null) Log.Error($"Tuning row \"{describe}\": no parameter {className}.{fieldName}.");

        string stored = Prefs.HasKey(Key) ? Prefs.GetString(Key) : (fieldInfo?.GetBool() ?? false) ? "True" : "False";
        // Case does not matter, and stored text that is not a boolean counts as off.
        bool value = bool.TryParse(stored.Trim(), out var b) && b;
        toggle?.SetIsOnWithoutNotify(value);
        fieldInfo?.SetBool(value);
        // Listening starts after the first value is set, so loading a row writes nothing to the
        // store.
        toggle?.onValueChanged.AddListener(ToggleOnChanged);
    }

    public void ToggleOnChanged(bool b)
    {
        fieldInfo?.SetBool(b);
        Prefs.SetString(Key, b ? "True" : "False");
        Prefs.Save();
    }
}
