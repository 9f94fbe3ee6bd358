/*
 * Dispatches on the target type to turn JSON into field values, recursing for list elements,
 * vector parts and the members of nested settings. TryRead is the centre: it tests the types in a
 * fixed order and hands the JSON to one specialised reader, which may call TryRead again with a
 * longer path. Failures found here go through Fail, which records them in the shared file context
 * and returns false, so callers carry on with the next sibling and combine the results. The
 * returned bool decides whether a value may be used, since some readers hand back a partly filled
 * object along with false. For settings objects, FindMember picks the member, TryRead converts the
 * value and TrySet checks its range and stores it.
 */
using System.Numerics;
using System.Reflection;
using System.Text.Json;
using Fireworks.Engine.Audio;
using Fireworks.Engine.Geometry;
using Fireworks.Engine.Particles;
using Fireworks.Engine.Rendering;
using Fireworks.Engine.Scene;
using Fireworks.Engine.UI;

namespace Fireworks.Engine.Assets;

/// <summary>
/// Converts one JSON value into a value of a field's type. Every problem is written to the file's
/// error list with its JSON path; a value with any problem is not set, and reading goes on so that
/// all problems of the file are found in one pass.
/// </summary>
internal sealed class ValueReader
{
    /// <summary>
    /// The asset kinds a reference may name for each field type. Its keys also decide which types
    /// accept a JSON null as "no asset", so adding an entry changes both. A template field takes an
    /// emitter file too, hence the two kinds there.
    /// </summary>
    private static readonly Dictionary<Type, AssetKind[]> AssetKinds = new()
    {
        [typeof(AudioClip)] = new[] { AssetKind.Sound },
        [typeof(Texture)] = new[] { AssetKind.Texture },
        [typeof(Sprite)] = new[] { AssetKind.Sprite },
        [typeof(Material)] = new[] { AssetKind.Material },
        [typeof(Mesh)] = new[] { AssetKind.Mesh },
        [typeof(ObjectTemplate)] = new[] { AssetKind.Template, AssetKind.Emitter },
        [typeof(SceneAsset)] = new[] { AssetKind.Scene },
    };

    /// <summary>
    /// MemberwiseClone is protected, so it is reached by reflection. On a boxed struct it gives a
    /// new box, which lets TryReadSettings treat classes and structs alike.
    /// </summary>
    private static readonly MethodInfo ShallowCopy = typeof(object).GetMethod("MemberwiseClone", BindingFlags.Instance | BindingFlags.NonPublic)!;

    private readonly FileContext _file;
    private readonly ColorReader _colors;

    public ValueReader(FileContext file)
    {
        _file = file;
        _colors = new ColorReader(this);
    }

    /// <summary>Whether a data file can set a field of this type at all.</summary>
    public bool CanRead(Type type)
    {
        // These tests mirror the branches of TryRead and must change with them: a type missing
        // here is refused by FindMember before it is read, and one missing there ends in the
        // "cannot set" error. Lists are judged by their element type; settings are accepted
        // without looking at their members, which are checked when a key names them.
        if (Nullable.GetUnderlyingType(type) is { } inner) return CanRead(inner);
        if (type == typeof(bool) || type == typeof(string) || Numbers.IsNumber(type) || type.IsEnum) return true;
        if (type == typeof(Vector2) || type == typeof(Vector3) || type == typeof(Vector4) || type == typeof(Quaternion)) return true;
        if (ColorReader.Handles(type) || IsCurve(type) || type == typeof(ClickEvent)) return true;
        if (AssetKinds.ContainsKey(type) || IsObjectReference(type)) return true;
        if (Collections.ElementType(type) is { } element) return CanRead(element);
        return IsSettings(type);
    }

