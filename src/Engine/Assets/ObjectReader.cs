/*
 * Turns the JSON of a scene object into live objects, first structure, then field values. Build
 * applies an include, then the object's own keys, and recurses through AddChildren; AddComponents
 * attaches components and queues each with its JSON in _pending. BindComponents must run once the
 * file's objects are built, since a field may refer to an object that appears later in the file.
 * Problems are reported with their JSON path and reading goes on, so one load can show several
 * errors.
 */
using System.Numerics;
using System.Text.Json;
using Fireworks.Engine.Geometry;
using Fireworks.Engine.Scene;

namespace Fireworks.Engine.Assets;

/// <summary>
/// Reads scene objects of a template or scene file in two passes. <see cref="Build"/> makes the
/// objects, their components and included templates, so that every "#" path of the file exists;
/// <see cref="BindComponents"/> then sets the components' fields, references included.
/// </summary>
internal sealed class ObjectReader
{
    /// <summary>
    /// The keys accepted by ObjectKeys.Check. A new case in Build's switch also needs its name
    /// here, or files using it get an "unknown key" error.
    /// </summary>
    private static readonly string[] Keys = { "name", "tag", "active", "position", "rotation", "scale", "components", "children", "include" };

    private readonly FileContext _file;
    private readonly ValueReader _values;
    /// <summary>
    /// Filled by AddComponents, emptied by BindComponents. The JsonElements are views into their
    /// JsonDocument, so that document must stay undisposed until binding is done.
    /// </summary>
    private readonly List<(Component component, JsonElement json, string path)> _pending = new();

    public ObjectReader(FileContext file)
    {
        _file = file;
        _values = new ValueReader(file);
    }

    /// <summary>Fills <paramref name="target"/> from the object at <paramref name="path"/>; fields are bound later.</summary>
    public void Build(JsonElement json, SceneObject target, string path)
    {
        if (json.ValueKind != JsonValueKind.Object)
        {
            _values.Fail(path, $"expected a scene object {{\"name\": ..., \"components\": [...]}}, got {ValueText.Got(json)}");
            return;
        }
        // The result is ignored on purpose of flow: an unknown key is reported here and then
        // matches no case below, while the known keys are still read.
        ObjectKeys.Check(json, path, Keys, _values);
        var included = new List<Component>();
        // Runs before the loop wherever "include" stands in the file, so the object's own keys
        // override what the template set and "components" can match the included ones.
        if (json.TryGetProperty("include", out var include)) included = Include(include, target, JsonPath.Field(path, "include"));
        foreach (var property in json.EnumerateObject())
        {
            var at = JsonPath.Field(path, property.Name);
            var value = property.Value;
            switch (property.Name)
            {
                case "name":
                    if (ReadName(value, at) is { } name) target.Name = name;
                    break;
                case "tag":
                    if (ReadOneLine(value, at) is { } tag) target.Tag = tag;
                    break;
                case "active":
                    if (_values.TryRead(value, at, out bool active)) target.SetActiveSilently(active);
                    break;
                case "position":
                    if (_values.TryRead(value, at, out Vector3 position)) target.Transform.LocalPosition = position;
                    break;
                case "rotation":
                    if (_values.TryRead(value, at, out Vector3 euler)) target.Transform.LocalRotation = Euler.ToQuaternion(euler);
                    break;
                case "scale":
                    if (ReadScale(value, at) is { } scale) target.Transform.LocalScale = scale;
                    break;
                case "components":
                    AddComponents(value, target, included, at);
                    break;
                case "children":
                    AddChildren(value, target, at);
                    break;
            }
        }
    }

    /// <summary>Sets the fields of every component the build pass made, in file order.</summary>
    public void BindComponents()
    {
        // Each entry touches only the fields it names; others keep what the constructor or the
        // included template gave them.
        foreach (var (component, json, path) in _pending)
        {
            var type = component.GetType();
            var members = Members.OfComponent(type);
            foreach (var property in ObjectKeys.Distinct(json, path, _values))
            {
                var at = JsonPath.Field(path, property.Name);
                if (property.Name == "type") continue;
                // "enabled" is a switch on Behaviour rather than a bindable field, so it is
                // handled here, unless the component has a member of that data name, which then
                // takes precedence.
                if (property.Name == "enabled" && component is Behaviour behaviour && !members.ContainsKey("enabled"))
                {
                    if (_values.TryRead(property.Value, at, out bool enabled)) behaviour.Enabled = enabled;
                    continue;
                }
                var member = _values.FindMember(members, property.Name, type, at);
                if (member is null) continue;
                // The member's current value is passed along to the read, and the member is set
                // only when the read succeeds, so a bad value leaves it as it was.
                if (_values.TryRead(property.Value, member.Type, member.Get(component), at, out var v)) _values.TrySet(member, component, v, at);
            }
            // Checked after the loop because the emitter's fields have their file values only
            // then.
            if (component is Particles.Emitter emitter) SubEmitterChecks.Check(emitter, path, _file);
        }
        // Without this, a second call would bind the same entries again.
        _pending.Clear();
    }

