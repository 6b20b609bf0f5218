/*
 * Converts single JSON elements, or the text of a dictionary key, into boxed .NET values. IsNumber
 * and IsVector tell a caller which reader suits a type; the reader then checks the JSON kind,
 * converts, and on failure leaves the value null with a reason ready for a message. Vectors and
 * rotations share one path: TryReadComponents collects the axes that were given, and TryReadVector
 * decides what their count and names mean. Enum names go through TryParseEnum whether they are
 * values or keys. The class keeps no state, so its calls need no order.
 */
using System.Globalization;
using System.Numerics;
using System.Text.Json;
using Quillo.Engine.Drawing;
using Quillo.Engine.Scene;

namespace Quillo.Engine.Content;

// Single values of content files: numbers, enums, vectors, rotations, colours and dictionary keys.
// Each reader answers false with the reason, which the caller logs with the file and member.
internal static class ContentValues
{
    /// <summary>
    /// IsPrimitive is also true of bool, char and the pointer-sized integers, hence the exclusions,
    /// and false of decimal, hence the extra test. What remains is the eleven types TryReadNumber
    /// has a case for, so a type let in here needs a case there.
    /// </summary>
    public static bool IsNumber(Type type) =>
        (type.IsPrimitive && type != typeof(bool) && type != typeof(char) && type != typeof(IntPtr) && type != typeof(UIntPtr)) || type == typeof(decimal);

    public static bool IsVector(Type type) => type == typeof(Vector2) || type == typeof(Vector3) || type == typeof(Quaternion);

    public static bool TryReadNumber(JsonElement json, Type type, out object? value, out string? problem)
    {
        value = null;
        problem = null;
        // The kind is tested first because JsonElement's TryGet methods throw on anything but a
        // number; they return false only for a number that does not fit.
        if (json.ValueKind != JsonValueKind.Number)
        {
            problem = $"expected a number, found {Describe(json)}";
            return false;
        }
        // A null from the switch means refusal: 300 for a byte and 1.5 for an int fail their
        // TryGet call, and a float read from 1e40 is stopped by IsFinite at the latest. Each case
        // boxes the number in its own type, not in a wider one.
        value = Type.GetTypeCode(type) switch
        {
            TypeCode.Int32 => json.TryGetInt32(out var i) ? i : null,
            TypeCode.Single => json.TryGetSingle(out var f) && float.IsFinite(f) ? f : null,
            TypeCode.Double => json.TryGetDouble(out var d) && double.IsFinite(d) ? d : null,
            TypeCode.Int64 => json.TryGetInt64(out var l) ? l : null,
            TypeCode.Byte => json.TryGetByte(out var b) ? b : null,
            TypeCode.SByte => json.TryGetSByte(out var sb) ? sb : null,
            TypeCode.Int16 => json.TryGetInt16(out var s) ? s : null,
            TypeCode.UInt16 => json.TryGetUInt16(out var us) ? us : null,
            TypeCode.UInt32 => json.TryGetUInt32(out var ui) ? ui : null,
            TypeCode.UInt64 => json.TryGetUInt64(out var ul) ? ul : null,
            TypeCode.Decimal => json.TryGetDecimal(out var m) ? m : null,
            _ => null,
        };
        if (value is null) problem = $"{json.GetRawText()} is not a valid {type.Name} (out of range, or not whole)";
        return value is not null;
    }

    public static bool TryReadEnum(JsonElement json, Type type, out object? value, out string? problem)
    {
        value = null;
        problem = null;
        switch (json.ValueKind)
        {
            case JsonValueKind.String:
                return TryParseEnum(json.GetString()!, type, out value, out problem);
            // A number beyond the range of long fails this guard and ends in the default case.
            // Enum.ToObject does not check that the number is defined, so IsKnown must do so
            // afterwards.
            case JsonValueKind.Number when json.TryGetInt64(out var number):
                value = Enum.ToObject(type, number);
                if (IsKnown(value, type)) return true;
                problem = $"{number} is not a value of {type.Name}";
                return false;
            default:
                problem = $"expected a name or number of {type.Name}, found {Describe(json)}";
                return false;
        }
    }

    public static bool TryParseEnum(string text, Type type, out object? value, out string? problem)
    {
        problem = null;
        // Enum.TryParse also takes digits, so "7" parses even where no member has that value;
        // IsKnown then refuses it.
        if (Enum.TryParse(type, text, ignoreCase: true, out value) && IsKnown(value!, type)) return true;
        // TryParse may already have stored an undefined number, which must not leave with a false
        // result.
        value = null;
        problem = $"'{text}' is not a value of {type.Name} ({string.Join(", ", Enum.GetNames(type))})";
        return false;
    }

