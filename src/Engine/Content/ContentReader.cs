/*
 * Turns the JSON values of one content file into typed objects by reflection. Populate matches
 * each JSON member to a field or property and hands its value to TryRead, which picks a reader by
 * the declared type. Records lead back into Populate and collection items back into TryRead, so
 * nested data takes the same path. The returned bool tells success, and a failure is logged where
 * it is found, so callers pass it on without logging it again. Objects of the tree must be
 * findable through the lookup given to the constructor by the time a reference to them is read.
 */
using System.Collections;
using System.Reflection;
using System.Text.Json;
using Quillo.Engine.Drawing;
using Quillo.Engine.Logging;
using Quillo.Engine.Scene;
using PackagedResources = Quillo.Engine.Resources.Resources;

namespace Quillo.Engine.Content;

// Reads the values of one content file into objects: stored fields and settable properties,
// collections, nested [Serializable] records, references into the file's object tree
// ({"ref": "Canvas/Panel", "type": "Button"}) and to assets ({"asset": "Templates/Bumper"}).
// A value that cannot be read is logged with the file and member and left as it was; the rest loads.
internal sealed class ContentReader
{
    /// <summary>
    /// Includes non-public members so that TryReadRecord accepts a private parameterless
    /// constructor, in step with TryMake, which can call one.
    /// </summary>
    private const BindingFlags InstanceMembers = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic;

    private readonly string source;
    /// <summary>
    /// Null when the file has no object tree; TryReadTreeReference then refuses every "ref" with an
    /// error.
    /// </summary>
    private readonly Func<string, SceneObject?>? findInTree;

    // findInTree resolves "ref" paths; settings assets have no tree and pass null.
    public ContentReader(string source, Func<string, SceneObject?>? findInTree)
    {
        this.source = source;
        this.findInTree = findInTree;
    }

    /// <summary>
    /// The position grows as reading goes deeper: Populate adds ".name", lists and dictionaries add
    /// "[index]" or "[key]", giving for example "Player.waves[2].speed".
    /// </summary>
    public void Error(string at, string problem) => EngineLog.Error($"{source}, {at}: {problem}");

    // Sets the members the JSON object names on the target, except the skipped ones (a file's own keys).
    public void Populate(object target, JsonElement json, string at, params string[] skipped)
    {
        var type = target.GetType();
        if (json.ValueKind != JsonValueKind.Object)
        {
            Error(at, $"expected an object with the members of {type.Name}, found {ContentValues.Describe(json)}");
            return;
        }
        foreach (var member in json.EnumerateObject())
        {
            // Skipping holds for this level alone: TryReadRecord calls Populate without skipped
            // names, so a nested record may have a member named like one of the file's own keys.
            if (skipped.Contains(member.Name)) continue;
            var memberAt = at + "." + member.Name;
            // A stored field wins over a property of the same name.
            if (SerializedMembers.Find(type, member.Name) is { } field)
            {
                // The old value goes in so that a record can be filled in place. The result must
                // be written back even then, because GetValue hands out a boxed copy of a struct
                // and changes to that copy would be lost.
                if (TryRead(member.Value, field.FieldType, field.GetValue(target), memberAt, out var value)) field.SetValue(target, value);
                continue;
            }
            if (SettableProperty(type, member.Name) is { } property)
            {
                var current = CurrentValue(target, property);
                if (TryRead(member.Value, property.PropertyType, current, memberAt, out var value)) SetProperty(target, property, value, memberAt);
                continue;
            }
            Error(memberAt, $"{type.Name} has no stored field or settable property of this name");
        }
    }

