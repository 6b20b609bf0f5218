/*
 * Holds one named value in the public field that fits its type, with the type kept as a name in
 * _type. The type property turns that name back into a Type through IntrospectionExtensions, Slot
 * maps the Type to a field, and GetValue and SetValue both switch on that slot, so they agree on
 * where the value lives. The name must therefore be set before the value. GetValue<T> first
 * compares the requested type with the stored one, and logs and returns a default when the two are
 * unrelated.
 */
using System.Numerics;
using Quillo.Engine.Content;
using Quillo.Engine.Images;
using Quillo.Engine.Scene;
using Tolvar.Tools.Logging;

namespace Tolvar.Tools.Records;

// A named value of one of a fixed set of types; only the field that matches _type is meaningful.
[Serializable]
public class ClassFieldsData
{
    public string name = "";
    public int _int;
    public float _float;
    public double _double;
    public long _long;
    public uint _uint;
    public string? _string;
    public bool _bool;
    public object? _engineObject;
    public Vector2 _vector2;
    public Vector3 _vector3;
    public Enum? _enum;
    public object? _otherTypes;
    public string _type = "";

    public ClassFieldsData()
    {
    }

    public ClassFieldsData(string name, object? value, Type type)
    {
        this.name = name;
        // This must come before the value: the value setter picks its field from _type, and with
        // an empty name even an int would go to _otherTypes.
        _type = type.FullName ?? type.Name;
        this.value = value;
    }

    public Type? type
    {
        get => IntrospectionExtensions.GetTypeFromString(_type);
        // Only the name changes and the stored value stays in its old field, so set the value
        // again after changing the type.
        set => _type = value?.FullName ?? "";
    }

    public object? value
    {
        get => GetValue();
        set => SetValue(value);
    }

    public object? GetValue() => Slot(type) switch
    {
        ValueSlot.Int => _int,
        ValueSlot.Float => _float,
        ValueSlot.Double => _double,
        ValueSlot.Long => _long,
        ValueSlot.UInt => _uint,
        ValueSlot.String => _string,
        ValueSlot.Bool => _bool,
        ValueSlot.EngineObject => _engineObject,
        ValueSlot.Vector2 => _vector2,
        ValueSlot.Vector3 => _vector3,
        ValueSlot.Enum => _enum,
        _ => _otherTypes,
    };

    // A value of another type than the field's fails with the platform's cast error.
    public void SetValue(object? value)
    {
        // Unboxing is exact: a boxed int does not fit a long field, and null for a number, bool or
        // vector throws NullReferenceException. The reference-typed fields accept null.
        switch (Slot(type))
        {
            case ValueSlot.Int: _int = (int)value!; break;
            case ValueSlot.Float: _float = (float)value!; break;
            case ValueSlot.Double: _double = (double)value!; break;
            case ValueSlot.Long: _long = (long)value!; break;
            case ValueSlot.UInt: _uint = (uint)value!; break;
            case ValueSlot.String: _string = (string?)value; break;
            case ValueSlot.Bool: _bool = (bool)value!; break;
            case ValueSlot.EngineObject: _engineObject = value; break;
            case ValueSlot.Vector2: _vector2 = (Vector2)value!; break;
            case ValueSlot.Vector3: _vector3 = (Vector3)value!; break;
            case ValueSlot.Enum: _enum = (Enum?)value; break;
            default: _otherTypes = value; break;
        }
    }

    public T? GetValue<T>()
    {
        var stored = type;
        var wanted = typeof(T);
        // Inheritance passes in both directions, but for a derived T the cast below still throws
        // unless the value really is a T. IsSubclassOf ignores interfaces, so asking for an
        // interface the stored type implements ends in the logged default.
        if (stored is not null && (wanted == stored || wanted.IsSubclassOf(stored) || stored.IsSubclassOf(wanted)))
        {
            return value is null ? default : (T)value;
        }
        var storedName = stored?.Name ?? _type;
        KerrowLog.LogError(KerrowLog.LogSource.Shop,
            "Data is of type \"" + storedName + "\" and the requested type is \"" + wanted.Name + "\"... returning default(" + storedName + ")");
        return default;
    }

    public static bool IsList(Type type) => type.IsGenericType && type.GetGenericTypeDefinition() == typeof(List<>);

    public override string ToString()
    {
        // In System.Int32 the last dot is at 6, so the text from 7 on is Int32; without a dot the
        // index is -1 and the whole name stays.
        var shortType = _type[(_type.LastIndexOf('.') + 1)..];
        return shortType + " " + name + " = " + (value?.ToString() ?? "null");
    }

    private enum ValueSlot { Int, Float, Double, Long, UInt, String, Bool, EngineObject, Vector2, Vector3, Enum, Other }

    // The engine has no single object base: scene objects, components, settings assets and images
    // are its objects.
    private static bool IsEngineObject(Type type) =>
        typeof(SceneObject).IsAssignableFrom(type) || typeof(Component).IsAssignableFrom(type)
        || typeof(SettingsAsset).IsAssignableFrom(type) || typeof(Image).IsAssignableFrom(type);

    /// <summary>
    /// Types are compared exactly, so int? is not int and falls to Other, as do lists and names
    /// that resolve to no type. A new slot needs its case in both GetValue and SetValue, otherwise
    /// they use _otherTypes.
    /// </summary>
    private static ValueSlot Slot(Type? type)
    {
        if (type is null) return ValueSlot.Other;
        if (type == typeof(int)) return ValueSlot.Int;
        if (type == typeof(float)) return ValueSlot.Float;
        if (type == typeof(double)) return ValueSlot.Double;
        if (type == typeof(long)) return ValueSlot.Long;
        if (type == typeof(uint)) return ValueSlot.UInt;
        if (type == typeof(string)) return ValueSlot.String;
        if (type == typeof(bool)) return ValueSlot.Bool;
        if (IsList(type)) return ValueSlot.Other;
        if (IsEngineObject(type)) return ValueSlot.EngineObject;
        if (type == typeof(Vector2)) return ValueSlot.Vector2;
        if (type == typeof(Vector3)) return ValueSlot.Vector3;
        if (type.IsEnum) return ValueSlot.Enum;
        return ValueSlot.Other;
    }
}
