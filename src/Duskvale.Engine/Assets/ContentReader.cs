/*
 * Turns one parsed content file into GameObjects or a single data object, in two passes. Each
 * static entry point makes its own reader; Build walks the entries depth first, and AddComponent,
 * ReadMembers and ReadValue convert nodes by the type of the field they fill. An object or
 * component reference is only queued in _references, with a callback that can store it, and
 * ResolveReferences works through that queue against _roots and the store. An entry point must
 * therefore resolve before it returns its result. Problems with the content are raised through the
 * YamlFile with the node concerned, so the message can point at the spot.
 */
using System.Collections;
using System.Numerics;
using System.Reflection;
using Duskvale.Content;
using Duskvale.Content.Yaml;
using Duskvale.Engine.Rendering;
using YamlDotNet.RepresentationModel;

namespace Duskvale.Engine.Assets;

/// <summary>
/// Builds objects from the object tree of one content file, as <see cref="ContentDocument"/> reads it (the
/// server reads the same tree). Component fields are read by their type: object references
/// by path inside the file ("Panel/Button"), assets by asset path, plain data inline.
/// References resolve after the whole file is built, so they may point forward.
/// </summary>
internal sealed class ContentReader
{
    private readonly ContentStore _store;
    private readonly YamlFile _yaml;
    /// <summary>
    /// Chooses how Build creates objects and how FindInFile reads a path: below the single root
    /// when true, starting with a root's name when false.
    /// </summary>
    private readonly bool _template;
    /// <summary>
    /// Filled by Build with parentless objects only, in file order. It stays empty for a data
    /// asset.
    /// </summary>
    private readonly List<GameObject> _roots = [];
    /// <summary>
    /// Objects made by copying a prefab. Only the top object of each copy is recorded, and
    /// AddComponent uses this to tell an override from an addition.
    /// </summary>
    private readonly HashSet<GameObject> _prefabInstances = [];
    /// <summary>
    /// The work left for the second pass. Node and What serve error messages, and Assign writes the
    /// found object into its field, array slot, list slot or dictionary entry.
    /// </summary>
    private readonly List<(YamlNode Node, string Path, Type Type, bool AssetOnly, bool ObjectOnly, Action<object?> Assign, string What)> _references = [];

    private ContentReader(ContentStore store, YamlFile yaml, bool template)
    {
        _store = store;
        _yaml = yaml;
        _template = template;
    }

    /// <summary>A prefab: one root object, built as a template outside every scene.</summary>
    public static GameObject ReadPrefab(ContentStore store, YamlFile yaml, string defaultName)
    {
        var reader = new ContentReader(store, yaml, template: true);
        var root = reader.Build(ContentDocument.ReadPrefab(yaml), null, defaultName);
        reader.ResolveReferences();
        return root;
    }

    /// <summary>A scene: "objects:" a list of root objects, created in the scene being built.</summary>
    public static IReadOnlyList<GameObject> ReadScene(ContentStore store, YamlFile yaml)
    {
        var reader = new ContentReader(store, yaml, template: false);
        foreach (var entry in ContentDocument.ReadScene(yaml))
        {
            // The returned object is not needed here, because Build puts every parentless object
            // into _roots itself.
            reader.Build(entry, null, "GameObject");
        }

        reader.ResolveReferences();
        return reader._roots;
    }

    /// <summary>A data asset (an animation set, a table): the file's mapping read as an instance of <paramref name="type"/>.</summary>
    public static object ReadData(ContentStore store, YamlFile yaml, Type type)
    {
        var reader = new ContentReader(store, yaml, template: true);
        // No object is built on this path, so _roots is empty and a reference in a data asset can
        // only resolve to a prefab, never to an object in the file.
        var value = reader.ReadInline(yaml.Mapping(yaml.Root, type.Name), type, type.Name);
        reader.ResolveReferences();
        return value;
    }