    /// <summary>
    /// True with a null value is a valid result (JSON null), so callers must test the returned bool
    /// and not the value. False means the error is already logged. The existing value matters to
    /// records and events; the other readers ignore it.
    /// </summary>
    public bool TryRead(JsonElement json, Type type, object? existing, string at, out object? value)
    {
        value = null;
        var underlying = Nullable.GetUnderlyingType(type);
        if (json.ValueKind == JsonValueKind.Null)
        {
            // Null fits reference types and Nullable<T>; for a plain value type such as int it is
            // an error and the member stays as it was.
            if (!type.IsValueType || underlying is not null) return true;
            Error(at, $"a {type.Name} cannot be null");
            return false;
        }
        // From here an int? is read as an int. Reflection accepts the boxed int for the nullable
        // member, so nothing has to be wrapped again.
        type = underlying ?? type;
        bool ok;
        string? problem;
        // The simple readers hand back a problem text that is logged once below. TryReadStructured
        // logs its own errors, hence its direct return.
        if (type == typeof(string)) ok = TryReadText(json, out value, out problem);
        else if (type == typeof(bool)) ok = TryReadFlag(json, out value, out problem);
        else if (type.IsEnum) ok = ContentValues.TryReadEnum(json, type, out value, out problem);
        else if (ContentValues.IsNumber(type)) ok = ContentValues.TryReadNumber(json, type, out value, out problem);
        else if (ContentValues.IsVector(type)) ok = ContentValues.TryReadVector(json, type, out value, out problem);
        else if (type == typeof(Color)) ok = ContentValues.TryReadColor(json, out value, out problem);
        else return TryReadStructured(json, type, existing, at, out value);
        if (!ok) Error(at, problem!);
        return ok;
    }

    /// <summary>
    /// The order of the tests decides how a type is read when several of them fit, so a new case
    /// has to be placed with care.
    /// </summary>
    private bool TryReadStructured(JsonElement json, Type type, object? existing, string at, out object? value)
    {
        value = null;
        // Comes before the record test, so a type with stored calls is read as a list of calls
        // even if it is marked [Serializable].
        if (typeof(IStoredCalls).IsAssignableFrom(type)) return TryReadEvent(json, type, existing, at, out value);
        // Nested arrays such as int[][] work, since each item goes through TryRead again. An
        // int[,] has rank 2, passes this by and ends in the "cannot be stored" error.
        if (type.IsArray && type.GetArrayRank() == 1) return TryReadArray(json, type.GetElementType()!, at, out value);
        if (DictionaryTypes(type) is var (keyType, valueType)) return TryReadDictionary(json, type, keyType, valueType, at, out value);
        if (ListElement(type) is { } element) return TryReadList(json, type, element, at, out value);
        if (type == typeof(object)) return TryReadLoose(json, at, out value);
        // Comes before the collection and record tests, so a component is referred to and not
        // built from its members, even when it is enumerable or marked [Serializable].
        if (IsEngineObject(type)) return TryReadReference(json, type, at, out value);
        // Stops what the earlier cases left over, such as a HashSet<T>. Without this, such a type
        // would be taken for a record or an asset further down.
        if (type.IsPrimitive || type.IsPointer || typeof(IEnumerable).IsAssignableFrom(type) || typeof(Delegate).IsAssignableFrom(type))
        {
            Error(at, $"values of type {type.Name} cannot be stored in content (use a list, an array or a dictionary)");
            return false;
        }
        // The mark is looked for on the type itself: a class derived from a [Serializable] one
        // needs its own, or it is treated as an asset.
        if (type.IsDefined(typeof(SerializableAttribute), inherit: false)) return TryReadRecord(json, type, existing, at, out value);
        // Anything else is an asset kind of its own (sprites, animator controllers, ...), loaded by path.
        return TryReadReference(json, type, at, out value);
    }

    private static bool IsEngineObject(Type type) =>
        type == typeof(SceneObject) || type == typeof(Transform) || typeof(Component).IsAssignableFrom(type) || typeof(SettingsAsset).IsAssignableFrom(type);