    /// <summary>Reads <paramref name="json"/> as a <paramref name="type"/>; <paramref name="current"/> is the field's value now (nested settings are bound onto a copy of it).</summary>
    public bool TryRead(JsonElement json, Type type, object? current, string path, out object? value)
    {
        value = null;
        // For a nullable type null is a valid value, returned as true with a null result; anything
        // else is read as the inner type. A boxed nullable is either null or the boxed inner
        // value, so current can be passed on as it is.
        if (Nullable.GetUnderlyingType(type) is { } inner)
            return json.ValueKind == JsonValueKind.Null || TryRead(json, inner, current, path, out value);
        // References and strings may be cleared with null. Other types, such as bool or a vector,
        // go on to their own reader, where null is refused as the wrong kind of value.
        if (json.ValueKind == JsonValueKind.Null && (type == typeof(string) || AssetKinds.ContainsKey(type) || IsObjectReference(type)))
            return true;
        if (type == typeof(bool))
        {
            if (json.ValueKind is JsonValueKind.True or JsonValueKind.False) { value = json.GetBoolean(); return true; }
            return Fail(path, ValueText.Expected(type, json));
        }
        if (type == typeof(string))
        {
            if (json.ValueKind != JsonValueKind.String) return Fail(path, ValueText.Expected(type, json));
            if (Text.Problem(json, lineBreaks: true) is { } problem) return Fail(path, problem);
            value = json.GetString();
            return true;
        }
        if (Numbers.IsNumber(type))
        {
            value = Numbers.Read(json, type, out var error);
            return error is null || Fail(path, error);
        }
        if (type.IsEnum) return TryReadEnum(json, type, path, out value);
        if (type == typeof(Vector2) || type == typeof(Vector3) || type == typeof(Vector4)) return TryReadVector(json, type, path, out value);
        if (type == typeof(Quaternion))
        {
            // A rotation is written as three Euler angles, so four quaternion components are
            // refused. The length is checked here first so that [0, 90] is reported against the
            // Quaternion type, not as a bad Vector3.
            if (json.ValueKind != JsonValueKind.Array || json.GetArrayLength() != 3) return Fail(path, ValueText.Expected(type, json));
            if (!TryReadVector(json, typeof(Vector3), path, out var euler)) return false;
            value = Euler.ToQuaternion((Vector3)euler!);
            return true;
        }
        if (ColorReader.Handles(type)) return _colors.TryRead(json, type, path, out value);
        if (IsCurve(type)) return TryReadCurve(json, type, path, out value);
        // A material can be written in place as an object. This must come before the asset branch,
        // which takes only "@" texts and would refuse the object.
        if (type == typeof(Material) && json.ValueKind == JsonValueKind.Object)
        {
            value = MaterialReader.Read(json, path, this, _file.File.AssetPath);
            return value is not null;
        }
        if (AssetKinds.TryGetValue(type, out var kinds)) return TryReadAsset(json, type, kinds, path, out value);
        if (IsObjectReference(type)) return TryReadObjectReference(json, type, path, out value);
        if (type == typeof(ClickEvent)) return TryReadClickEvent(json, path, out value);
        if (Collections.ElementType(type) is { } element) return TryReadList(json, type, element, path, out value);
        if (IsSettings(type)) return TryReadSettings(json, type, current, path, out value);
        return Fail(path, $"a data file cannot set a value of type {DataNames.Of(type)}");
    }

    /// <summary>Reads a value the caller knows the shape of (a colour, a number): true when it was read without errors.</summary>
    public bool TryRead<T>(JsonElement json, string path, out T value)
    {
        // No current value is passed, so a settings type starts from a new instance. A JSON null
        // accepted for a string or nullable T returns true with the default, so true does not
        // promise a non-null value.
        bool ok = TryRead(json, typeof(T), null, path, out var boxed);
        value = ok && boxed is T t ? t : default!;
        return ok;
    }

    /// <summary>
    /// Records the error and returns false, so a reader can report and leave in one expression, or
    /// write "error is null || Fail(...)".
    /// </summary>
    public bool Fail(string path, string message)
    {
        _file.Error(path, message);
        return false;
    }

    private bool TryReadEnum(JsonElement json, Type type, string path, out object? value)
    {
        value = null;
        if (json.ValueKind != JsonValueKind.String) return Fail(path, ValueText.Expected(type, json));
        var name = json.GetString()!;
        var names = Enum.GetNames(type);
        // The name must match exactly, case included. The check comes before Enum.Parse because
        // Parse alone would also take a number such as "3" or a comma-separated list of names.
        if (names.Contains(name, StringComparer.Ordinal))
        {
            value = Enum.Parse(type, name);
            return true;
        }
        return Fail(path, $"unknown {DataNames.Of(type)} {ValueText.Quote(name)}; expected one of {string.Join(", ", names)}");
    }

