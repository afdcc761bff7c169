/*
 * Walks the YAML nodes of one document and fills ObjectSpecs, the checked form that TreeBuilder
 * later turns into objects. ReadScene and ReadPrefab check the header first and then hand each
 * object map to ReadObject, which calls itself for children and passes components, overrides and
 * rect values to their own readers. Values and component types are checked by the ValueCompiler
 * given to the constructor, and both classes report to its one error list. A piece that fails is
 * left out or left unset, so the specs are complete only when that list is empty.
 */
using System.Numerics;

namespace Terminus.Platform.Content;

/// <summary>Reads a scene or prefab document into <see cref="ObjectSpec"/>s, reporting every problem it meets and going on.</summary>
internal sealed class SpecReader(ValueCompiler values)
{
    /// <summary>
    /// Used for the messages alone; the switch in ReadScene decides what is accepted, so a new key
    /// has to be added in both places.
    /// </summary>
    private static readonly string[] SceneKeys = { "format", "name", "objects" };

    /// <summary>
    /// Like SceneKeys, this feeds messages and must be kept in step with the switch in ReadObject.
    /// 'format' is not listed because it is accepted only at the root of a prefab.
    /// </summary>
    private static readonly string[] ObjectKeys =
        { "name", "tag", "layer", "active", "static", "position", "rotation", "scale", "rect", "components", "children", "prefab", "set" };

    /// <summary>
    /// Read afresh on each use rather than stored, because the compiler replaces its list for a
    /// while when it tries method overloads.
    /// </summary>
    private ContentErrors Errors => values.Errors;

    public List<ObjectSpec> ReadScene(ContentNode? root, string expectedName)
    {
        var objects = new List<ObjectSpec>();
        if (!CheckHeader(root)) return objects;
        bool named = false;
        foreach (var (key, value) in values.UniqueKeys(root!))
        {
            switch (key.Value)
            {
                case "format":
                    break;
                case "name":
                    // Set before the comparison, so a wrong name gives the mismatch error and not
                    // also the one about a missing name.
                    named = true;
                    if (value.IsScalar && value.Value == expectedName) break;
                    Errors.Add(value, $"the scene is named '{value.Value}' but its file is '{expectedName}.scene.yaml'; the two must match");
                    break;
                case "objects":
                    // An 'objects:' with nothing after it is an empty scene, as is a file without
                    // the key.
                    if (value.IsNull) break;
                    if (!value.IsList)
                    {
                        Errors.Add(value, $"'objects' is a list of objects, found {value.Describe()}");
                        break;
                    }
                    foreach (var item in value.Items)
                    {
                        var desc = ReadObject(item, defaultName: null);
                        if (desc != null) objects.Add(desc);
                    }
                    break;
                default:
                    Errors.Add(key, $"unknown key '{key.Value}' in a scene{Hints.DidYouMean(key.Value, SceneKeys)} (keys: {string.Join(", ", SceneKeys)})");
                    break;
            }
        }
        if (!named) Errors.Add(root!, $"the scene has no 'name: {expectedName}'");
        return objects;
    }

    /// <summary>A prefab file is one object (its root) after <c>format: 1</c>; the root is named after the file unless it says otherwise.</summary>
    public ObjectSpec? ReadPrefab(ContentNode? root, string stem)
    {
        if (!CheckHeader(root)) return null;
        // The object's keys sit in the same map as 'format', so ReadObject is told to pass over
        // that one key, which CheckHeader has already looked at.
        return ReadObject(root!, defaultName: stem, skipFormat: true);
    }