    private static bool TryReadText(JsonElement json, out object? value, out string? problem)
    {
        // Null serves as the sign of failure here. That is unambiguous because TryRead has dealt
        // with JSON null before.
        value = json.ValueKind == JsonValueKind.String ? json.GetString() : null;
        problem = value is null ? $"expected a text, found {ContentValues.Describe(json)}" : null;
        return value is not null;
    }

    private static bool TryReadFlag(JsonElement json, out object? value, out string? problem)
    {
        value = json.ValueKind switch
        {
            JsonValueKind.True => true,
            JsonValueKind.False => false,
            _ => null,
        };
        problem = value is null ? $"expected true or false, found {ContentValues.Describe(json)}" : null;
        return value is not null;
    }

    // Text, a whole number (int), a number with a fraction (float), true/false, or a reference.
    private bool TryReadLoose(JsonElement json, string at, out object? value)
    {
        value = null;
        switch (json.ValueKind)
        {
            case JsonValueKind.String:
                value = json.GetString();
                return true;
            case JsonValueKind.True or JsonValueKind.False:
                value = json.ValueKind == JsonValueKind.True;
                return true;
            case JsonValueKind.Number:
                // The way the number is written decides its type: 3 gives an int, 3.0 and 1e3 give
                // floats. 3000000000 has no fraction and exceeds an int, so it is an error and is
                // not turned into a float.
                var hasFraction = json.GetRawText().IndexOfAny(['.', 'e', 'E']) >= 0;
                if (!hasFraction && json.TryGetInt32(out var whole)) value = whole;
                else if (hasFraction && json.TryGetSingle(out var fraction) && float.IsFinite(fraction)) value = fraction;
                if (value is null) Error(at, $"{json.GetRawText()} fits neither an int nor a float");
                return value is not null;
            case JsonValueKind.Object:
                // With object as the wanted type, a "ref" without "type" gives the SceneObject
                // itself.
                return TryReadReference(json, typeof(object), at, out value);
            default:
                Error(at, $"expected a text, a number, true/false or a reference, found {ContentValues.Describe(json)}");
                return false;
        }
    }

    private bool TryReadRecord(JsonElement json, Type type, object? existing, string at, out object? value)
    {
        value = null;
        if (json.ValueKind != JsonValueKind.Object)
        {
            Error(at, $"expected an object with the members of {type.Name}, found {ContentValues.Describe(json)}");
            return false;
        }
        object record;
        // Reusing the existing instance keeps the members the JSON does not name. The type must
        // match exactly: an instance of a derived class is replaced by a new one of the declared
        // type.
        if (existing is not null && existing.GetType() == type) record = existing;
        else if (type.IsValueType) record = Activator.CreateInstance(type)!;
        else if (type.IsAbstract || type.GetConstructor(InstanceMembers, Type.EmptyTypes) is null)
        {
            Error(at, $"{type.Name} needs a parameterless constructor to be read from content");
            return false;
        }
        else if (!TryMake(type, at, out record)) return false;
        // Errors in single members are logged inside and do not fail the record; it is still
        // returned with the members that could be read.
        Populate(record, json, at);
        value = record;
        return true;
    }

    /// <summary>
    /// Reads a JSON list of calls into the event already on the member, or into a new one when
    /// there is none of exactly this type.
    /// </summary>
    private bool TryReadEvent(JsonElement json, Type type, object? existing, string at, out object? value)
    {
        value = null;
        if (json.ValueKind != JsonValueKind.Array)
        {
            Error(at, $"expected a list of calls [{{\"target\": {{\"ref\": ..}}, \"method\": ..}}], found {ContentValues.Describe(json)}");
            return false;
        }
        IStoredCalls stored;
        if (existing is IStoredCalls current && existing.GetType() == type) stored = current;
        else if (!TryMake(type, at, out var made)) return false;
        else stored = (IStoredCalls)made;
        var calls = new List<StoredCall>();
        var i = 0;
        foreach (var item in json.EnumerateArray())
        {
            // Counted before any entry is dropped, so the index in a message is the entry's
            // position in the file.
            var itemAt = $"{at}[{i++}]";
            // Also drops a null entry, which yields no StoredCall.
            if (!TryRead(item, typeof(StoredCall), null, itemAt, out var read) || read is not StoredCall call) continue;
            // Bind answers with a problem text or null. Only calls that bind to the event's passed
            // type are kept; one bad call does not cost the others.
            if (call.Bind(stored.PassedType) is { } problem) Error(itemAt, problem);
            else calls.Add(call);
        }
        // Replaces the stored calls and does not append to them, so reading the same content twice
        // does not double them.
        stored.ReplaceStoredCalls(calls);
        value = stored;
        return true;
    }