    /// <summary>
    /// Returns the components available for matching by "components" entries. On failure the list
    /// is empty, so those entries create components of their own and reading continues.
    /// </summary>
    private List<Component> Include(JsonElement json, SceneObject target, string path)
    {
        if (json.ValueKind != JsonValueKind.String || json.GetString() is not { } text
            || AssetFolders.KindOf(text) is not (AssetKind.Template or AssetKind.Emitter))
        {
            _values.Fail(path, $"expected a reference \"@templates/...\" or \"@emitters/...\", got {ValueText.Got(json)}");
            return new List<Component>();
        }
        if (_file.Registry.Include(text, _file, path) is not { } template) return new List<Component>();
        TemplateEmbedder.Embed(template.Root, target);
        // A separate list, so AddComponents can strike off matched components without detaching
        // them from the target.
        return target.Components.ToList();
    }

    /// <summary>
    /// '/' separates the names in "#" paths, so a name such as "A/B" could not be told from a child
    /// B of A. Null means the error is already reported and the object keeps its present name.
    /// </summary>
    private string? ReadName(JsonElement json, string path)
    {
        if (ReadOneLine(json, path) is not { } name) return null;
        if (name.Length > 0 && name.IndexOfAny(new[] { '/', ':' }) < 0) return name;
        _values.Fail(path, $"a name must not be empty nor contain '/' or ':', got {ValueText.Got(json)}");
        return null;
    }

    /// <summary>A name or tag: text on one line, without control characters.</summary>
    private string? ReadOneLine(JsonElement json, string path)
    {
        // Only strings are tested for control characters and line breaks; other kinds fall through
        // to TryRead.
        if (json.ValueKind == JsonValueKind.String && Text.Problem(json, lineBreaks: false) is { } problem)
        {
            _values.Fail(path, problem);
            return null;
        }
        return _values.TryRead(json, path, out string text) ? text : null;
    }

    /// <summary>
    /// A single number scales the axes equally: 2 becomes (2, 2, 2). Other kinds than number and
    /// array are refused here so that the message mentions both accepted forms.
    /// </summary>
    private Vector3? ReadScale(JsonElement json, string path)
    {
        if (json.ValueKind == JsonValueKind.Number)
            return _values.TryRead(json, path, out float uniform) ? new Vector3(uniform) : null;
        if (json.ValueKind != JsonValueKind.Array)
        {
            _values.Fail(path, $"expected [x, y, z] or a number, got {ValueText.Got(json)}");
            return null;
        }
        return _values.TryRead(json, path, out Vector3 scale) ? scale : null;
    }

    /// <summary>
    /// Attaches or matches components in file order without setting fields. A bad entry is reported
    /// and skipped, but still counts in the index, so later paths match the file.
    /// </summary>
    private void AddComponents(JsonElement json, SceneObject target, List<Component> included, string path)
    {
        if (json.ValueKind != JsonValueKind.Array)
        {
            _values.Fail(path, $"expected an array of components [{{\"type\": ...}}], got {ValueText.Got(json)}");
            return;
        }
        int i = 0;
        foreach (var entry in json.EnumerateArray())
        {
            var at = JsonPath.Index(path, i++);
            if (entry.ValueKind != JsonValueKind.Object)
            {
                _values.Fail(at, $"expected a component {{\"type\": \"Name\", ...}}, got {ValueText.Got(entry)}");
                continue;
            }
            if (!entry.TryGetProperty("type", out var typeName) || typeName.ValueKind != JsonValueKind.String)
            {
                _values.Fail(JsonPath.Field(at, "type"), "a component needs \"type\": the name of its class");
                continue;
            }
            var type = _file.Registry.Types.Find(typeName.GetString()!, out var problem);
            if (type is null)
            {
                _values.Fail(JsonPath.Field(at, "type"), problem);
                continue;
            }
            // An included component of the same type takes this entry's fields; otherwise the entry adds one.
            var component = included.FirstOrDefault(c => c.GetType() == type);
            // Each included component is matched once. With one included component of a type and
            // two entries for it, the first entry overrides the included one and the second adds
            // another.
            if (component is not null) included.Remove(component);
            else if (Create(type, JsonPath.Field(at, "type")) is { } created)
            {
                target.Attach(created);
                component = created;
            }
            else continue;
            _pending.Add((component, entry, at));
        }
    }

    /// <summary>
    /// A constructor that throws arrives wrapped in TargetInvocationException; the inner message is
    /// the one that tells the author what failed. Types.Find has already ruled out abstract types
    /// and those without a public parameterless constructor.
    /// </summary>
    private Component? Create(Type type, string path)
    {
        try
        {
            return (Component)Activator.CreateInstance(type)!;
        }
        catch (System.Reflection.TargetInvocationException e)
        {
            _values.Fail(path, $"{DataNames.Of(type)} could not be created: {e.InnerException?.Message ?? e.Message}");
            return null;
        }
    }

    /// <summary>
    /// Each child is created under its parent before being read and is called "Object" until a
    /// valid "name" replaces that. Nested calls extend the path, as in children[0].children[2].
    /// </summary>
    private void AddChildren(JsonElement json, SceneObject target, string path)
    {
        if (json.ValueKind != JsonValueKind.Array)
        {
            _values.Fail(path, $"expected an array of scene objects, got {ValueText.Got(json)}");
            return;
        }
        int i = 0;
        foreach (var entry in json.EnumerateArray())
            Build(entry, target.CreateChild("Object"), JsonPath.Index(path, i++));
    }
}
