/*
 * Links a number on screen to a StaticParameter and a stored preference. Init must run first: it
 * sets the bounds and the key, wires the controls and loads the starting value. Typed text, button
 * steps and that first load all end in SetInt or SetFloat, which clamp, show, apply and save in
 * one go, so the four copies of the value stay together.
 */
using System.Globalization;
using Inkbrawl.Platform;

namespace Inkbrawl.Game.Combat;

/// <summary>
/// A numeric tuning row: a label, a text input and plus/minus buttons editing one static parameter. Every change is
/// clamped to the row's bounds, applied at once and kept in the preference store under class name + field name.
/// </summary>
public sealed class StaticFieldInput : Behaviour
{
    public string className = "";
    public string fieldName = "";
    public Text? describeText;
    public InputField? inputField;
    public Button? addBtn;
    public Button? subBtn;
    public float max;
    public float min;
    public float stepValue;
    public bool isInt;
    int _intValue;
    float _floatValue;
    public StaticParameter? fieldInfo;

    /// <summary>
    /// Stored values are found by this exact text, such as "Controllervelocity"; renaming a class
    /// or field here leaves the old entry unread.
    /// </summary>
    string Key => className + fieldName;

    public int intValue
    {
        get => _intValue;
        set => SetInt(value);
    }

    public float floatValue
    {
        get => _floatValue;
        set => SetFloat(value);
    }

    public void Init(string describe, string className, string fieldName, float max, float min, float stepValue, bool isInt)
    {
        if (describeText is not null) describeText.text = describe;
        this.className = className;
        this.fieldName = fieldName;
        this.max = max;
        this.min = min;
        this.stepValue = stepValue;
        this.isInt = isInt;
        if (inputField is not null)
        {
            inputField.contentType = isInt ? ContentType.IntegerNumber : ContentType.DecimalNumber;
            inputField.onEndEdit.AddListener(InputFieldOnEndEdit);
        }
        addBtn?.onClick.AddListener(AddBtnOnClick);
        subBtn?.onClick.AddListener(SubBtnOnClick);

        fieldInfo = StaticParameters.Resolve(className, fieldName);
        if (fieldInfo is null) Log.Error($"Tuning row \"{describe}\": no parameter {className}.{fieldName}.");

        // Assigning through the property clamps a stored value to today's bounds and also saves a
        // default. With no key, contactInjury at 2 is stored as 2, and later starts read that
        // entry instead of the class value.
        if (isInt) intValue = Prefs.HasKey(Key) ? Prefs.GetInt(Key) : fieldInfo?.GetInt() ?? 0;
        else floatValue = Prefs.HasKey(Key) ? Prefs.GetFloat(Key) : fieldInfo?.GetFloat() ?? 0f;
    }

    /// <summary>
    /// Takes a float so a button's sum cannot wrap round as an int; clamping comes before the cast,
    /// which drops the fraction (7.9 gives 7).
    /// </summary>
    void SetInt(float value)
    {
        _intValue = (int)MathF.Truncate(Math.Clamp(value, min, max));
        inputField?.SetTextWithoutNotify(_intValue.ToString(CultureInfo.InvariantCulture));
        fieldInfo?.SetInt(_intValue);
        Prefs.SetInt(Key, _intValue);
        Prefs.Save();
    }

    void SetFloat(float value)
    {
        _floatValue = Math.Clamp(value, min, max);
        // The invariant culture writes a decimal point, which InputFieldOnEndEdit parses back on
        // any system language.
        inputField?.SetTextWithoutNotify(_floatValue.ToString("G7", CultureInfo.InvariantCulture));
        fieldInfo?.SetFloat(_floatValue);
        Prefs.SetFloat(Key, _floatValue);
        Prefs.Save();
    }

    /// <summary>
    /// Text that does not parse changes neither parameter nor store; a number out of bounds is
    /// clamped, so 250 for a maximum of 100 gives 100.
    /// </summary>
    public void InputFieldOnEndEdit(string s)
    {
        if (isInt)
        {
            if (int.TryParse(s, NumberStyles.Integer, CultureInfo.InvariantCulture, out var i)) intValue = i;
            else Log.Error($"Tuning row {Key}: \"{s}\" is not a whole number.");
        }
        else
        {
            if (float.TryParse(s, NumberStyles.Float, CultureInfo.InvariantCulture, out var f)) floatValue = f;
            else Log.Error($"Tuning row {Key}: \"{s}\" is not a number.");
        }
    }

    public void AddBtnOnClick()
    {
        // An integer row moves by a whole step, with halves going to the even neighbour: 2.5 steps
        // by 2, 3.5 by 4.
        if (isInt) SetInt(_intValue + (float)Math.Round(stepValue, MidpointRounding.ToEven));
        else floatValue = _floatValue + stepValue;
    }

    public void SubBtnOnClick()
    {
        if (isInt) SetInt(_intValue - (float)Math.Round(stepValue, MidpointRounding.ToEven));
        else floatValue = _floatValue - stepValue;
    }
}