    // Arrays [x, y, z, w] or objects {"x": .., "y": ..}; a rotation may also be Euler degrees, [x, y, z] or a lone z.
    public static bool TryReadVector(JsonElement json, Type type, out object? value, out string? problem)
    {
        value = null;
        if (!TryReadComponents(json, out var parts, out var named, out problem)) return false;
        var count = parts.Count;
        if (type == typeof(Quaternion))
        {
            // Objects are judged by their names and lists by their length: {"z": 90} and [0, 0,
            // 90] are Euler angles, while {"w": 1} and [0, 0, 0, 1] are quaternions.
            var isEuler = named ? !parts.ContainsKey('w') : count != 4;
            // An empty list or one of two numbers has no meaning as a rotation. Objects skip this
            // test because their omitted axes count as 0.
            if (!named && count is not (1 or 3 or 4)) return Fail(type, "1, 3 or 4 numbers", out problem);
            // A single unnamed number is stored under 'x' but turns about z: 90 and [90] both
            // become (0, 0, 90), while {"x": 90} stays on x. Quaternions are normalised, so [0, 0,
            // 0, 2] gives (0, 0, 0, 1).
            value = isEuler
                ? Rotations.FromEuler(count == 1 && !named ? new Vector3(0, 0, parts['x']) : new Vector3(Part(parts, 'x'), Part(parts, 'y'), Part(parts, 'z')))
                : Quaternion.Normalize(new Quaternion(Part(parts, 'x'), Part(parts, 'y'), Part(parts, 'z'), Part(parts, 'w')));
            return true;
        }
        var isPlane = type == typeof(Vector2);
        // A lone number counts as one component and fails here. For a Vector3, [1, 2] passes and
        // gets a z of 0.
        if (!named && (count < 2 || count > (isPlane ? 2 : 3))) return Fail(type, isPlane ? "2 numbers" : "2 or 3 numbers", out problem);
        // Presence decides, not value, so {"x": 1, "w": 0} is refused too. Lists with too many
        // numbers have already failed the count above.
        if (parts.ContainsKey('w') || (isPlane && parts.ContainsKey('z'))) return Fail(type, isPlane ? "only x and y" : "only x, y and z", out problem);
        value = isPlane ? new Vector2(Part(parts, 'x'), Part(parts, 'y')) : new Vector3(Part(parts, 'x'), Part(parts, 'y'), Part(parts, 'z'));
        return true;
    }

    // "#RRGGBB", "#RRGGBBAA" or [r, g, b] / [r, g, b, a] with channels 0 to 255.
    public static bool TryReadColor(JsonElement json, out object? value, out string? problem)
    {
        value = null;
        problem = null;
        if (json.ValueKind == JsonValueKind.String)
        {
            var text = json.GetString()!;
            var hex = text.StartsWith('#') ? text[1..] : text;
            // The length is that of the digits, without the optional '#'. AllowHexSpecifier
            // permits neither signs nor spaces, so eight characters are eight digits and fit a
            // uint.
            if (hex.Length is 6 or 8 && uint.TryParse(hex, NumberStyles.AllowHexSpecifier, CultureInfo.InvariantCulture, out var packed))
            {
                // Moves the three channels up one byte and makes alpha opaque: "#102030" becomes
                // 0x102030FF, which the casts below split into 16, 32, 48 and 255.
                if (hex.Length == 6) packed = packed << 8 | 0xFF;
                value = new Color((byte)(packed >> 24), (byte)(packed >> 16), (byte)(packed >> 8), (byte)packed);
                return true;
            }
            problem = $"'{text}' is not a colour: write \"#RRGGBB\" or \"#RRGGBBAA\"";
            return false;
        }
        if (json.ValueKind == JsonValueKind.Array && json.GetArrayLength() is 3 or 4)
        {
            // Alpha starts at 255, so a list of three channels is opaque. The length test above
            // keeps i within these four slots.
            var channels = new byte[] { 0, 0, 0, 255 };
            var i = 0;
            foreach (var channel in json.EnumerateArray())
            {
                if (channel.ValueKind != JsonValueKind.Number || !channel.TryGetByte(out channels[i++]))
                {
                    problem = $"colour channel {channel.GetRawText()} is not a whole number from 0 to 255";
                    return false;
                }
            }
            value = new Color(channels[0], channels[1], channels[2], channels[3]);
            return true;
        }
        problem = $"expected a colour (\"#RRGGBBAA\" or [r, g, b, a]), found {Describe(json)}";
        return false;
    }