    private bool TryReadArray(JsonElement json, Type element, string at, out object? value)
    {
        value = null;
        if (!TryReadItems(json, element, at, out var items)) return false;
        // The length comes from the JSON; an array already on the member is neither resized nor
        // merged.
        var array = Array.CreateInstance(element, items.Count);
        for (var i = 0; i < items.Count; i++) array.SetValue(items[i], i);
        value = array;
        return true;
    }

    private bool TryReadList(JsonElement json, Type type, Type element, string at, out object? value)
    {
        value = null;
        if (!TryReadItems(json, element, at, out var items)) return false;
        // An interface cannot be instantiated. List<T> implements each interface that ListElement
        // lets through, so it fits the member.
        var concrete = type.IsInterface ? typeof(List<>).MakeGenericType(element) : type;
        if (!TryMake(concrete, at, out var made)) return false;
        var list = (IList)made;
        foreach (var item in items) list.Add(item);
        value = list;
        return true;
    }

    // An unreadable item keeps its place as a default value, so positions that other data counts on stay right.
    private bool TryReadItems(JsonElement json, Type element, string at, out List<object?> items)
    {
        items = new List<object?>();
        if (json.ValueKind != JsonValueKind.Array)
        {
            Error(at, $"expected a list, found {ContentValues.Describe(json)}");
            return false;
        }
        var i = 0;
        foreach (var item in json.EnumerateArray())
        {
            // No existing value is passed, so a record in a list starts from a new instance and
            // not from the item formerly at that index.
            var ok = TryRead(item, element, null, $"{at}[{i++}]", out var read);
            // For a list of int, [1, "x", 3] gives 1, 0, 3 and one logged error. Reference types
            // get null in the gap.
            items.Add(ok ? read : element.IsValueType ? Activator.CreateInstance(element) : null);
        }
        return true;
    }

    private bool TryReadDictionary(JsonElement json, Type type, Type keyType, Type valueType, string at, out object? value)
    {
        value = null;
        if (json.ValueKind != JsonValueKind.Object)
        {
            Error(at, $"expected an object of keys and values, found {ContentValues.Describe(json)}");
            return false;
        }
        // Dictionary<K, V> implements both interfaces that DictionaryTypes accepts.
        var concrete = type.IsInterface ? typeof(Dictionary<,>).MakeGenericType(keyType, valueType) : type;
        if (!TryMake(concrete, at, out var made)) return false;
        var dictionary = (IDictionary)made;
        foreach (var member in json.EnumerateObject())
        {
            var entryAt = $"{at}[{member.Name}]";
            // JSON keys are text, so they are parsed into the key type first. A key that does not
            // parse loses its own entry and no other.
            if (!ContentValues.TryParseKey(member.Name, keyType, out var key, out var problem))
            {
                Error(entryAt, problem!);
                continue;
            }
            // Compares parsed keys, not their spelling. An entry counts as given once its value
            // was read and stored.
            if (dictionary.Contains(key!))
            {
                Error(entryAt, "the key is given twice; the first entry is kept");
                continue;
            }
            // Unlike a list, a dictionary leaves out an entry whose value is unreadable, as no
            // position depends on it.
            if (TryRead(member.Value, valueType, null, entryAt, out var entry)) dictionary[key!] = entry;
        }
        value = dictionary;
        return true;
    }