    private bool TryReadVector(JsonElement json, Type type, string path, out object? value)
    {
        value = null;
        int size = type == typeof(Vector2) ? 2 : type == typeof(Vector3) ? 3 : 4;
        if (json.ValueKind != JsonValueKind.Array || json.GetArrayLength() != size) return Fail(path, ValueText.Expected(type, json));
        var parts = new float[size];
        bool ok = true;
        int i = 0;
        foreach (var item in json.EnumerateArray())
        {
            // The &= does not short-circuit, so the remaining parts are read after a failure:
            // ["a", 1, "b"] reports both the first and the third part.
            ok &= TryRead(item, JsonPath.Index(path, i), out parts[i]);
            i++;
        }
        if (!ok) return false;
        value = size switch
        {
            2 => new Vector2(parts[0], parts[1]),
            3 => new Vector3(parts[0], parts[1], parts[2]),
            _ => (object)new Vector4(parts[0], parts[1], parts[2], parts[3]),
        };
        return true;
    }

    // The particle system keeps its own curve type; both are written the same way.
    private static bool IsCurve(Type type) => type == typeof(Curve);

    private bool TryReadCurve(JsonElement json, Type type, string path, out object? value)
    {
        value = null;
        var keys = new List<(float, float)>();
        // A bare number is a constant curve, stored as a single key at t = 0: 2.5 becomes (0,
        // 2.5).
        if (json.ValueKind == JsonValueKind.Number)
        {
            if (!TryRead(json, path, out float constant)) return false;
            keys.Add((0f, constant));
            value = new Curve(keys);
            return true;
        }
        // Both halves of a key are read even when the first is bad, so each gets its own error. A
        // key joins the list only when both are good, and the curve is built only when the whole
        // walk succeeded.
        bool ok = ReadKeys(json, type, "curve", "[t, value]", path, (key, keyPath) =>
        {
            bool good = TryRead(key[0], JsonPath.Index(keyPath, 0), out float t);
            good &= TryRead(key[1], JsonPath.Index(keyPath, 1), out float v);
            if (good) keys.Add((t, v));
            return good;
        });
        if (!ok) return false;
        value = new Curve(keys);
        return true;
    }

    /// <summary>
    /// Walks the keys of a curve or gradient, written as [[t, v], ...] or {"keys": [[t, v], ...]};
    /// each key is a pair handed to <paramref name="readKey"/>.
    /// </summary>
    public bool ReadKeys(JsonElement json, Type type, string noun, string keyShape, string path, Func<JsonElement[], string, bool> readKey)
    {
        if (json.ValueKind == JsonValueKind.Object)
        {
            if (!ObjectKeys.Check(json, path, new[] { "keys" }, this)) return false;
            if (!json.TryGetProperty("keys", out var inner)) return Fail(path, $"expected {{\"keys\": [{keyShape}, ...]}}");
            // From here both spellings are handled as the plain array. The path grows with the
            // JSON, so errors in the object form point below "keys".
            path = JsonPath.Field(path, "keys");
            json = inner;
        }
        if (json.ValueKind != JsonValueKind.Array) return Fail(path, ValueText.Expected(type, json));
        if (json.GetArrayLength() == 0) return Fail(path, $"a {noun} needs at least one key");
        // Goes from true to false and never back: a misshapen key sets it false, and later good
        // keys are only combined with &=. The walk goes on, so one bad key does not hide the next.
        bool ok = true;
        int i = 0;
        foreach (var key in json.EnumerateArray())
        {
            var keyPath = JsonPath.Index(path, i++);
            if (key.ValueKind != JsonValueKind.Array || key.GetArrayLength() != 2)
                ok = Fail(keyPath, $"expected a key {keyShape}, got {ValueText.Got(key)}");
            else ok &= readKey(key.EnumerateArray().ToArray(), keyPath);
        }
        return ok;
    }

    private bool TryReadAsset(JsonElement json, Type type, AssetKind[] kinds, string path, out object? value)
    {
        value = null;
        if (json.ValueKind != JsonValueKind.String || json.GetString() is not { } text || !text.StartsWith('@'))
            return Fail(path, ValueText.Expected(type, json));
        // The folder in the text tells the asset's kind, so a sound named in a texture field is
        // refused before anything is resolved.
        if (AssetFolders.KindOf(text) is not { } kind || !kinds.Contains(kind))
            return Fail(path, ValueText.Expected(type, json));
        // A null result adds no error in this method; Resolve is given the file and path that a
        // message would need.
        value = _file.Registry.Resolve(text, _file, path);
        return value is not null;
    }

    private static bool IsObjectReference(Type type) =>
        type == typeof(SceneObject) || type == typeof(Transform) || typeof(Component).IsAssignableFrom(type);