    /// <summary>
    /// Creates one object and then its children, recursively. The order matters: the parent is set
    /// before the local position, scale and rotation, and those come before components and
    /// children. Values missing from the entry are left alone, so a prefab copy keeps its own.
    /// </summary>
    private GameObject Build(ContentObject entry, Transform? parent, string defaultName)
    {
        var name = entry.Name ?? defaultName;
        GameObject go;
        if (entry.Prefab is { } prefabPath)
        {
            // If the prefab is not cached yet, the store runs another ContentReader inside this
            // call. That reader resolves its own references before returning, so the copy is taken
            // from a finished template.
            var prefab = LoadAsset<GameObject>(entry.PrefabNode!, prefabPath, "prefab");

            // Under a template parent the copy stays a template; in a scene it joins the scene being built.
            go = GameObject.Instantiate(prefab, parent);
            _prefabInstances.Add(go);
            // Without a name in the entry the copy keeps the name Instantiate gave it; defaultName
            // is used only for objects created from scratch.
            if (entry.Name is not null)
            {
                go.Name = name;
            }
        }
        else
        {
            go = _template ? GameObject.CreateTemplate(name) : new GameObject(name);
            if (parent is not null)
            {
                go.Transform.SetParent(parent, worldPositionStays: false);
            }
        }

        if (parent is null)
        {
            _roots.Add(go);
        }

        if (entry.Tag is { } tag)
        {
            go.Tag = tag;
        }

        if (entry.Layer is { } layer)
        {
            go.Layer = layer;
        }

        if (entry.Position is { } position)
        {
            go.Transform.LocalPosition = position;
        }

        if (entry.Scale is { } scale)
        {
            go.Transform.LocalScale = scale;
        }

        if (entry.Rotation is { } rotation)
        {
            go.Transform.LocalRotationZ = rotation;
        }

        foreach (var component in entry.Components)
        {
            AddComponent(go, component);
        }

        foreach (var child in entry.Children)
        {
            Build(child, go.Transform, "GameObject");
        }

        // Last, so that components are complete before an object wakes on activation.
        if (entry.Active is { } active)
        {
            go.SetActive(active);
        }

        return go;
    }

    /// <summary>
    /// Finds or adds the component, then writes the listed fields. On a plain object, two entries
    /// of one type ask for two components; on a prefab copy, the second entry writes to the
    /// component already there.
    /// </summary>
    private void AddComponent(GameObject go, ContentComponent entry)
    {
        var type = ComponentTypes.Find(entry.Type, out var problem) ?? throw _yaml.Fail(entry.TypeNode, problem!);

        // A type the object already has (its transform, or a part of a prefab instance) is overridden, not added twice.
        var component = go.GetComponent(type);
        // A transform is reused on every object, since each one already has it. Other existing
        // components are reused only on a prefab copy.
        if (component is null || (component is not Transform && !_prefabInstances.Contains(go)))
        {
            try
            {
                component = go.AddComponent(type);
            }
            catch (Exception e) when (e is InvalidOperationException or ArgumentException or MissingMethodException)
            {
                throw _yaml.Fail(entry.TypeNode, $"cannot add {entry.Type}: {e.Message}");
            }
        }

        if (entry.Fields is { } fields)
        {
            ReadMembers(fields, component, type, entry.Type);
        }
    }

    /// <summary>
    /// Serves both a whole data asset and a mapping nested in a field. The constructor may be
    /// private, and fields the mapping does not list keep what the constructor gave them.
    /// </summary>
    private object ReadInline(YamlMappingNode map, Type type, string what)
    {
        object instance;
        try
        {
            instance = Activator.CreateInstance(type, nonPublic: true)!;
        }
        catch (Exception e) when (e is MissingMethodException or TargetInvocationException or MemberAccessException)
        {
            throw _yaml.Fail(map, $"{what}: {type.Name} cannot be made from content ({e.GetBaseException().Message})");
        }

        ReadMembers(map, instance, type, what);
        return instance;
    }

    /// <summary>
    /// Writes the fields in file order, so property setters run in that order too. An unknown key
    /// is an error rather than being skipped, which catches misspelt field names.
    /// </summary>
    private void ReadMembers(YamlMappingNode map, object target, Type type, string what)
    {
        foreach (var (keyNode, valueNode) in map.Children)
        {
            var key = _yaml.String(keyNode, "field name");
            var member = SerializedMembers.Find(type, key) ?? throw _yaml.Fail(keyNode, $"{what} has no field \"{key}\"");
            var memberWhat = $"{what}.{key}";
            var value = ReadValue(valueNode, member.Type, memberWhat, v => Set(member, target, v, valueNode, memberWhat));
            // Pending is only a marker and does not fit the field's type, so it must not be
            // stored. The callback passed above calls Set once the reference is found.
            if (value is not Pending)
            {
                Set(member, target, value, valueNode, memberWhat);
            }
        }
    }