    private bool TryReadReference(JsonElement json, Type type, string at, out object? value)
    {
        value = null;
        // "asset" is looked for first. An object with both "asset" and "ref" is not settled
        // silently: HasOnlyKeys then rejects the "ref".
        if (json.ValueKind == JsonValueKind.Object && json.TryGetProperty("asset", out var asset)) return TryReadAsset(json, asset, type, at, out value);
        if (json.ValueKind == JsonValueKind.Object && json.TryGetProperty("ref", out var path)) return TryReadTreeReference(json, path, type, at, out value);
        Error(at, $"a {type.Name} is given as {{\"asset\": \"Folder/Name\"}} or {{\"ref\": \"Root/Child\"}}, found {ContentValues.Describe(json)}");
        return false;
    }

    private bool TryReadAsset(JsonElement json, JsonElement asset, Type type, string at, out object? value)
    {
        value = null;
        if (!HasOnlyKeys(json, at, "asset")) return false;
        if (asset.ValueKind != JsonValueKind.String || string.IsNullOrWhiteSpace(asset.GetString()))
        {
            Error(at, "an asset is named by its resource path, as in {\"asset\": \"Templates/Bumper\"}");
            return false;
        }
        var path = asset.GetString()!;
        // A Transform is taken from the root of the loaded template; other types are asked for
        // directly by path and type.
        value = type == typeof(Transform) ? PackagedResources.Load<SceneObject>(path)?.Transform : PackagedResources.Load(path, type);
        if (value is null) Error(at, $"no {type.Name} asset at '{path}'");
        return value is not null;
    }

    private bool TryReadTreeReference(JsonElement json, JsonElement path, Type type, string at, out object? value)
    {
        value = null;
        if (findInTree is null)
        {
            Error(at, "{\"ref\"} points into an object tree, and this file has none: refer to assets with {\"asset\": path}");
            return false;
        }
        if (!HasOnlyKeys(json, at, "ref", "type")) return false;
        if (path.ValueKind != JsonValueKind.String)
        {
            Error(at, "a reference names an object by its path, as in {\"ref\": \"Canvas/Panel\"}");
            return false;
        }
        var target = findInTree(path.GetString()!);
        if (target is null)
        {
            Error(at, $"no object at '{path.GetString()}' in this file");
            return false;
        }
        // An explicit "type" names the component to pick, which matters when the member's own type
        // is too general, such as object or an interface.
        if (json.TryGetProperty("type", out var componentName)) return TryPickComponent(target, componentName, type, at, out value);
        // Without "type" the member's declared type decides what is taken from the found object.
        if (type == typeof(SceneObject) || type == typeof(object)) value = target;
        else if (type == typeof(Transform)) value = target.Transform;
        else if (typeof(Component).IsAssignableFrom(type) || type.IsInterface) value = target.GetComponent(type);
        else
        {
            Error(at, $"a {type.Name} cannot refer to an object of the tree");
            return false;
        }
        if (value is null) Error(at, $"'{path.GetString()}' has no {type.Name}");
        return value is not null;
    }

    private bool TryPickComponent(SceneObject target, JsonElement componentName, Type type, string at, out object? value)
    {
        value = null;
        if (componentName.ValueKind != JsonValueKind.String)
        {
            Error(at, "the \"type\" of a reference is a component type name");
            return false;
        }
        var componentType = ContentTypes.Find(componentName.GetString()!, typeof(Component), out var problem);
        if (componentType is null)
        {
            Error(at, problem!);
            return false;
        }
        value = target.GetComponent(componentType);
        // The component must exist on the object and also fit the member: a "Button" picked for a
        // member of an unrelated component type is an error, and the value is cleared so that
        // false is returned.
        if (value is null) Error(at, $"'{target.Name}' has no {componentType.Name}");
        else if (!type.IsInstanceOfType(value))
        {
            Error(at, $"a {componentType.Name} does not fit a {type.Name}");
            value = null;
        }
        return value is not null;
    }

