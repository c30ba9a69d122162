/*
 * Turns a template tree into live objects from a table of registered component types. Instantiate
 * works in two passes: it first builds the objects and attaches their components, then converts
 * the JSON values by reflection and sets them on those components. Convert recurses through
 * arrays, tuples and plain data, and throws TemplateException for content it cannot use;
 * ApplyField turns that into one entry of the report, so the next field still gets its turn. Types
 * must be registered before a template that names them is instantiated.
 */
using System.Collections;
using System.Globalization;
using System.Numerics;
using System.Reflection;
using System.Text.Json;
using System.Text.Json.Nodes;

namespace ArTolvik.Platform.Templates;

/// <summary>
/// The allow-list of component types that templates may create. Downloaded data only ever names a type; the
/// type itself comes from this list, registered by the app's own code, so content can never load or run code.
/// Field values are applied to the public fields and settable properties of the registered type.
/// </summary>
public sealed class TemplateRegistry
{
    /// <summary>
    /// Bounds the recursion of Convert. A field's own value is depth 0, so a value at depth 16
    /// still passes and one at depth 17 is refused.
    /// </summary>
    private const int MaxValueDepth = 16;
    private readonly Dictionary<string, Registration> types = new(StringComparer.Ordinal);

    public IReadOnlyCollection<string> TypeNames => types.Keys;

    /// <summary>Allows <typeparamref name="T"/> under <paramref name="typeName"/> (default: the class name).</summary>
    public TemplateRegistry Register<T>(string? typeName = null) where T : Component, new()
    {
        var name = typeName ?? typeof(T).Name;
        // Registering the same type again under its name is accepted and replaces the entry; only
        // a different type throws. One type may also be registered under several names.
        if (types.TryGetValue(name, out var existing) && existing.Type != typeof(T))
            throw new InvalidOperationException($"component type name '{name}' is already registered for {existing.Type.Name}");
        types[name] = new Registration(typeof(T), () => new T());
        return this;
    }

    public bool IsRegistered(string typeName) => types.ContainsKey(typeName);

    /// <summary>
    /// Creates the template's objects under <paramref name="parent"/> (or at the scene root). Components of
    /// unknown types, unknown fields and unusable values are reported (logged as errors and added to
    /// <paramref name="errors"/>) and skipped; everything else still loads. Each report names the template, the
    /// object's path from the template root, the component and the field, so the content can be put right.
    /// Components come alive only after every field is set, as the root is activated at the end.
    /// </summary>
    public GameObject Instantiate(Template template, Transform? parent = null, ITemplateAssetResolver? assets = null, List<string>? errors = null)
    {
        var report = errors ?? new List<string>();
        // The caller's list may already hold entries. With three in it, this is 3, and only the
        // entries added from index 3 on are logged below.
        var firstError = report.Count;
        // Keyed by node rather than by name or path, because siblings may share a name.
        var objects = new Dictionary<TemplateNode, GameObject>(ReferenceEqualityComparer.Instance);
        var paths = new Dictionary<TemplateNode, string>(ReferenceEqualityComparer.Instance);
        var root = new GameObject(template.Root.Name);
        root.SetActive(false);
        if (parent is not null) root.Transform.SetParent(parent, false);
        Build(template.Root, root, objects, paths, template.Root.Name);

        // Fields wait until the components of the whole tree exist. A ref on the root to a
        // component of its last child could not be resolved if fields were set within this loop.
        var pending = new List<(Component Component, Registration Type, TemplateComponent Data, TemplateNode Node)>();
        foreach (var node in template.Root.DepthFirst())
        {
            // Build walked the same tree, so each node met here has an entry.
            var go = objects[node];
            foreach (var data in node.Components)
            {
                if (!types.TryGetValue(data.Type, out var reg))
                {
                    // Serves the message only. A type written as "light" when "Light" is
                    // registered is still skipped, but the report names the right spelling.
                    var near = types.Keys.FirstOrDefault(k => string.Equals(k, data.Type, StringComparison.OrdinalIgnoreCase));
                    report.Add($"template '{template.Name}', object '{paths[node]}': unknown component type '{data.Type}' was skipped"
                        + (near is null ? "" : $"; did you mean '{near}'?"));
                    continue;
                }
                var component = reg.Create();
                go.AddComponent(component);
                pending.Add((component, reg, data, node));
            }
        }

        var context = new Context(template, root, assets, report);
        foreach (var (component, reg, data, node) in pending)
        {
            var where = $"template '{template.Name}', object '{paths[node]}', component '{data.Type}'";
            foreach (var (field, value) in data.Fields)
                ApplyField(context, component, reg, where, field, value);
        }

        for (var i = firstError; i < report.Count; i++) Log.Error(report[i]);
        // If the template marks its root inactive, the objects are returned asleep and the caller
        // decides when to wake them.
        if (template.Root.Active) root.SetActive(true);
        return root;
    }

