/*
 * Turns clip and controller JSON into finished animation objects, checking everything while it
 * reads, so a bad file fails at load and not during play. The two entry points parse the file and
 * hand its root to one reader per kind of object; those readers build on small helpers for lists,
 * optional and required properties, texts, numbers, flags and enum names. A location string is
 * passed down and extended at each level, so an error names the exact element. There is no shared
 * state, and content errors are raised as InvalidDataException.
 */
using System.Globalization;
using System.Numerics;
using System.Text.Json;
using Quillo.Engine.Drawing;

namespace Quillo.Engine.Animation;

// Reads animation clips and animator controllers from their JSON files. A clip:
//   {"name": "Pop", "loop": false, "length": 0.5, "tracks": [{"path": "Icon", "property": "scale",
//    "keys": [{"time": 0, "value": 0, "easing": "easeOut"}, {"time": 0.5, "value": [1, 1]}]}]}
// Values by property: position [x, y] or [x, y, z]; scale a number (all axes) or [x, y(, z)];
// rotation a number (degrees about z) or [x, y, z]; color "#RRGGBB", "#RRGGBBAA" or [r, g, b(, a)]
// from 0 to 1 (without alpha the alpha is left alone); alpha a number; active true or false; sprite
// the resource path of a sprite (or null for none).
// A controller: {"parameters": [{"name": "State", "type": "int", "default": 0}],
//   "clips": [clip, ...], "states": [{"name": "Roll", "clip": "Roll", "speed": 1}], "defaultState": "Roll",
//   "transitions": [{"from": "Roll", "to": "Hook", "conditions": [{"parameter": "State", "mode": "equals",
//   "threshold": 2}], "hasExitTime": false, "exitTime": 1}]}. A transition without "from" leaves any
// state; a state's clip is one of the file's clips, or else a clip resource by path.
internal static class AnimationFiles
{
    /// <summary>
    /// A clip without a name of its own is called after the last part of its path, so "ui/Pop"
    /// gives "Pop".
    /// </summary>
    public static AnimationClip ReadClipFile(string file, string path)
    {
        using var document = Parse(file, path);
        return ReadClip(document.RootElement, LastSegment(path), $"clip file '{path}'");
    }

    /// <summary>
    /// The reading order matters: states look up clips, and the default state and transitions look
    /// up states and parameters, so each list must be complete before the next one uses it.
    /// </summary>
    public static AnimatorController ReadControllerFile(string file, string path)
    {
        // Elements are only valid while the document is open. The lists below are filled at once,
        // never lazily, so nothing reads from it after it is disposed.
        using var document = Parse(file, path);
        var root = document.RootElement;
        var where = $"controller '{path}'";
        if (root.ValueKind != JsonValueKind.Object) throw Fail(where, "the file does not hold an object");
        var parameters = ReadList(root, "parameters", where, ReadParameter);
        var clips = ReadList(root, "clips", where, (element, at) => ReadClip(element, null, at));
        var states = ReadList(root, "states", where, (element, at) => ReadState(element, clips, at));
        // Without a default state, null is passed on to the controller; a name that matches no
        // state fails here.
        var defaultState = Optional(root, "defaultState") is { } name ? FindState(states, Text(name, where + " defaultState"), where) : null;
        var transitions = ReadList(root, "transitions", where, (element, at) => ReadTransition(element, states, parameters, at));
        if (states.Count == 0) throw Fail(where, "it has no states");
        return new AnimatorController(LastSegment(path), parameters, states, transitions, defaultState);
    }