    private bool TryReadObjectReference(JsonElement json, Type type, string path, out object? value)
    {
        value = null;
        if (json.ValueKind != JsonValueKind.String || json.GetString() is not { } text || text.Length == 0 || (text[0] != '#' && text[0] != '@'))
            return Fail(path, ValueText.Expected(type, json));
        // Stays null for an "@" reference, where the component is chosen by the field's type
        // alone.
        Type? named = null;
        SceneObject? target;
        if (text[0] == '@')
        {
            if (AssetFolders.KindOf(text) is not (AssetKind.Template or AssetKind.Emitter)) return Fail(path, ValueText.Expected(type, json));
            if (_file.Registry.Resolve(text, _file, path) is not ObjectTemplate template) return false;
            target = template.Root;
        }
        else if (!TryFindObject(text, path, out target, out named)) return false;

        // These two come from the object directly, not through GetComponent, so a component name
        // after the colon has no meaning and is refused.
        if (type == typeof(SceneObject) || type == typeof(Transform))
        {
            if (named is not null) return Fail(path, $"{ValueText.Quote(text)}: a {DataNames.Of(type)} reference names no component; drop the \":{DataNames.Of(named)}\"");
            value = type == typeof(Transform) ? target!.Transform : target;
            return true;
        }
        if (named is not null && !type.IsAssignableFrom(named))
            return Fail(path, $"{ValueText.Quote(text)} names a {DataNames.Of(named)}, but the field holds a {DataNames.Of(type)}");
        // A named type narrows the search: in a field of type Component, "#Lamp:Emitter" asks for
        // the Emitter, while "#Lamp" asks for a Component of whatever kind. The test above ensures
        // that the named type fits the field.
        var wanted = named ?? type;
        value = target!.GetComponent(wanted);
        if (value is not null) return true;
        var where = text[0] == '@' ? $"{ValueText.Quote(text)} has no {DataNames.Of(wanted)} on its root object" : $"object \"#{ObjectPart(text)}\" has no {DataNames.Of(wanted)}";
        return Fail(path, where);
    }

    /// <summary>Finds the object of "#Path" or "#Path:Type" in this file; the type, when named, comes back in <paramref name="named"/>.</summary>
    private bool TryFindObject(string text, string path, out SceneObject? target, out Type? named)
    {
        named = null;
        target = null;
        int colon = text.IndexOf(':');
        if (colon >= 0)
        {
            // The type is looked up before the object, so a text wrong in both places reports only
            // the type.
            named = _file.Registry.Types.Find(text[(colon + 1)..], out var problem);
            if (named is null) return Fail(path, $"{ValueText.Quote(text)}: {problem}");
        }
        var objectPath = ObjectPart(text);
        target = _file.FindObject(objectPath);
        if (target is not null) return true;
        var hint = NameSuggestion.Nearest(objectPath, _file.ObjectPaths()) is { } near ? $" (did you mean \"#{near}\"?)" : "";
        // A lone "#" gives the empty path. When that finds nothing in a scene, the message
        // explains how to name a root, as a nearest-name hint would not help.
        return Fail(path, objectPath.Length == 0 && _file.IsScene
            ? "a scene has several root objects: write \"#RootName\""
            : $"no object \"#{objectPath}\" in this file{hint}");
    }

    /// <summary>
    /// Cuts the object path out of a reference: "#Hub/Lamp:Emitter" and "#Hub/Lamp" both give
    /// "Hub/Lamp". The text must be non-empty and begin with its marker character, which the
    /// callers check first; an empty text would throw.
    /// </summary>
    private static string ObjectPart(string text)
    {
        int colon = text.IndexOf(':');
        return colon < 0 ? text[1..] : text[1..colon];
    }