    /// <summary>
    /// Copies one node onto an object that already exists, then creates and fills its children.
    /// Paths such as "Lamp/Arm/Bulb" begin with the root's name and are used in reports.
    /// </summary>
    private static void Build(TemplateNode node, GameObject go, Dictionary<TemplateNode, GameObject> objects, Dictionary<TemplateNode, string> paths, string path)
    {
        objects[node] = go;
        paths[node] = path;
        // A node without a tag leaves the object with the tag it was created with.
        if (node.Tag.Length > 0) go.Tag = node.Tag;
        go.Layer = node.Layer;
        go.Transform.LocalPosition = node.Position;
        go.Transform.LocalRotation = node.Rotation;
        go.Transform.LocalScale = node.Scale;
        foreach (var childNode in node.Children)
        {
            var child = new GameObject(childNode.Name);
            // The recursive call writes the child's local values next, so working out a kept world
            // pose here would be wasted.
            child.Transform.SetParent(go.Transform, false);
            Build(childNode, child, objects, paths, path + "/" + childNode.Name);
            // Only children are switched off here; the root's own flag is read at the end of
            // Instantiate.
            if (!childNode.Active) child.SetActive(false);
        }
    }

    /// <summary>
    /// Only TemplateException becomes a report, so code reached from Convert has to throw that type
    /// for content it refuses.
    /// </summary>
    private static void ApplyField(Context ctx, Component component, Registration reg, string where, string field, JsonNode? value)
    {
        var member = reg.Member(field);
        if (member is null)
        {
            // Most slips are in the spelling's case ("size" for "Size"); name the field that was meant.
            var near = Member.Names(reg.Type).FirstOrDefault(n => string.Equals(n, field, StringComparison.OrdinalIgnoreCase));
            ctx.Errors.Add($"{where} has no field '{field}'" + (near is null ? "" : $"; did you mean '{near}'?"));
            return;
        }
        try
        {
            // Normalise in-memory values (built by code, not parsed) to parsed JSON so one reader handles both.
            var parsed = value is null ? null : JsonNode.Parse(value.ToJsonString());
            var converted = Convert(ctx, parsed, member.ValueType, 0);
            member.Set(component, converted);
        }
        catch (TemplateException e)
        {
            // Conversion finishes before the member is set, so a refused value leaves the
            // component with what its constructor gave it.
            ctx.Errors.Add($"{where}, field '{field}': {e.Message}");
        }
    }

    private static object? Convert(Context ctx, JsonNode? value, Type type, int depth)
    {
        if (depth > MaxValueDepth) throw new TemplateException("value nested too deeply");
        var underlying = Nullable.GetUnderlyingType(type);
        if (value is null)
        {
            // Null is refused for int, but accepted for int? and for reference types.
            if (type.IsValueType && underlying is null) throw new TemplateException($"null is not a {type.Name}");
            return null;
        }
        // A boxed int can be set on an int? member, so from here on the value is converted to the
        // plain type.
        if (underlying is not null) type = underlying;

        // A marker is an object whose sole key is "asset" or "ref" with a string value. Both are
        // tested before the target type, so such an object is not read as plain data.
        if (value is JsonObject o && o.Count == 1 && o["asset"] is JsonValue av && av.TryGetValue<string>(out var assetName))
        {
            if (ctx.Assets is null) throw new TemplateException($"asset '{assetName}' asked for, but no assets are available");
            return ctx.Assets.Resolve(assetName, type) ?? throw new TemplateException($"asset '{assetName}' is not available as {type.Name}");
        }
        if (value is JsonObject r && r.Count == 1 && r["ref"] is JsonValue rv && rv.TryGetValue<string>(out var path))
            return ResolveRef(ctx, path, type);

