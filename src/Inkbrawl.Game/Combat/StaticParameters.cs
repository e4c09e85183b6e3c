namespace Inkbrawl.Game.Combat;

/// <summary>A process-wide combat tunable, read and written as its own type.</summary>
public sealed class StaticParameter
{
    readonly Func<object> get;
    readonly Action<object> set;

    internal StaticParameter(string className, string fieldName, Type valueType, Func<object> get, Action<object> set)
    {
        ClassName = className;
        FieldName = fieldName;
        ValueType = valueType;
        this.get = get;
        this.set = set;
        defaultValue = get();
    }

    // The value at registration, before the tuning panel applies anything stored.
    readonly object defaultValue;

    /// <summary>True while the value is the class default.</summary>
    public bool IsDefault => Equals(get(), defaultValue);

    public void ResetToDefault() => set(defaultValue);

    public string ClassName { get; }
    public string FieldName { get; }
    public Type ValueType { get; }

    public float GetFloat() => Convert.ToSingle(get(), System.Globalization.CultureInfo.InvariantCulture);
    public int GetInt() => Convert.ToInt32(get(), System.Globalization.CultureInfo.InvariantCulture);
    public bool GetBool() => get() is bool b && b;

    public void SetFloat(float value)
    {
        if (ValueType == typeof(int)) set((int)value);
        else set(value);
    }

    public void SetInt(int value)
    {
        if (ValueType == typeof(float)) set((float)value);
        else set(value);
    }

    public void SetBool(bool value)
    {
        if (ValueType == typeof(bool)) set(value);
    }
}

/// <summary>
/// The combat tunables the tuning panel may address, by class name and field name. Only the pairs listed here
/// resolve: a row naming anything else resolves to nothing, so typed or stored text never reaches other statics.
/// </summary>
public static class StaticParameters
{
    static readonly Dictionary<(string, string), StaticParameter> table = new();

    static StaticParameters()
    {
        Float("Controller", "velocity", () => Controller.velocity, v => Controller.velocity = v);
        Float("Controller", "maxVelocity", () => Controller.maxVelocity, v => Controller.maxVelocity = v);
        Float("Controller", "brakeRate", () => Controller.brakeRate, v => Controller.brakeRate = v);
        Float("BodyUnit", "transshapeForce", () => BodyUnit.transshapeForce, v => BodyUnit.transshapeForce = v);
        Float("Transshape", "defense", () => Transshape.defense, v => Transshape.defense = v);
        Float("Transshape", "tenacity", () => Transshape.tenacity, v => Transshape.tenacity = v);
        Float("Transshape", "springForce", () => Transshape.springForce, v => Transshape.springForce = v);
        Float("EnemyAI", "velocity", () => EnemyAI.velocity, v => EnemyAI.velocity = v);
        Float("EnemyAI", "maxVelocity", () => EnemyAI.maxVelocity, v => EnemyAI.maxVelocity = v);
        Float("SharpWeapon", "contactInjury", () => SharpWeapon.contactInjury, v => SharpWeapon.contactInjury = v);
    }

    static void Float(string className, string fieldName, Func<float> get, Action<float> set) =>
        table[(className, fieldName)] = new StaticParameter(className, fieldName, typeof(float), () => get(), v => set((float)v));

    /// <summary>Adds an integer or boolean tunable (the game registers its own beside the built-in ones).</summary>
    public static void Register<T>(string className, string fieldName, Func<T> get, Action<T> set) where T : struct =>
        table[(className, fieldName)] = new StaticParameter(className, fieldName, typeof(T), () => get(), v => set((T)v));

    public static StaticParameter? Resolve(string className, string fieldName) =>
        table.TryGetValue((className ?? "", fieldName ?? ""), out var p) ? p : null;

    public static IEnumerable<StaticParameter> All => table.Values;
}