    /// <summary>
    /// Comments and trailing commas are accepted. A syntax error becomes InvalidDataException with
    /// the resource path in it, while a failure to read the file itself passes through unchanged.
    /// </summary>
    private static JsonDocument Parse(string file, string path)
    {
        try
        {
            return JsonDocument.Parse(File.ReadAllText(file), new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true });
        }
        catch (JsonException exception)
        {
            throw new InvalidDataException($"'{path}' is not valid JSON: {exception.Message}");
        }
    }

    /// <summary>
    /// The clip's own name wins over the fallback. Clips inside a controller get no fallback and
    /// must be named, since states find them by that name.
    /// </summary>
    private static AnimationClip ReadClip(JsonElement element, string? fallbackName, string where)
    {
        var name = Optional(element, "name") is { } given ? Text(given, where + " name") : fallbackName ?? throw Fail(where, "the clip has no name");
        where = $"{where} (clip '{name}')";
        var loop = Optional(element, "loop") is { } flag && Flag(flag, where + " loop");
        // Null makes the clip use the end of its longest track, and AnimationClip treats a length
        // of zero or less the same way.
        float? length = Optional(element, "length") is { } seconds ? Number(seconds, where + " length") : null;
        var tracks = ReadList(element, "tracks", where, ReadTrack);
        return new AnimationClip(name, tracks, loop, length);
    }

    /// <summary>
    /// A finished track has at least one keyframe, times that never go backwards, and the same
    /// number of components in each keyframe.
    /// </summary>
    private static AnimationTrack ReadTrack(JsonElement element, string where)
    {
        var path = Optional(element, "path") is { } given ? Text(given, where + " path") : "";
        var property = EnumValue<AnimatedProperty>(Required(element, "property", where), where + " property");
        var keys = new List<Keyframe>();
        var components = 0;
        foreach (var (key, at) in Items(Required(element, "keys", where), where + " keys"))
        {
            var time = Number(Required(key, "time", at), at + " time");
            // Sprite keys take their own route because null is a valid value for them, which
            // Required below would report as missing.
            if (property == AnimatedProperty.Sprite)
            {
                keys.Add(ReadSpriteKey(key, at, keys));
                components = 1;
                continue;
            }
            var (value, count) = ReadValue(property, Required(key, "value", at), at + " value");
            // Zero components means that no keyframe has been read yet. If the first colour is
            // "#FF0000" the track has 3, and a later "#FF000080" with 4 fails.
            if (components != 0 && count != components) throw Fail(at, $"it gives {count} numbers where the track's first keyframe gave {components}");
            components = count;
            var easing = Optional(key, "easing") is { } kind ? EnumValue<Easing>(kind, at + " easing") : Easing.Linear;
            // Equal times pass, so 0, 0.5, 0.5 is accepted, while 0.5 followed by 0.4 is not.
            if (keys.Count > 0 && time < keys[^1].Time) throw Fail(at, "its time is before the keyframe ahead of it");
            keys.Add(new Keyframe(time, value, easing));
        }
        if (keys.Count == 0) throw Fail(where, "the track has no keyframes");
        return new AnimationTrack(path, property, components, keys);
    }

    /// <summary>
    /// The keyframe carries the sprite itself and leaves the vector at zero. Its easing is always
    /// constant, and an "easing" in the file is not read.
    /// </summary>
    private static Keyframe ReadSpriteKey(JsonElement key, string where, List<Keyframe> before)
    {
        var time = Number(Required(key, "time", where), where + " time");
        if (before.Count > 0 && time < before[^1].Time) throw Fail(where, "its time is before the keyframe ahead of it");
        // Asks for the property directly, because Required cannot tell null from absent. Reading
        // the time above has already shown that the key is an object, which TryGetProperty needs.
        if (!key.TryGetProperty("value", out var value)) throw Fail(where, "\"value\" is missing");
        if (value.ValueKind == JsonValueKind.Null) return new Keyframe(time, Vector4.Zero, Easing.Constant);
        var path = Text(value, where + " value");
        // The sprite is loaded while the clip is being read, so a missing one fails the whole
        // clip.
        var sprite = Engine.Resources.Resources.Load<Sprite>(path) ?? throw Fail(where, $"there is no sprite resource '{path}'");
        return new Keyframe(time, Vector4.Zero, Easing.Constant, sprite);
    }

    /// <summary>
    /// Returns the numbers packed from X onwards, with the count that tells how many of them the
    /// file gave. The short forms are handled in the switch; whatever falls through it must be a
    /// list.
    /// </summary>
    private static (Vector4 Value, int Components) ReadValue(AnimatedProperty property, JsonElement value, string where)
    {
        switch (property)
        {
            case AnimatedProperty.Active:
                return (new Vector4(Flag(value, where) ? 1f : 0f, 0f, 0f, 0f), 1);
            case AnimatedProperty.Alpha:
                return (new Vector4(Number(value, where), 0f, 0f, 0f), 1);
            case AnimatedProperty.Color when value.ValueKind == JsonValueKind.String:
                return HexColor(value.GetString()!, where);
            // One number stands for all axes of a scale, so 2 gives (2, 2, 2) with 3 components
            // and can share a track with [x, y, z]. A rotation of 90 gives a single component held
            // in X, and so cannot share a track with a three-number rotation.
            case AnimatedProperty.Scale or AnimatedProperty.Rotation when value.ValueKind == JsonValueKind.Number:
                var number = Number(value, where);
                return property == AnimatedProperty.Scale ? (new Vector4(number, number, number, 0f), 3) : (new Vector4(number, 0f, 0f, 0f), 1);
        }
        // The limits are 3 to 4 numbers for a colour, exactly 3 for a rotation, and 1 to 3 for a
        // position or scale.
        var most = property == AnimatedProperty.Color ? 4 : 3;
        var least = property == AnimatedProperty.Color ? 3 : property == AnimatedProperty.Rotation ? 3 : 1;
        if (value.ValueKind != JsonValueKind.Array) throw Fail(where, $"a {Lower(property)} value is a list of numbers");
        var count = value.GetArrayLength();
        // This check must come before the copy below, as it keeps the index inside the four slots.
        if (count < least || count > most) throw Fail(where, $"a {Lower(property)} value has {least} to {most} numbers, not {count}");
        Span<float> parts = stackalloc float[4];
        var index = 0;
        foreach (var (item, at) in Items(value, where)) parts[index++] = Number(item, at);
        return (new Vector4(parts[0], parts[1], parts[2], parts[3]), count);
    }

    /// <summary>
    /// The leading # may be left out. The count is 3 without alpha digits, even though W is then
    /// filled with 1, so a track can tell a given alpha from an absent one.
    /// </summary>
    private static (Vector4 Value, int Components) HexColor(string text, string where)
    {
        var digits = text.StartsWith('#') ? text[1..] : text;
        if ((digits.Length != 6 && digits.Length != 8) || !uint.TryParse(digits, NumberStyles.AllowHexSpecifier, CultureInfo.InvariantCulture, out var packed))
        {
            throw Fail(where, $"'{text}' is not a colour like #RRGGBB or #RRGGBBAA");
        }
        // Six digits are moved up and given full alpha, so both forms unpack alike: FF8000 becomes
        // FF8000FF, which gives about (1, 0.5, 0, 1).
        if (digits.Length == 6) packed = (packed << 8) | 0xFF;
        var value = new Vector4((packed >> 24) & 0xFF, (packed >> 16) & 0xFF, (packed >> 8) & 0xFF, packed & 0xFF) / 255f;
        return (value, digits.Length == 6 ? 3 : 4);
    }

    /// <summary>
    /// Each type keeps its default as a float: true is 1, false or no default is 0.
    /// </summary>
    private static AnimatorParameter ReadParameter(JsonElement element, string where)
    {
        var name = Text(Required(element, "name", where), where + " name");
        var type = EnumValue<AnimatorParameterType>(Required(element, "type", where), where + " type");
        var initial = Optional(element, "default") is { } value
            ? value.ValueKind is JsonValueKind.True or JsonValueKind.False ? (Flag(value, where) ? 1f : 0f) : Number(value, where + " default")
            : 0f;
        // Truncation goes towards zero, so an int default of 2.7 becomes 2 and -2.7 becomes -2.
        return new AnimatorParameter(name, type, type == AnimatorParameterType.Int ? MathF.Truncate(initial) : initial);
    }

    /// <summary>
    /// A state may have no clip, and its speed is 1 unless given. A clip that is named but cannot
    /// be found is an error.
    /// </summary>
    private static AnimatorState ReadState(JsonElement element, List<AnimationClip> clips, string where)
    {
        var name = Text(Required(element, "name", where), where + " name");
        var speed = Optional(element, "speed") is { } value ? Number(value, where + " speed") : 1f;
        AnimationClip? clip = null;
        if (Optional(element, "clip") is { } reference)
        {
            var clipName = Text(reference, where + " clip");
            // The file's own clips come first and hide a resource of the same name; the resource
            // is loaded only when none matches.
            clip = clips.Find(candidate => candidate.Name == clipName)
                ?? Engine.Resources.Resources.Load<AnimationClip>(clipName)
                ?? throw Fail(where, $"state '{name}' plays clip '{clipName}', which is neither in the file nor a clip resource");
        }
        return new AnimatorState(name, clip, speed);
    }

    /// <summary>
    /// Both ends are resolved to state objects here, so a misspelt name fails at load. Absent
    /// options mean no exit time, an exit time value of 1 and no transition to the same state.
    /// </summary>
    private static AnimatorTransition ReadTransition(JsonElement element, List<AnimatorState> states, List<AnimatorParameter> parameters, string where)
    {
        var from = Optional(element, "from") is { } source ? FindState(states, Text(source, where + " from"), where) : null;
        var to = FindState(states, Text(Required(element, "to", where), where + " to"), where);
        var conditions = Optional(element, "conditions") is null ? [] : ReadList(element, "conditions", where, (item, at) => ReadCondition(item, parameters, at));
        var hasExitTime = Optional(element, "hasExitTime") is { } flag && Flag(flag, where + " hasExitTime");
        var exitTime = Optional(element, "exitTime") is { } time ? Number(time, where + " exitTime") : 1f;
        var toSelf = Optional(element, "canTransitionToSelf") is { } self && Flag(self, where + " canTransitionToSelf");
        // Without either it would be taken again every frame.
        if (conditions.Count == 0 && !hasExitTime) throw Fail(where, "a transition needs a condition or an exit time");
        return new AnimatorTransition(from, to, conditions, hasExitTime, exitTime, toSelf);
    }

    /// <summary>
    /// Checks the condition against the type of the parameter it names, which must be declared in
    /// the same file with the same letter case.
    /// </summary>
    private static AnimatorCondition ReadCondition(JsonElement element, List<AnimatorParameter> parameters, string where)
    {
        var name = Text(Required(element, "parameter", where), where + " parameter");
        var parameter = parameters.Find(candidate => candidate.Name == name) ?? throw Fail(where, $"there is no parameter '{name}'");
        var isFlag = parameter.Type is AnimatorParameterType.Bool or AnimatorParameterType.Trigger;
        // A bool or trigger may leave the mode out and is then tested as set. A number has no such
        // default and must say how it is compared.
        var mode = Optional(element, "mode") is { } given ? EnumValue<AnimatorConditionMode>(given, where + " mode") : isFlag ? AnimatorConditionMode.If : throw Fail(where, $"a condition on the {Lower(parameter.Type)} '{name}' needs a mode");
        var flagMode = mode is AnimatorConditionMode.If or AnimatorConditionMode.IfNot;
        // Catches a mismatch both ways: "equals" on a bool fails, and so does "if" on an int.
        if (isFlag != flagMode) throw Fail(where, $"mode {Lower(mode)} does not apply to the {Lower(parameter.Type)} '{name}'");
        if (parameter.Type == AnimatorParameterType.Trigger && mode == AnimatorConditionMode.IfNot) throw Fail(where, $"trigger '{name}' can only be tested as set");
        var threshold = Optional(element, "threshold") is { } value ? Number(value, where + " threshold") : 0f;
        return new AnimatorCondition(name, mode, threshold);
    }

    /// <summary>
    /// The match is case-sensitive, and the first of several states with the same name is taken.
    /// </summary>
    private static AnimatorState FindState(List<AnimatorState> states, string name, string where) =>
        states.Find(state => state.Name == name) ?? throw Fail(where, $"there is no state '{name}'");

    /// <summary>
    /// A property that is absent or null gives an empty list and no error. Each item is read with
    /// its own location, such as "controller 'Door' states[2]".
    /// </summary>
    private static List<T> ReadList<T>(JsonElement parent, string property, string where, Func<JsonElement, string, T> read)
    {
        var list = new List<T>();
        if (Optional(parent, property) is not { } items) return list;
        foreach (var (item, at) in Items(items, $"{where} {property}")) list.Add(read(item, at));
        return list;
    }

    /// <summary>
    /// As an iterator it does nothing until it is enumerated, so the list check fails at the
    /// caller's first step and not at the call itself.
    /// </summary>
    private static IEnumerable<(JsonElement Item, string Where)> Items(JsonElement array, string where)
    {
        if (array.ValueKind != JsonValueKind.Array) throw Fail(where, "it is not a list");
        var index = 0;
        foreach (var item in array.EnumerateArray()) yield return (item, $"{where}[{index++}]");
    }

    /// <summary>
    /// Gives null alike for an absent property, a JSON null and a parent that is not an object.
    /// Required builds on this, so it reports all three as missing.
    /// </summary>
    private static JsonElement? Optional(JsonElement element, string property) =>
        element.ValueKind == JsonValueKind.Object && element.TryGetProperty(property, out var value) && value.ValueKind != JsonValueKind.Null ? value : null;

    private static JsonElement Required(JsonElement element, string property, string where) =>
        Optional(element, property) ?? throw Fail(where, $"\"{property}\" is missing");

    private static string Text(JsonElement element, string where) =>
        element.ValueKind == JsonValueKind.String ? element.GetString()! : throw Fail(where, "it is not a text");

    /// <summary>
    /// The kind is tested first because TryGetSingle throws on anything that is not a number. The
    /// finite test turns away values too large for a float, such as 1e400.
    /// </summary>
    private static float Number(JsonElement element, string where)
    {
        if (element.ValueKind != JsonValueKind.Number || !element.TryGetSingle(out var value) || !float.IsFinite(value)) throw Fail(where, "it is not a number");
        return value;
    }

    private static bool Flag(JsonElement element, string where) => element.ValueKind switch
    {
        JsonValueKind.True => true,
        JsonValueKind.False => false,
        _ => throw Fail(where, "it is not true or false"),
    };

    /// <summary>
    /// Letter case is ignored, so "easeOut" finds EaseOut. TryParse also takes numerals, and "1"
    /// would pass as a defined value, so a leading digit is refused. Empty text fails to parse, so
    /// its first character is never read.
    /// </summary>
    private static T EnumValue<T>(JsonElement element, string where) where T : struct, Enum
    {
        var text = Text(element, where);
        if (Enum.TryParse<T>(text, ignoreCase: true, out var value) && Enum.IsDefined(value) && !char.IsDigit(text[0])) return value;
        throw Fail(where, $"'{text}' is not one of {string.Join(", ", Enum.GetNames<T>().Select(static name => char.ToLowerInvariant(name[0]) + name[1..]))}");
    }

    /// <summary>
    /// Spells enum names in messages the way the files write them: IfNot becomes "ifNot".
    /// </summary>
    private static string Lower<T>(T value) where T : struct, Enum
    {
        var name = value.ToString();
        return char.ToLowerInvariant(name[0]) + name[1..];
    }

    private static string LastSegment(string path)
    {
        var slash = path.LastIndexOf('/');
        return slash < 0 ? path : path[(slash + 1)..];
    }

    /// <summary>
    /// Returns the exception and leaves the throwing to the caller, which lets it stand in
    /// expressions such as "?? throw Fail(...)".
    /// </summary>
    private static InvalidDataException Fail(string where, string problem) => new($"{where}: {problem}");
}