    /// <summary>
    /// Builds a click event from a list of {target, method} calls. A bad call is reported and
    /// skipped with continue, so the later ones are still checked; an empty list gives an event
    /// without calls.
    /// </summary>
    private bool TryReadClickEvent(JsonElement json, string path, out object? value)
    {
        value = null;
        if (json.ValueKind != JsonValueKind.Array) return Fail(path, ValueText.Expected(typeof(ClickEvent), json));
        var click = new ClickEvent();
        bool ok = true;
        int i = 0;
        foreach (var call in json.EnumerateArray())
        {
            var callPath = JsonPath.Index(path, i++);
            if (call.ValueKind != JsonValueKind.Object) { ok = Fail(callPath, $"expected a call {{\"target\": \"#Path:Type\", \"method\": \"Name\"}}, got {ValueText.Got(call)}"); continue; }
            if (!ObjectKeys.Check(call, callPath, new[] { "target", "method" }, this)) { ok = false; continue; }
            if (!call.TryGetProperty("target", out var target) || target.ValueKind != JsonValueKind.String || target.GetString() is not { } text || !text.StartsWith('#'))
            {
                ok = Fail(JsonPath.Field(callPath, "target"), "expected a reference \"#Path/To/Object:Type\"");
                continue;
            }
            if (!call.TryGetProperty("method", out var method) || method.ValueKind != JsonValueKind.String)
            {
                ok = Fail(JsonPath.Field(callPath, "method"), "expected the name of a public method without parameters");
                continue;
            }
            var targetPath = JsonPath.Field(callPath, "target");
            if (!TryFindObject(text, targetPath, out var obj, out var named)) { ok = false; continue; }
            var name = method.GetString()!;
            // The object can hold several components, so the method name helps choose: without a
            // type after the colon, the first component that has such a method is taken.
            var component = FindCallTarget(obj!, named, name);
            if (component is null)
            {
                ok = Fail(JsonPath.Field(callPath, "method"), named is null
                    ? $"no component on \"#{ObjectPart(text)}\" has a public method \"{name}\" without parameters"
                    : CallProblem(obj!, named, name));
                continue;
            }
            // Stores the name of the method that was found, not the text from the file. The lookup
            // cannot be null here, since FindCallTarget chose the component by the same test.
            click.PersistentCalls.Add(new PersistentCall(component, Callable(component.GetType(), name)!.Name));
        }
        // Set even after errors, holding just the calls that resolved; false tells the caller to
        // drop it.
        value = click;
        return ok;
    }

    /// <summary>
    /// Takes the first match in component order. IsInstanceOfType lets a component of a derived
    /// class answer for the named type.
    /// </summary>
    private static Component? FindCallTarget(SceneObject obj, Type? named, string method)
    {
        foreach (var c in obj.Components)
            if ((named is null || named.IsInstanceOfType(c)) && Callable(c.GetType(), method) is not null) return c;
        return null;
    }

    /// <summary>
    /// Explains why a call with a named type found no target: either the object lacks that
    /// component, or the component lacks the method.
    /// </summary>
    private static string CallProblem(SceneObject obj, Type named, string method)
    {
        if (obj.GetComponent(named) is null) return $"object \"#{obj.Name}\" has no {DataNames.Of(named)}";
        // Candidates for the hint only. Property accessors are special names and are left out, as
        // are methods declared by object itself, such as GetType.
        var callable = named.GetMethods(BindingFlags.Instance | BindingFlags.Public)
            .Where(m => m.GetParameters().Length == 0 && !m.IsSpecialName && m.DeclaringType != typeof(object))
            .ToList();
        var codeName = DataNames.CodeNameHint(method, callable);
        var hint = codeName.Length > 0 ? codeName : NameSuggestion.Hint(method, callable.Select(DataNames.Of));
        return $"{DataNames.Of(named)} has no public method \"{method}\" without parameters{hint}";
    }

    /// <summary>
    /// Shared by the search and by the stored call, so both agree on what may be called: public
    /// instance methods without parameters.
    /// </summary>
    private static MethodInfo? Callable(Type type, string method) =>
        DataNames.Method(type, method, BindingFlags.Instance | BindingFlags.Public, Type.EmptyTypes);

    private bool TryReadList(JsonElement json, Type type, Type element, string path, out object? value)
    {
        value = null;
        if (json.ValueKind != JsonValueKind.Array) return Fail(path, ValueText.Expected(type, json));
        var items = new List<object?>();
        bool ok = true;
        int i = 0;
        foreach (var item in json.EnumerateArray())
        {
            // Elements get no current value, so a list in the file replaces the old one instead of
            // merging with it, and settings elements start from new instances. All elements are
            // read before the list is given up, to report each bad one.
            ok &= TryRead(item, element, null, JsonPath.Index(path, i++), out var v);
            items.Add(v);
        }
        if (!ok) return false;
        value = Collections.Create(type, element, items);
        return true;
    }

    /// <summary>A plain class or struct of this game's own (not an engine object, not a collection), bound field by field.</summary>
    private bool IsSettings(Type type) =>
        !type.IsAbstract && !type.IsInterface && !type.IsPrimitive && !typeof(Delegate).IsAssignableFrom(type)
        && !typeof(EngineObject).IsAssignableFrom(type) && _file.Registry.Types.Assemblies.Contains(type.Assembly);