    /// <summary>
    /// The result says whether there is a map worth reading, not whether the header is right. A
    /// missing or unknown format is reported but still gives true, so the other problems in the
    /// file come out in the same run.
    /// </summary>
    private bool CheckHeader(ContentNode? root)
    {
        if (root == null)
        {
            // Null after a syntax error (already reported) or for a file with nothing in it.
            if (Errors.Count == 0) Errors.Add(1, 1, "the file is empty; it must start with 'format: 1'");
            return false;
        }
        if (!root.IsMap)
        {
            Errors.Add(root, $"the file must be a map starting with 'format: 1', found {root.Describe()}");
            return false;
        }
        if (root.Pairs.Count == 0 || root.Pairs[0].Key.Value != "format")
        {
            Errors.Add(root, "the file must start with 'format: 1'");
            return true;
        }
        var format = root.Pairs[0].Value;
        if (!format.IsScalar || format.Value != "1")
            Errors.Add(format, $"format {format.Value} is not known; this game reads format 1");
        return true;
    }

    /// <summary>
    /// Null is returned for a node that is not a map. Otherwise a spec comes back even if some keys
    /// failed; those stay null, and TreeBuilder leaves the matching property of the object as it
    /// was.
    /// </summary>
    private ObjectSpec? ReadObject(ContentNode node, string? defaultName, bool skipFormat = false)
    {
        if (!node.IsMap)
        {
            Errors.Add(node, $"an object is a map of keys ({string.Join(", ", ObjectKeys)}), found {node.Describe()}");
            return null;
        }
        var desc = new ObjectSpec(node);
        // 'set' is put aside until the loop ends, because it is valid only with 'prefab' and the
        // two keys may be written in either order.
        ContentNode? setKey = null, setNode = null;
        foreach (var (key, value) in values.UniqueKeys(node))
        {
            string k = key.Value;
            switch (k)
            {
                case "format" when skipFormat:
                    break;
                case "name":
                    desc.Name = Constant<string>(value, "name");
                    break;
                case "tag":
                    desc.Tag = Constant<string>(value, "tag");
                    break;
                case "layer":
                    desc.Layer = Constant<int?>(value, "layer");
                    // The pattern is false for null, so a value that failed to compile is not
                    // reported twice. A layer of 32 is reported and put back to null.
                    if (desc.Layer is < 0 or > 31)
                    {
                        Errors.Add(value, $"layer: {desc.Layer} is not between 0 and 31");
                        desc.Layer = null;
                    }
                    break;
                case "active":
                    desc.Active = Constant<bool?>(value, "active");
                    break;
                case "static":
                    desc.Static = Constant<bool?>(value, "static");
                    break;
                case "position":
                    desc.Position = Constant<Vector3?>(value, "position");
                    break;
                case "rotation":
                    desc.Rotation = Constant<Quaternion?>(value, "rotation");
                    break;
                case "scale":
                    // One number scales all three axes: 2 becomes (2, 2, 2), while [1, 2, 1] goes
                    // the Vector3 way. A null is sent there too and leaves the scale unset.
                    desc.Scale = value.IsScalar && !value.IsNull
                        ? Constant<float?>(value, "scale") is float s ? new Vector3(s) : null
                        : Constant<Vector3?>(value, "scale");
                    break;
                case "rect":
                    desc.Rect = ReadRect(value);
                    break;
                case "components":
                    ReadComponents(value, desc.Components);
                    break;
                case "children":
                    if (value.IsNull) break;
                    if (!value.IsList)
                    {
                        Errors.Add(value, $"'children' is a list of objects, found {value.Describe()}");
                        break;
                    }
                    foreach (var item in value.Items)
                    {
                        var child = ReadObject(item, defaultName: null);
                        if (child != null) desc.Children.Add(child);
                    }
                    break;
                case "prefab":
                    if (!value.IsScalar || value.IsNull)
                    {
                        Errors.Add(value, $"'prefab' is the name of a prefab, found {value.Describe()}");
                        break;
                    }
                    // The name is kept even if the prefab cannot be resolved. The object still
                    // counts as an instance, so a missing name or a 'set' raises no further error,
                    // and TreeBuilder makes a broken placeholder for it.
                    desc.PrefabName = value.Value;
                    desc.Template = values.Library.ResolvePrefab(value.Value, value, Errors);
                    break;
                case "set":
                    setKey = key;
                    setNode = value;
                    break;
                default:
                    Errors.Add(key, $"unknown key '{k}' in an object{Hints.DidYouMean(k, ObjectKeys)} (keys: {string.Join(", ", ObjectKeys)})");
                    break;
            }
        }
        if (setNode != null)
        {
            if (desc.PrefabName == null) Errors.Add(setKey!, "'set' overrides fields of a prefab instance; this object has no 'prefab'");
            else ReadSets(setNode, desc);
        }
        // A prefab instance may go without a name: TreeBuilder then leaves the name of the copy
        // untouched.
        if (desc.PrefabName == null && desc.Name == null)
        {
            if (defaultName != null) desc.Name = defaultName;
            else Errors.Add(node, "an object needs a 'name'");
        }
        return desc;
    }