    /// <summary>
    /// Reflection wraps what a property setter throws in TargetInvocationException, while a value
    /// of the wrong type gives a bare ArgumentException. Both become content errors at the node;
    /// the first is unwrapped so that the setter's own message shows.
    /// </summary>
    private void Set(SerializedMembers.Member member, object target, object? value, YamlNode node, string what)
    {
        try
        {
            member.Set(target, value);
        }
        catch (TargetInvocationException e)
        {
            throw _yaml.Fail(node, $"{what}: {e.GetBaseException().Message}");
        }
        catch (ArgumentException e)
        {
            throw _yaml.Fail(node, $"{what}: {e.Message}");
        }
    }

    /// <summary>Marks a value that a reference fills in once the file is complete.</summary>
    private sealed class Pending
    {
        public static readonly Pending Value = new();
    }

    /// <summary>
    /// Converts a node to the given type, trying the cases from top to bottom. It returns
    /// Pending.Value only when the node itself is a reference, and only then is assignLater kept.
    /// An array, list or dictionary holding references is returned at once, and its elements get
    /// callbacks of their own.
    /// </summary>
    private object? ReadValue(YamlNode node, Type type, string what, Action<object?> assignLater)
    {
        var underlying = Nullable.GetUnderlyingType(type);
        if (YamlFile.IsNull(node) && type != typeof(string))
        {
            // Null fits classes and nullable value types. A plain int or Vector2 has no null, so
            // an empty field is refused instead of quietly becoming zero.
            if (type.IsValueType && underlying is null)
            {
                throw _yaml.Fail(node, $"{what}: a value is required");
            }

            return null;
        }

        // From here on a nullable type is read as the type inside it: int? goes through the int
        // case.
        type = underlying ?? type;

        if (type == typeof(string))
        {
            // Only a null written as ~ or null gives a null string; an empty node goes on to the
            // YAML reader's text conversion.
            return YamlFile.IsNull(node) && node is YamlScalarNode { Value: "~" or "null" } ? null : _yaml.String(node, what);
        }

        if (type == typeof(int)) return _yaml.Int(node, what);
        if (type == typeof(float)) return _yaml.Float(node, what);
        if (type == typeof(bool)) return _yaml.Bool(node, what);
        if (type == typeof(double)) return _yaml.Double(node, what);
        if (type == typeof(long)) return _yaml.Long(node, what);
        if (type == typeof(short) || type == typeof(byte) || type == typeof(uint) || type == typeof(ushort) || type == typeof(sbyte))
        {
            // Read wide first, so that a number too big for the field is reported and not cut
            // short: 300 for a byte overflows in ChangeType and fails with "300 is out of range
            // for Byte".
            var wide = _yaml.Long(node, what);
            try
            {
                return Convert.ChangeType(wide, type, System.Globalization.CultureInfo.InvariantCulture);
            }
            catch (OverflowException)
            {
                throw _yaml.Fail(node, $"{what}: {wide} is out of range for {type.Name}");
            }
        }

        if (type == typeof(char))
        {
            var text = _yaml.String(node, what);
            // Length counts UTF-16 units, so a symbol stored as a surrogate pair has length 2 and
            // is refused.
            return text.Length == 1 ? text[0] : throw _yaml.Fail(node, $"{what}: one character expected");
        }

        if (type.IsEnum) return ReadEnum(node, type, what);
        if (type == typeof(Vector2))
        {
            var v = _yaml.Numbers(node, 2, what);
            return new Vector2(v[0], v[1]);
        }

        if (type == typeof(Vector3)) return ContentDocument.Vector3(_yaml, node, what, 0f);
        if (type == typeof(Color)) return ReadColor(node, what);

        // Must stay ahead of the general class case below, which would treat the text as an asset
        // path and never look inside the file.
        if (type == typeof(GameObject) || typeof(Component).IsAssignableFrom(type))
        {
            DeferReference(node, type, what, assignLater);
            return Pending.Value;
        }