    // Dictionary keys are JSON member names: text, numbers or enum names and numbers.
    public static bool TryParseKey(string text, Type keyType, out object? key, out string? problem)
    {
        problem = null;
        key = null;
        if (keyType == typeof(string))
        {
            key = text;
            return true;
        }
        if (keyType.IsEnum) return TryParseEnum(text, keyType, out key, out problem);
        // IsNumber limits Convert.ChangeType to types it can make from text, which leaves
        // malformed text and numbers out of range as the failures to catch. The invariant culture
        // makes "1.5" read alike under every regional setting.
        if (IsNumber(keyType))
        {
            try
            {
                key = Convert.ChangeType(text, keyType, CultureInfo.InvariantCulture);
                return true;
            }
            catch (Exception exception) when (exception is FormatException or OverflowException)
            {
                problem = $"key '{text}' is not a {keyType.Name}";
                return false;
            }
        }
        problem = $"dictionary keys of type {keyType.Name} are not supported (use text, numbers or an enum)";
        return false;
    }

    /// <summary>
    /// Words a value for the end of an "expected ..., found ..." message, quoting texts and numbers
    /// so the reader can find them in the file.
    /// </summary>
    public static string Describe(JsonElement json) => json.ValueKind switch
    {
        JsonValueKind.Object => "an object",
        JsonValueKind.Array => "a list",
        JsonValueKind.String => $"the text \"{json.GetString()}\"",
        JsonValueKind.Number => $"the number {json.GetRawText()}",
        JsonValueKind.True or JsonValueKind.False => json.GetRawText(),
        _ => "null",
    };

    /// <summary>
    /// A combination such as 1 | 2 = 3 may have no name of its own, and IsDefined would refuse it;
    /// a [Flags] enum therefore passes whatever bits are set.
    /// </summary>
    private static bool IsKnown(object value, Type type) =>
        Enum.IsDefined(type, value) || type.IsDefined(typeof(FlagsAttribute), inherit: false);

    /// <summary>
    /// Stores only the axes that were given, so the caller can tell an omitted z from a z of 0
    /// before Part turns both into 0. A lone number is stored as x, and list items take x, y, z, w
    /// by position. Object names must match in lower case.
    /// </summary>
    private static bool TryReadComponents(JsonElement json, out Dictionary<char, float> parts, out bool named, out string? problem)
    {
        parts = new Dictionary<char, float>();
        problem = null;
        named = json.ValueKind == JsonValueKind.Object;
        const string axes = "xyzw";
        if (json.ValueKind == JsonValueKind.Number) return TryAdd(parts, 'x', json, out problem);
        if (json.ValueKind == JsonValueKind.Array)
        {
            // Without this limit a fifth item would index past the end of axes.
            if (json.GetArrayLength() > axes.Length)
            {
                problem = $"expected at most {axes.Length} numbers, found {json.GetArrayLength()}";
                return false;
            }
            var i = 0;
            foreach (var item in json.EnumerateArray())
            {
                if (!TryAdd(parts, axes[i++], item, out problem)) return false;
            }
            return true;
        }
        if (!named)
        {
            problem = $"expected a list of numbers or an object {{\"x\": .., \"y\": ..}}, found {Describe(json)}";
            return false;
        }
        foreach (var member in json.EnumerateObject())
        {
            if (member.Name.Length != 1 || !axes.Contains(member.Name[0]))
            {
                problem = $"'{member.Name}' is not an axis (x, y, z or w)";
                return false;
            }
            if (!TryAdd(parts, member.Name[0], member.Value, out problem)) return false;
        }
        return true;
    }

    private static bool TryAdd(Dictionary<char, float> parts, char axis, JsonElement json, out string? problem)
    {
        problem = null;
        if (json.ValueKind == JsonValueKind.Number && json.TryGetSingle(out var number) && float.IsFinite(number))
        {
            // Assigning by index lets a repeated axis overwrite the earlier one, so {"x": 1, "x":
            // 2} gives 2, where Add would throw.
            parts[axis] = number;
            return true;
        }
        problem = $"{axis} must be a number, found {Describe(json)}";
        return false;
    }

    private static float Part(Dictionary<char, float> parts, char axis) => parts.GetValueOrDefault(axis);

    /// <summary>
    /// Returns false so that a caller can set the reason and leave in one statement.
    /// </summary>
    private static bool Fail(Type type, string expected, out string? problem)
    {
        problem = $"a {type.Name} takes {expected}";
        return false;
    }
}