    /// <summary>
    /// Turns a misspelt or stray key into an error, where it would otherwise be ignored and the
    /// reference read without it.
    /// </summary>
    private bool HasOnlyKeys(JsonElement json, string at, params string[] keys)
    {
        foreach (var member in json.EnumerateObject())
        {
            if (keys.Contains(member.Name)) continue;
            Error(at, $"'{member.Name}' has no meaning in a reference (it takes {string.Join(" and ", keys.Select(k => "\"" + k + "\""))})");
            return false;
        }
        return true;
    }

    // A new instance through its parameterless constructor, public or not; false with a logged error.
    public bool TryMake(Type type, string at, out object made)
    {
        try
        {
            made = Activator.CreateInstance(type, nonPublic: true)!;
            return true;
        }
        catch (Exception exception) when (exception is TargetInvocationException or MissingMethodException or MemberAccessException)
        {
            // An exception thrown by the constructor arrives wrapped in a
            // TargetInvocationException, so the inner message is the one that tells the cause.
            Error(at, $"a {type.Name} could not be made: {(exception.InnerException ?? exception).Message}");
            made = null!;
            return false;
        }
    }

    // The property's value, into which a record is read; a getter that fails counts as no value.
    private static object? CurrentValue(object target, PropertyInfo property)
    {
        // Without a public getter there is no old value to fill, so a record for this property is
        // built anew.
        if (property.GetMethod is not { IsPublic: true }) return null;
        try
        {
            return property.GetValue(target);
        }
        catch (TargetInvocationException)
        {
            return null;
        }
    }

    private void SetProperty(object target, PropertyInfo property, object? value, string at)
    {
        try
        {
            // A setter may run code that throws. Reflection wraps that exception, and catching it
            // lets the remaining members load.
            property.SetValue(target, value);
        }
        catch (TargetInvocationException exception)
        {
            Error(at, "setting it failed: " + exception.InnerException?.Message);
        }
    }

    private static PropertyInfo? SettableProperty(Type type, string name)
    {
        var property = type.GetProperty(name, BindingFlags.Instance | BindingFlags.Public);
        // Needs a public setter and no index parameters, as an indexer could not be set from a
        // name alone. The name is matched with its case.
        return property is { SetMethod.IsPublic: true } && property.GetIndexParameters().Length == 0 ? property : null;
    }

    /// <summary>
    /// Null when the type is no dictionary. The definition must match exactly, so a class derived
    /// from Dictionary&lt;K, V&gt; is not recognised and is refused later as an enumerable.
    /// </summary>
    private static (Type Key, Type Value)? DictionaryTypes(Type type)
    {
        if (!type.IsGenericType) return null;
        var definition = type.GetGenericTypeDefinition();
        var isDictionary = definition == typeof(Dictionary<,>) || definition == typeof(IDictionary<,>) || definition == typeof(IReadOnlyDictionary<,>);
        if (!isDictionary) return null;
        var arguments = type.GetGenericArguments();
        return (arguments[0], arguments[1]);
    }

    /// <summary>
    /// The element type for List&lt;T&gt; and the interfaces it can stand in for, else null.
    /// Classes derived from List&lt;T&gt; are not matched.
    /// </summary>
    private static Type? ListElement(Type type)
    {
        if (!type.IsGenericType) return null;
        var definition = type.GetGenericTypeDefinition();
        var isList = definition == typeof(List<>) || definition == typeof(IList<>) || definition == typeof(IReadOnlyList<>)
            || definition == typeof(ICollection<>) || definition == typeof(IReadOnlyCollection<>) || definition == typeof(IEnumerable<>);
        return isList ? type.GetGenericArguments()[0] : null;
    }
}