        if (type.IsArray && type.GetArrayRank() == 1)
        {
            var elementType = type.GetElementType()!;
            var items = _yaml.Sequence(node, what).Children;
            var array = Array.CreateInstance(elementType, items.Count);
            for (var i = 0; i < items.Count; i++)
            {
                // The callback runs after the loop has ended, when i equals items.Count. It needs
                // this copy to hit its own slot.
                var index = i;
                var item = ReadValue(items[i], elementType, $"{what}[{i}]", v => array.SetValue(v, index));
                if (item is not Pending)
                {
                    array.SetValue(item, i);
                }
            }

            return array;
        }

        if (type.IsGenericType && type.GetGenericTypeDefinition() == typeof(List<>))
        {
            var elementType = type.GetGenericArguments()[0];
            var items = _yaml.Sequence(node, what).Children;
            var list = (IList)Activator.CreateInstance(type)!;
            for (var i = 0; i < items.Count; i++)
            {
                var index = i;
                var item = ReadValue(items[i], elementType, $"{what}[{i}]", v => list[index] = v);
                // The null holds the place of a reference, so later items keep their positions.
                // With a reference as item 1 of three, the list is [a, null, c] until the callback
                // sets list[1].
                list.Add(item is Pending ? null : item);
            }

            return list;
        }

        // Must come before the plain data case: a dictionary also has a parameterless constructor,
        // so its keys would otherwise be looked up as field names.
        if (type.IsGenericType && type.GetGenericTypeDefinition() == typeof(Dictionary<,>))
        {
            var args = type.GetGenericArguments();
            var dictionary = (IDictionary)Activator.CreateInstance(type)!;
            foreach (var (keyNode, valueNode) in _yaml.Mapping(node, what).Children)
            {
                var key = ReadValue(keyNode, args[0], $"{what} key", _ => throw _yaml.Fail(keyNode, $"{what}: a reference cannot be a key"));
                // Compared after conversion, so two different texts that convert to the same key
                // count as repeated.
                if (key is null || dictionary.Contains(key))
                {
                    throw _yaml.Fail(keyNode, $"{what}: key \"{(keyNode as YamlScalarNode)?.Value}\" is empty or repeated");
                }

                var value = ReadValue(valueNode, args[1], $"{what}.{key}", v => dictionary[key] = v);
                dictionary[key] = value is Pending ? null : value;
            }

            return dictionary;
        }

        if (node is YamlScalarNode scalar && (type.IsClass || type.IsInterface))
        {
            // A text where an object belongs names an asset: a sprite, an animation set, a sound...
            return LoadAsset(node, scalar.Value!, type, what);
        }

        if (node is YamlMappingNode map && !type.IsAbstract && !type.IsInterface && IsPlainData(type))
        {
            return ReadInline(map, type, what);
        }

        throw _yaml.Fail(node, $"{what}: a {type.Name} cannot be read from content");
    }

    /// <summary>
    /// Decides whether a mapping may be read field by field. A serializable class without a
    /// parameterless constructor passes here but is then refused by ReadInline, with the reason in
    /// the message.
    /// </summary>
    private static bool IsPlainData(Type type) =>
        type.IsValueType || type.IsDefined(typeof(SerializableAttribute), false) || type.GetConstructor(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic, Type.EmptyTypes) is not null;

    private object ReadEnum(YamlNode node, Type type, string what)
    {
        var text = _yaml.String(node, what);
        // TryParse also accepts numbers, so IsDefined turns away a number that no member has.
        // Flags enums skip that test, because a combination such as "A, B" need not be a member
        // itself.
        if (Enum.TryParse(type, text, ignoreCase: false, out var value) && (Enum.IsDefined(type, value!) || type.IsDefined(typeof(FlagsAttribute), false)))
        {
            return value!;
        }

        throw _yaml.Fail(node, $"{what}: \"{text}\" is not one of {string.Join(", ", Enum.GetNames(type))}");
    }

    private Color ReadColor(YamlNode node, string what)
    {
        if (node is YamlScalarNode { Value: { } text })
        {
            return Color.TryParse(text, out var color) ? color : throw _yaml.Fail(node, $"{what}: \"{text}\" is not a colour");
        }

        var list = _yaml.Sequence(node, what);
        // Any length other than 3 or 4 is checked against 4. With three numbers, as in [1, 0.5,
        // 0], the alpha becomes 1.
        var c = _yaml.Numbers(node, list.Children.Count is 3 or 4 ? list.Children.Count : 4, what);
        return new Color(c[0], c[1], c[2], c.Length == 4 ? c[3] : 1f);
    }