    /// <summary>
    /// T must be a nullable type when it is a value type. With int a failure would give 0, which
    /// looks like a written 0; with int? it gives null, meaning unset.
    /// </summary>
    private T? Constant<T>(ContentNode node, string context) =>
        values.TryConstant(node, typeof(T), context, out var v) ? (T?)v : default;

    private void ReadComponents(ContentNode node, List<ComponentSpec> into)
    {
        if (node.IsNull) return;
        if (!node.IsList)
        {
            Errors.Add(node, $"'components' is a list, each item 'TypeName' or 'TypeName: {{ field: value }}', found {node.Describe()}");
            return;
        }
        foreach (var item in node.Items)
        {
            ContentNode typeNode;
            ContentNode? fields = null;
            if (item.IsScalar && !item.IsNull)
            {
                typeNode = item;
            }
            else if (item.IsMap && item.Pairs.Count == 1 && item.Pairs[0].Key.IsScalar)
            {
                typeNode = item.Pairs[0].Key;
                fields = item.Pairs[0].Value;
            }
            else
            {
                // A field indented level with its type name becomes a second key of the same map,
                // hence the count and the hint about indentation.
                Errors.Add(item, item.IsMap
                    ? $"a component is one 'TypeName:' with its fields indented below it; this item has {item.Pairs.Count} keys (is the indentation of its fields off?)"
                    : $"a component is 'TypeName' or 'TypeName: {{ field: value }}', found {item.Describe()}");
                continue;
            }
            var type = values.Types.Resolve(typeNode.Value, out var error);
            if (type == null)
            {
                Errors.Add(typeNode, error!);
                continue;
            }
            var desc = new ComponentSpec(typeNode, type);
            // 'TypeName:' with nothing after it has null fields and means the same as the bare
            // 'TypeName'.
            if (fields != null && !fields.IsNull) ReadFields(fields, desc);
            into.Add(desc);
        }
    }

    private void ReadFields(ContentNode fields, ComponentSpec desc)
    {
        var type = desc.Type;
        if (!fields.IsMap)
        {
            Errors.Add(fields, $"the fields of {type.Name} are a map 'field: value', found {fields.Describe()}");
            return;
        }
        var bindable = BindableType.Of(type);
        foreach (var (key, value) in values.UniqueKeys(fields))
        {
            if (!bindable.Fields.TryGetValue(key.Value, out var field))
            {
                // 'enabled' is reached here when the type has no bindable field of that name; it
                // goes to the spec's own property, which TreeBuilder applies before the component
                // is added.
                if (key.Value == "enabled")
                {
                    desc.Enabled = Constant<bool?>(value, $"{type.Name}.enabled");
                    continue;
                }
                Errors.Add(key, bindable.NoField(key.Value));
                continue;
            }
            var plan = values.Compile(value, field.FieldType, $"{type.Name}.{key.Value}");
            if (plan != null) desc.Fields.Add((field, plan));
        }
    }

