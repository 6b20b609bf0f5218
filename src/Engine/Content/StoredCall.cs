using System.Reflection;
using Quillo.Engine.Logging;
using Quillo.Engine.Scene;

namespace Quillo.Engine.Content;

// One call a content file binds to an event: a public method of a component or scene object,
// with no argument or one text, whole number, number or true/false (an enum parameter takes
// its name or number). Written as {"target": {"ref": "Canvas", "type": "UIManager"}, "method": "StartGame", "argument": 1}.
[Serializable]
public sealed class StoredCall
{
    [Serialized] private object? target = null;
    [Serialized] private string method = "";
    [Serialized] private object? argument = null;

    // Found on first use; a copy made by Instantiate finds its own.
    private MethodInfo? bound;
    private Type? boundType;
    private object?[] arguments = [];

    private StoredCall()
    {
    }

    public object? Target => target;
    public string Method => method;
    public object? Argument => argument;

    // Finds the method to call; the reason when there is none.
    internal string? Bind()
    {
        if (target is null) return "the call has no target";
        if (string.IsNullOrWhiteSpace(method)) return "the call names no method";
        var type = target.GetType();
        if (bound is not null && boundType == type) return null;
        // Exact parameter types first, so an overload taking the argument as written wins over a converted one.
        foreach (var exact in new[] { true, false })
        {
            foreach (var candidate in type.GetMethods(BindingFlags.Instance | BindingFlags.Public))
            {
                if (candidate.Name != method || candidate.ContainsGenericParameters) continue;
                if (!TryArguments(candidate.GetParameters(), exact, out var values)) continue;
                bound = candidate;
                boundType = type;
                arguments = values;
                return null;
            }
        }
        var taking = argument is null ? "no argument" : $"a {argument.GetType().Name} argument";
        return $"{type.Name} has no public method '{method}' taking {taking}";
    }

    internal void Invoke()
    {
        if (target is null or Component { IsDestroyed: true } or SceneObject { IsDestroyed: true }) return;
        if (Bind() is { } problem)
        {
            EngineLog.Error($"stored call skipped: {problem}");
            return;
        }
        try
        {
            bound!.Invoke(target, arguments);
        }
        catch (TargetInvocationException exception)
        {
            EngineLog.Exception(exception.InnerException ?? exception, $"{target}.{method} failed");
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