    private T LoadAsset<T>(YamlNode node, string path, string what)
        where T : class => (T)LoadAsset(node, path, typeof(T), what);

    /// <summary>
    /// The store answers null for a missing asset and throws for a broken one. Both are reported at
    /// the node that names the asset, so the author sees which entry asked for it.
    /// </summary>
    private object LoadAsset(YamlNode node, string path, Type type, string what)
    {
        object? asset;
        try
        {
            asset = _store.Load(path, type);
        }
        catch (AssetLoadException e)
        {
            throw _yaml.Fail(node, $"{what}: \"{path}\" is broken: {e.Message}");
        }

        return asset ?? throw _yaml.Fail(node, $"{what}: no {type.Name} \"{path}\" (looked for {_store.FileOf(path, type)})");
    }

    /// <summary>
    /// A bare text may mean an object in the file or a prefab. The mapping form with the single key
    /// "object" or "asset" limits the search to one of them, which helps when both share a path.
    /// </summary>
    private void DeferReference(YamlNode node, Type type, string what, Action<object?> assign)
    {
        string path;
        bool assetOnly = false, objectOnly = false;
        if (node is YamlMappingNode map)
        {
            _yaml.OnlyKeys(map, what, "object", "asset");
            if (map.Children.Count != 1)
            {
                throw _yaml.Fail(node, $"{what}: \"object: path\" or \"asset: path\" expected");
            }

            var pair = map.Children.First();
            objectOnly = ((YamlScalarNode)pair.Key).Value == "object";
            assetOnly = !objectOnly;
            path = _yaml.String(pair.Value, what);
        }
        else
        {
            path = _yaml.String(node, what);
        }

        _references.Add((node, path, type, assetOnly, objectOnly, assign, what));
    }

    /// <summary>
    /// Searches the file first and the store second, so an object in the file hides a prefab with
    /// the same path. A prefab found this way is the store's shared template, not a copy.
    /// </summary>
    private void ResolveReferences()
    {
        foreach (var (node, path, type, assetOnly, objectOnly, assign, what) in _references)
        {
            GameObject? target = assetOnly ? null : FindInFile(path);
            if (target is null && !objectOnly)
            {
                // Checked here so that the message names the field; given such a path, the store
                // would only log an error and return null.
                if (!AssetPath.IsValid(path))
                {
                    throw _yaml.Fail(node, $"{what}: no object \"{path}\" in this file");
                }

                target = _store.Load<GameObject>(path);
            }

            if (target is null)
            {
                throw _yaml.Fail(node, objectOnly || assetOnly
                    ? $"{what}: no {(objectOnly ? "object" : "prefab")} \"{path}\""
                    : $"{what}: no object \"{path}\" in this file and no prefab \"{path}\"");
            }

            if (type == typeof(GameObject))
            {
                assign(target);
                continue;
            }

            var component = target.GetComponent(type) ?? throw _yaml.Fail(node, $"{what}: \"{path}\" has no {type.Name}");
            assign(component);
        }

        _references.Clear();
    }

    /// <summary>
    /// In a scene the first path segment names a root: "Panel/Button" has its slash at 5, giving
    /// the root "Panel" and the rest "Button".
    /// </summary>
    private GameObject? FindInFile(string path)
    {
        if (_roots.Count == 0)
        {
            return null;
        }

        if (_template)
        {
            // Inside a prefab, paths start below the root; "." is the root itself.
            var root = _roots[0];
            return path is "." or "" ? root : root.Transform.Find(path)?.GameObject;
        }

        var slash = path.IndexOf('/');
        var first = slash < 0 ? path : path[..slash];
        foreach (var root in _roots)
        {
            if (root.Name != first)
            {
                continue;
            }

            if (slash < 0)
            {
                return root;
            }

            // Roots may share a name, so a root without the rest of the path does not end the
            // search; the next one with that name is tried.
            if (root.Transform.Find(path[(slash + 1)..]) is { } found)
            {
                return found.GameObject;
            }
        }

        return null;
    }
}