        // Nothing is turned into text: the number 5 is refused for a string field.
        if (type == typeof(string)) return value is JsonValue sv && sv.TryGetValue<string>(out var s) ? s : throw Wrong(value, type);
        if (type == typeof(bool)) return value is JsonValue bv && bv.TryGetValue<bool>(out var b) ? b : throw Wrong(value, type);
        if (type == typeof(char))
            return value is JsonValue cv && cv.TryGetValue<string>(out var cs) && cs.Length == 1 ? cs[0] : throw new TemplateException("a character needs a string of one character");
        if (type.IsEnum) return ConvertEnum(value, type);
        // IsPrimitive is also true for bool and char, so those two have to be handled above this
        // line. It is false for decimal, hence the second test.
        if (type.IsPrimitive || type == typeof(decimal)) return ConvertNumber(value, type);
        if (type == typeof(Vector2)) { var f = Floats(value, 2); return new Vector2(f[0], f[1]); }
        if (type == typeof(Vector3)) { var f = Floats(value, 3); return new Vector3(f[0], f[1], f[2]); }
        if (type == typeof(Vector4)) { var f = Floats(value, 4); return new Vector4(f[0], f[1], f[2], f[3]); }
        // The order is x, y, z, w. Normalising lets content give any length: [0, 0, 0, 2] becomes
        // the identity rotation.
        if (type == typeof(Quaternion)) { var f = Floats(value, 4); return Quaternion.Normalize(new Quaternion(f[0], f[1], f[2], f[3])); }
        if (type == typeof(Color))
        {
            // A negative count turns off the length check in Floats, since two lengths are valid
            // here. [1, 0.5, 0] gets an alpha of 1.
            var f = Floats(value, -1);
            if (f.Length is not (3 or 4)) throw new TemplateException("a colour needs 3 or 4 numbers");
            return new Color(f[0], f[1], f[2], f.Length == 4 ? f[3] : 1f);
        }
        if (type.IsArray && type.GetArrayRank() == 1)
        {
            var items = Items(ctx, value, type.GetElementType()!, depth);
            // The array needs the exact element type, as reflection does not accept an object[]
            // for an int[] member.
            var array = Array.CreateInstance(type.GetElementType()!, items.Count);
            for (var i = 0; i < items.Count; i++) array.SetValue(items[i], i);
            return array;
        }
        // Matches List<T> itself only; a JSON array for a member typed IReadOnlyList<T> ends at
        // the throw below.
        if (type.IsGenericType && type.GetGenericTypeDefinition() == typeof(List<>))
        {
            var list = (IList)Activator.CreateInstance(type)!;
            foreach (var item in Items(ctx, value, type.GetGenericArguments()[0], depth)) list.Add(item);
            return list;
        }
        // A tuple is written as an array in order: (string, int) takes ["a", 3], and ["a"] is
        // refused because the counts differ.
        if (value is JsonArray tupleItems && IsValueTuple(type))
        {
            var parts = type.GetGenericArguments();
            if (tupleItems.Count != parts.Length) throw new TemplateException($"needs an array of {parts.Length} values");
            var values = parts.Select((t, i) => Convert(ctx, tupleItems[i], t, depth + 1)).ToArray();
            return Activator.CreateInstance(type, values)!;
        }
        if (value is JsonObject fields && IsPlainData(type))
        {
            // Plain records declared by a registered component's own field types, never named by the data.
            var instance = Activator.CreateInstance(type)!;
            // The instance is held as object, so a struct stays in one box that each Set changes
            // in place. Members the JSON leaves out keep their initial values.
            foreach (var (name, fieldValue) in fields)
            {
                // Unlike an unknown field of a component, an unknown name in here gives up the
                // whole outer field, because ApplyField catches once per component field.
                var member = Member.Find(type, name) ?? throw new TemplateException($"{type.Name} has no field '{name}'");
                member.Set(instance, Convert(ctx, fieldValue, member.ValueType, depth + 1));
            }
            return instance;
        }
        throw Wrong(value, type);
    }

    /// <summary>
    /// Stops at seven items, because the eighth type argument of a ValueTuple is a nested tuple
    /// holding the rest.
    /// </summary>
    private static bool IsValueTuple(Type type) =>
        type.IsValueType && type.IsGenericType && type.FullName!.StartsWith("System.ValueTuple`", StringComparison.Ordinal) && type.GetGenericArguments().Length < 8;

    /// <summary>
    /// Value types are tested apart from the constructor, since GetConstructor returns null for a
    /// struct that declares none, though Activator can still create it.
    /// </summary>
    private static bool IsPlainData(Type type) =>
        !typeof(Component).IsAssignableFrom(type) && type != typeof(GameObject) && !type.IsAbstract && !type.IsInterface
        && (type.IsValueType || type.GetConstructor(Type.EmptyTypes) is not null)
        && !typeof(Delegate).IsAssignableFrom(type);