    /// <summary>
    /// Keys that are absent keep the current value: with 1 and 2 in two members and a file that
    /// gives only the first as 5, the result holds 5 and 2. The copy is shallow, but a nested
    /// settings member named in the JSON is copied in turn, because its present value is passed to
    /// TryRead as current.
    /// </summary>
    private bool TryReadSettings(JsonElement json, Type type, object? current, string path, out object? value)
    {
        value = null;
        if (json.ValueKind != JsonValueKind.Object) return Fail(path, ValueText.Expected(type, json));
        // Bound onto a copy: the value now may be shared (a default, or the value of an included template).
        object? target = current is not null ? ShallowCopy.Invoke(current, null) : CreateSettings(type, path);
        // CreateSettings has already reported the reason, so no second error is added.
        if (target is null) return false;
        var members = Members.OfSettings(type);
        bool ok = true;
        foreach (var property in ObjectKeys.Distinct(json, path, this))
        {
            var memberPath = JsonPath.Field(path, property.Name);
            var member = FindMember(members, property.Name, type, memberPath);
            if (member is null) { ok = false; continue; }
            // TrySet runs only if the value was read without errors, so a bad value leaves the
            // member as it was. The target stays boxed throughout; unboxing a struct here would
            // send the writes to a lost copy.
            ok &= TryRead(property.Value, member.Type, member.Get(target), memberPath, out var v) && TrySet(member, target, v, memberPath);
        }
        value = target;
        return ok;
    }

    private object? CreateSettings(Type type, string path)
    {
        // Structs skip this test because GetConstructor returns null for one without a declared
        // constructor, though Activator can still create it. For classes a private constructor is
        // enough, matching nonPublic below.
        if (!type.IsValueType && type.GetConstructor(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic, Type.EmptyTypes) is null)
        {
            Fail(path, $"{DataNames.Of(type)} has no constructor without parameters, so a data file cannot create one");
            return null;
        }
        return Activator.CreateInstance(type, nonPublic: true);
    }

    /// <summary>Sets a member; a property setter of the game that refuses the value is reported, not thrown.</summary>
    public bool TrySet(Member member, object target, object? value, string path)
    {
        // The range belongs to the member, not the type, so it is checked here and not while
        // reading. Null and non-numeric values skip it; with a range of 0 to 600, both 0 and 600
        // pass and -1 is refused.
        if (member.Range is { } range && value is IConvertible number && Numbers.IsNumber(value.GetType()))
        {
            double v = number.ToDouble(System.Globalization.CultureInfo.InvariantCulture);
            if (!range.Allows(v)) return Fail(path, range.Expected(v));
        }
        try
        {
            member.Set(target, value);
            return true;
        }
        catch (TargetInvocationException e)
        {
            // Reflection wraps what a setter throws, so the inner exception carries the setter's
            // own words. Exceptions of other types are not caught here.
            return Fail(path, $"{member.Name} refused the value: {e.InnerException?.Message ?? e.Message}");
        }
    }

    /// <summary>The member a key names, or null after an error that names the nearest member or lists some.</summary>
    public Member? FindMember(IReadOnlyDictionary<string, Member> members, string name, Type owner, string path)
    {
        if (members.TryGetValue(name, out var member))
        {
            if (CanRead(member.Type)) return member;
            Fail(path, $"field \"{name}\" of {DataNames.Of(owner)} has type {DataNames.Of(member.Type)}, which a data file cannot set");
            return null;
        }
        // Only members a file can set are suggested, or following the hint would lead straight to
        // another error.
        var settable = members.Values.Where(m => CanRead(m.Type)).Select(m => m.Name).ToList();
        string message = $"unknown field \"{name}\" on {DataNames.Of(owner)}";
        var codeName = DataNames.CodeNameHint(name, members.Values.Select(m => m.Info));
        // The most specific help wins: a code name used in place of the data name, then a near
        // spelling, then a list of the fields. The list stops at eight names, so nine fields show
        // eight and "...".
        if (codeName.Length > 0) message += codeName;
        else if (NameSuggestion.Nearest(name, settable) is { } near) message += $" (did you mean \"{near}\"?)";
        else if (settable.Count == 0) message += "; it has no fields a data file can set";
        else message += $"; its fields are {string.Join(", ", settable.Take(8))}{(settable.Count > 8 ? ", ..." : "")}";
        Fail(path, message);
        return null;
    }
}