    private void ReadSets(ContentNode node, ObjectSpec desc)
    {
        if (!node.IsMap)
        {
            Errors.Add(node, $"'set' is a map \"Child/Path:Type[n].field\": value, found {node.Describe()}");
            return;
        }
        foreach (var (key, value) in values.UniqueKeys(node))
        {
            var k = key.Value;
            // The first colon ends the path and the last dot starts the field:
            // "Body/Wheel:WheelCollider[1].radius" gives the path Body/Wheel, the type text
            // WheelCollider[1] and the field radius. Without a colon the path is null, which means
            // the prefab's root.
            int colon = k.IndexOf(':');
            string? childPath = colon >= 0 ? k[..colon] : null;
            var rest = colon >= 0 ? k[(colon + 1)..] : k;
            int dot = rest.LastIndexOf('.');
            if (dot <= 0 || dot == rest.Length - 1 || childPath is { Length: 0 })
            {
                Errors.Add(key, $"'{k}' is not an override; write \"Child/Path:Type[n].field\" or \"Type.field\" for the prefab's root");
                continue;
            }
            // Checks the spelling of the path; whether the child exists is found out by
            // TreeBuilder on the copy of the prefab.
            if (childPath != null && ObjectPath.Parse(childPath, out var pathError) == null)
            {
                Errors.Add(key, $"set '{k}': {pathError}");
                continue;
            }
            if (!values.TryComponentType(key, $"set '{k}'", rest[..dot], out var type, out int index, out _)) continue;
            var fieldName = rest[(dot + 1)..];
            var bindable = BindableType.Of(type);
            if (!bindable.Fields.TryGetValue(fieldName, out var field))
            {
                Errors.Add(key, $"set '{k}': {bindable.NoField(fieldName)}");
                continue;
            }
            var plan = values.Compile(value, field.FieldType, $"set '{k}'");
            if (plan != null) desc.Sets.Add(new SetSpec(key, childPath, type, index, field, plan));
        }
    }

    private Dictionary<string, Vector2>? ReadRect(ContentNode node)
    {
        if (!node.IsMap)
        {
            Errors.Add(node, $"'rect' is a map like {{ anchor: bottom-right, position: [-90, 60], size: [150, 64] }}, found {node.Describe()}");
            return null;
        }
        var result = new Dictionary<string, Vector2>(StringComparer.Ordinal);
        foreach (var (key, value) in values.UniqueKeys(node))
        {
            if (key.Value == "anchor")
            {
                if (value.IsScalar && RectLayout.Anchors.TryGetValue(value.Value, out var a))
                {
                    // TryAdd leaves alone a corner that was written out before the anchor. With
                    // anchorMin: [0, 1] followed by anchor: top, the minimum stays (0, 1) and the
                    // maximum becomes (0.5, 1).
                    result.TryAdd(RectLayout.AnchorMin, a.min);
                    result.TryAdd(RectLayout.AnchorMax, a.max);
                }
                else
                {
                    Errors.Add(value, $"rect.anchor: '{value.Value}' is not an anchor (valid: {string.Join(", ", RectLayout.Anchors.Keys)})");
                }
                continue;
            }
            if (!RectLayout.Keys.TryGetValue(key.Value, out var fieldName))
            {
                Errors.Add(key, $"unknown key '{key.Value}' in a rect{Hints.DidYouMean(key.Value, RectLayout.Keys.Keys.Append("anchor"))} (keys: anchor, {string.Join(", ", RectLayout.Keys.Keys)})");
                continue;
            }
            // RectLayout.Apply sets fields by name without a check, so a key with no matching
            // Vector2 field stops here. When there is no RectTransform type the value is kept,
            // since Apply then stores it in Pending.
            if (RectLayout.RectTransformType != null && RectLayout.Field(fieldName)?.FieldType != typeof(Vector2))
            {
                Errors.Add(key, $"rect.{key.Value}: RectTransform has no Vector2 field '{fieldName}'");
                continue;
            }
            // An explicit anchorMin/anchorMax wins over the one a named anchor implies, wherever it is written.
            if (Constant<Vector2?>(value, $"rect.{key.Value}") is Vector2 v) result[fieldName] = v;
        }
        return result;
    }
}