    private static List<object?> Items(Context ctx, JsonNode value, Type element, int depth)
    {
        // The array type is made only for the message, as in "5 cannot be used as Int32[]".
        if (value is not JsonArray a) throw Wrong(value, element.MakeArrayType());
        // Null items are passed on too; Convert accepts or refuses them by the element type.
        return a.Select(item => Convert(ctx, item, element, depth + 1)).ToList();
    }

    /// <summary>
    /// Ref paths start below the root: the bulb reported as "Lamp/Arm/Bulb" is referred to as
    /// "Arm/Bulb", and "." means the root itself.
    /// </summary>
    private static object ResolveRef(Context ctx, string path, Type type)
    {
        var target = path is "" or "." ? ctx.Root.Transform : ctx.Root.Transform.Find(path);
        if (target is null) throw new TemplateException($"object '{path}' is not in the template");
        if (type == typeof(GameObject)) return target.GameObject;
        // Fields typed Component or object also match here and receive the Transform.
        if (type.IsInstanceOfType(target)) return target;
        // Subclasses of the field's type match too. If the wanted component was skipped as an
        // unknown type, this adds a second report for the field that refers to it.
        if (typeof(Component).IsAssignableFrom(type))
            return target.GameObject.GetComponents<Component>().FirstOrDefault(type.IsInstanceOfType)
                ?? throw new TemplateException($"object '{path}' has no {type.Name}");
        // A field typed by what a component can do is filled by the first component on the object that does it.
        if (type.IsInterface)
            return target.GameObject.GetComponents<Component>().FirstOrDefault(type.IsInstanceOfType)
                ?? throw new TemplateException($"object '{path}' has no {type.Name}");
        throw new TemplateException($"a reference cannot fill a {type.Name}");
    }

    private static object ConvertEnum(JsonNode value, Type type)
    {
        if (value is JsonValue v && v.TryGetValue<string>(out var s))
        {
            // TryParse also accepts digits and lists such as "A, B". IsDefined then refuses a
            // result that has no name of its own, so combined flags pass only if the enum names
            // that combination.
            if (Enum.TryParse(type, s, ignoreCase: false, out var parsed) && Enum.IsDefined(type, parsed!)) return parsed!;
            throw new TemplateException($"'{s}' is not a {type.Name}");
        }
        // A number like 1.5 is not readable as a long and falls through to the throw below.
        if (value is JsonValue n && n.TryGetValue<long>(out var l))
        {
            var e = Enum.ToObject(type, l);
            if (Enum.IsDefined(type, e)) return e;
            throw new TemplateException($"{l} is not a {type.Name}");
        }
        throw Wrong(value, type);
    }

    private static object ConvertNumber(JsonNode value, Type type)
    {
        // Works because ApplyField has reparsed the value: a number from parsed JSON is backed by
        // a JsonElement, while one created in memory need not be.
        if (value is not JsonValue v || !v.TryGetValue<JsonElement>(out var e) || e.ValueKind != JsonValueKind.Number) throw Wrong(value, type);
        try
        {
            var d = e.GetDouble();
            // A number too large for a double, such as 1e999, is read as infinity and stopped
            // here.
            if (!double.IsFinite(d)) throw Wrong(value, type);
            if (type == typeof(float)) return (float)d;
            if (type == typeof(double)) return d;
            if (type == typeof(decimal)) return e.GetDecimal();
            // 3.0 passes as 3, while 2.5 is refused; ChangeType would otherwise round it to 2
            // without a word.
            if (d != Math.Floor(d)) throw new TemplateException($"{e.GetRawText()} is not a whole number");
            // Whole numbers are read again as decimal because a double holds only 53 bits:
            // 9007199254740993 would arrive as 9007199254740992.
            return System.Convert.ChangeType(e.GetDecimal(), type, CultureInfo.InvariantCulture);
        }
        catch (Exception ex) when (ex is OverflowException or FormatException)
        {
            // Reached, for example, by 300 for a byte, which overflows in ChangeType, and by 1e30
            // for a decimal, which GetDecimal cannot read.
            throw new TemplateException($"{e.GetRawText()} is out of range for {type.Name}");
        }
        catch (InvalidCastException)
        {
            // Types such as nint count as primitive, but ChangeType cannot produce them.
            throw Wrong(value, type);
        }
    }

