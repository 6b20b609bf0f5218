using System.Reflection;
using Quillo.Engine.Logging;
using Quillo.Engine.Scene;

namespace Quillo.Engine.Content;

// One call a content file binds to an event: a public method of a component or scene object,
// with no argument or one text, whole number, number or true/false (an enum parameter takes
// its name or number). Written as {"target": {"ref": "Canvas", "type": "UIManager"}, "method": "StartGame", "argument": 1}.
// In an event that passes a value, a call without "argument" may name a method taking that value.
[Serializable]
public sealed class StoredCall
{
    [Serialized] private object? target = null;
    [Serialized] private string method = "";
    [Serialized] private object? argument = null;

    // Found on first use; a copy made by Instantiate finds its own.
    private MethodInfo? bound;
    private Type? boundType;
    private Type? boundPassed;
    private object?[] arguments = [];
    // Set when the bound method takes the event's value: a typed delegate where one can be made,
    // so passing a value boxes nothing.
    private bool takesPassedValue;
    private Delegate? passing;

    private StoredCall()
    {
    }

    public object? Target => target;
    public string Method => method;
    public object? Argument => argument;

    // Finds the method to call, for an event passing a value of the given type (or none); the reason
    // when there is none.
    internal string? Bind(Type? passed = null)
    {
        if (target is null) return "the call has no target";
        if (string.IsNullOrWhiteSpace(method)) return "the call names no method";
        var type = target.GetType();
        if (bound is not null && boundType == type && boundPassed == passed) return null;
        if (argument is null && passed is not null && BindTaking(type, passed)) return null;
        // Exact parameter types first, so an overload taking the argument as written wins over a converted one.
        foreach (var exact in new[] { true, false })
        {
            foreach (var candidate in Candidates(type))
            {
                if (!TryArguments(candidate.GetParameters(), exact, out var values)) continue;
                Remember(candidate, type, passed, values);
                return null;
            }
        }
        var taking = argument is null ? "no argument" : $"a {argument.GetType().Name} argument";
        if (argument is null && passed is not null) taking = $"a {passed.Name} or {taking}";
        return $"{type.Name} has no public method '{method}' taking {taking}";
    }

    internal void Invoke()
    {
        if (IsReady(null)) CallBound(arguments);
    }

    internal void Invoke<T>(T value)
    {
        if (!IsReady(typeof(T))) return;
        if (!takesPassedValue)
        {
            CallBound(arguments);
            return;
        }
        if (passing is not Action<T> call)
        {
            CallBound([value]);
            return;
        }
        try
        {
            call(value);
        }
        catch (Exception exception)
        {
            EngineLog.Exception(exception, $"{target}.{method} failed");
        }
    }

    private bool IsReady(Type? passed)
    {
        if (target is null or Component { IsDestroyed: true } or SceneObject { IsDestroyed: true }) return false;
        if (Bind(passed) is not { } problem) return true;
        EngineLog.Error($"stored call skipped: {problem}");
        return false;
    }

    private void CallBound(object?[] values)
    {
        try
        {
            bound!.Invoke(target, values);
        }
        catch (TargetInvocationException exception)
        {
            EngineLog.Exception(exception.InnerException ?? exception, $"{target}.{method} failed");
        }
    }

    private IEnumerable<MethodInfo> Candidates(Type type)
    {
        foreach (var candidate in type.GetMethods(BindingFlags.Instance | BindingFlags.Public))
        {
            if (candidate.Name == method && !candidate.ContainsGenericParameters) yield return candidate;
        }
    }

    // A method whose one parameter takes the passed value: the exact type first, then a wider one.
    private bool BindTaking(Type type, Type passed)
    {
        foreach (var exact in new[] { true, false })
        {
            foreach (var candidate in Candidates(type))
            {
                var parameters = candidate.GetParameters();
                if (parameters.Length != 1) continue;
                var wanted = parameters[0].ParameterType;
                if (exact ? wanted != passed : !wanted.IsAssignableFrom(passed)) continue;
                Remember(candidate, type, passed, []);
                takesPassedValue = true;
                passing = TypedCall(candidate, passed);
                return true;
            }
        }
        return false;
    }

    private void Remember(MethodInfo candidate, Type type, Type? passed, object?[] values)
    {
        bound = candidate;
        boundType = type;
        boundPassed = passed;
        arguments = values;
        takesPassedValue = false;
        passing = null;
    }

    // Null where the method cannot stand as an Action of the value (a value passed to an object parameter).
    private Delegate? TypedCall(MethodInfo candidate, Type passed)
    {
        try
        {
            return candidate.CreateDelegate(typeof(Action<>).MakeGenericType(passed), target);
        }
        catch (ArgumentException)
        {
            return null;
        }
    }

    private bool TryArguments(ParameterInfo[] parameters, bool exact, out object?[] values)
    {
        values = [];
        if (argument is null) return parameters.Length == 0;
        if (parameters.Length != 1) return false;
        var wanted = parameters[0].ParameterType;
        if (wanted.IsInstanceOfType(argument))
        {
            values = [argument];
            return true;
        }
        if (exact || !TryConvert(argument, wanted, out var converted)) return false;
        values = [converted];
        return true;
    }

    private static bool TryConvert(object value, Type wanted, out object? converted)
    {
        converted = null;
        if (wanted.IsEnum)
        {
            if (value is string name) return ContentValues.TryParseEnum(name, wanted, out converted, out _);
            if (value is not int number) return false;
            converted = Enum.ToObject(wanted, number);
            return Enum.IsDefined(wanted, converted) || wanted.IsDefined(typeof(FlagsAttribute), inherit: false);
        }
        // A whole number also serves a float or double parameter; nothing else is converted.
        converted = (value, Type.GetTypeCode(wanted)) switch
        {
            (int whole, TypeCode.Single) => (float)whole,
            (int whole, TypeCode.Double) => (double)whole,
            (int whole, TypeCode.Int64) => (long)whole,
            (float fraction, TypeCode.Double) => (double)fraction,
            _ => null,
        };
        return converted is not null;
    }
}
