namespace Inkbrawl.Game.Combat;

/// <summary>A combat tunable of the current game, read and written as its own type.</summary>
public sealed class StaticParameter
{
    readonly Func<object> get;
    readonly Action<object> set;

    internal StaticParameter(string className, string fieldName, Type valueType, Func<object> get, Action<object> set, object defaultValue)
    {
        ClassName = className;
        FieldName = fieldName;
        ValueType = valueType;
        this.get = get;
        this.set = set;
        this.defaultValue = defaultValue;
    }

    // The class's own value, before the tuning panel applies anything stored; the same for every game.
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
/// The table is fixed at start-up; each tunable reads and writes the current game's value.
/// </summary>
public static class StaticParameters
{
    static readonly Dictionary<(string, string), StaticParameter> table = new();

    static StaticParameters()
    {
        var controller = new Controller.Tuning();
        var bodyUnit = new BodyUnit.Tuning();
        var transshape = new Transshape.Tuning();
        var enemy = new EnemyAI.Tuning();
        var sharp = new SharpWeapon.Tuning();
        Float("Controller", "velocity", () => Controller.velocity, v => Controller.velocity = v, controller.velocity);
        Float("Controller", "maxVelocity", () => Controller.maxVelocity, v => Controller.maxVelocity = v, controller.maxVelocity);
        Float("Controller", "brakeRate", () => Controller.brakeRate, v => Controller.brakeRate = v, controller.brakeRate);
        Float("BodyUnit", "transshapeForce", () => BodyUnit.transshapeForce, v => BodyUnit.transshapeForce = v, bodyUnit.transshapeForce);
        Float("Transshape", "defense", () => Transshape.defense, v => Transshape.defense = v, transshape.defense);
        Float("Transshape", "tenacity", () => Transshape.tenacity, v => Transshape.tenacity = v, transshape.tenacity);
        Float("Transshape", "springForce", () => Transshape.springForce, v => Transshape.springForce = v, transshape.springForce);
        Float("EnemyAI", "velocity", () => EnemyAI.velocity, v => EnemyAI.velocity = v, enemy.velocity);
        Float("EnemyAI", "maxVelocity", () => EnemyAI.maxVelocity, v => EnemyAI.maxVelocity = v, enemy.maxVelocity);
        Float("SharpWeapon", "contactInjury", () => SharpWeapon.contactInjury, v => SharpWeapon.contactInjury = v, sharp.contactInjury);
    }

    static void Float(string className, string fieldName, Func<float> get, Action<float> set, float defaultValue) =>
        table[(className, fieldName)] = new StaticParameter(className, fieldName, typeof(float), () => get(), v => set((float)v), defaultValue);

    public static StaticParameter? Resolve(string className, string fieldName) =>
        table.TryGetValue((className ?? "", fieldName ?? ""), out var p) ? p : null;

    public static IEnumerable<StaticParameter> All => table.Values;
}