    private static float[] Floats(JsonNode value, int count)
    {
        if (value is not JsonArray a || (count >= 0 && a.Count != count))
            throw new TemplateException(count >= 0 ? $"needs an array of {count} numbers" : "needs an array of numbers");
        // ConvertNumber returns a boxed double, which has to be unboxed as double before it can be
        // narrowed to float.
        return a.Select(x => (float)(double)ConvertNumber(x ?? throw new TemplateException("null in a vector"), typeof(double))).ToArray();
    }

    /// <summary>
    /// Returns the exception instead of throwing it, so callers can write "throw Wrong(...)" inside
    /// expressions. Long values are cut to 60 characters to keep reports readable.
    /// </summary>
    private static TemplateException Wrong(JsonNode value, Type type)
    {
        var text = value.ToJsonString();
        if (text.Length > 60) text = text[..60] + "...";
        return new TemplateException($"{text} cannot be used as {type.Name}");
    }

    /// <summary>
    /// Carries what stays the same during the second pass, while value, type and depth change as
    /// Convert recurses.
    /// </summary>
    private sealed record Context(Template Template, GameObject Root, ITemplateAssetResolver? Assets, List<string> Errors);

    private sealed class Registration
    {
        /// <summary>
        /// A null entry records a name that was looked up and not found, so the reflection search
        /// is not repeated for it.
        /// </summary>
        private readonly Dictionary<string, Member?> members = new(StringComparer.Ordinal);

        public Registration(Type type, Func<Component> create)
        {
            Type = type;
            Create = create;
        }

        public Type Type { get; }
        public Func<Component> Create { get; }

        public Member? Member(string name)
        {
            lock (members)
            {
                // Tests for the key, not for null, as null is a valid cached answer. The longer
                // name is needed below because Member alone means this method here.
                if (!members.TryGetValue(name, out var m))
                    members[name] = m = Templates.TemplateRegistry.Member.Find(Type, name);
                return m;
            }
        }
    }

    /// <summary>
    /// Wraps either a field or a property. Find, which alone calls the constructor, fills exactly
    /// one of the two, and ValueType and Set rely on that.
    /// </summary>
    private sealed class Member
    {
        private readonly FieldInfo? fieldInfo;
        private readonly PropertyInfo? property;

        private Member(FieldInfo? field, PropertyInfo? property)
        {
            fieldInfo = field;
            this.property = property;
        }

        public Type ValueType => fieldInfo?.FieldType ?? property!.PropertyType;

        public void Set(object target, object? value)
        {
            if (fieldInfo is not null) fieldInfo.SetValue(target, value);
            else property!.SetValue(target, value);
        }

        // Only public instance members of a type the app itself declared; members of the engine's own base
        // classes (the object they sit on, enabled state) are not content.
        public static Member? Find(Type type, string name)
        {
            const BindingFlags flags = BindingFlags.Public | BindingFlags.Instance;
            var f = type.GetField(name, flags);
            // Readonly fields are passed over. A field is preferred to a property when both
            // lookups could match.
            if (f is not null && !f.IsInitOnly && !IsEngineMember(f.DeclaringType)) return new Member(f, null);
            var p = type.GetProperty(name, flags);
            // CanWrite is also true for a private setter, so the setter's visibility is tested
            // separately. Indexers are left out because Set passes no index.
            if (p is not null && p.CanWrite && p.SetMethod!.IsPublic && p.GetIndexParameters().Length == 0 && !IsEngineMember(p.DeclaringType))
                return new Member(null, p);
            return null;
        }

        /// <summary>The names content may set on <paramref name="type"/>.</summary>
        public static IEnumerable<string> Names(Type type)
        {
            const BindingFlags flags = BindingFlags.Public | BindingFlags.Instance;
            // Each name is run through Find again, so a suggestion is one that ApplyField would
            // accept.
            return type.GetFields(flags).Select(f => f.Name).Concat(type.GetProperties(flags).Select(p => p.Name))
                .Distinct(StringComparer.Ordinal).Where(n => Find(type, n) is not null);
        }

        /// <summary>
        /// Looks at where a member is declared, not at the type it was found through: a component's
        /// own fields pass, while those it inherits from Component do not.
        /// </summary>
        private static bool IsEngineMember(Type? declaring) =>
            declaring == typeof(Component) || declaring == typeof(ArTolvik.Platform.Object) || declaring == typeof(object);
    }
}
