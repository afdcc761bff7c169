/*
 * Checks content values against .NET types by reflection and yields plans that hold either a
 * finished constant or the parts to fill in later. Compile is the hub: it picks a helper from the
 * field's type, and the list, record, struct and event helpers call back into it for nested
 * values, extending the context text so that a message names the exact spot. Problems go to a
 * shared error list instead of being thrown, and siblings are still checked after a failure, so
 * one pass can report several mistakes. A null plan means failure, while a null value in the file
 * is ConstantPlan.Null. A plan can also come back when a message was recorded, for instance for a
 * duplicate key, so the error list has the last word.
 */
using System.Globalization;
using System.Numerics;
using System.Reflection;
using Terminus.Platform.Core;

namespace Terminus.Platform.Content;

/// <summary>
/// Turns a YAML value into a <see cref="ValuePlan"/> for a field of a given type, or reports why it
/// cannot: the value is checked against the type here, once, so a bad file fails before any object exists.
/// </summary>
internal sealed class ValueCompiler(ContentLibrary library, ComponentTypes types, ContentErrors errors)
{
    /// <summary>
    /// CompileAsset only quotes these in its message for a malformed asset text; the lookup itself
    /// is left to the library.
    /// </summary>
    public static readonly string[] AssetKinds = { "mesh", "material", "texture", "sprite", "clip", "prefab", "font" };

    /// <summary>
    /// Not readonly because CompileBinding swaps in a temporary list while it tries overloads.
    /// Report through this field at the moment of the error, and do not keep a copy of it across a
    /// call to Compile.
    /// </summary>
    private ContentErrors errors = errors;

    /// <summary>
    /// Returns the list in force right now, which during an overload trial is the trial's own list.
    /// </summary>
    public ContentErrors Errors => errors;

    public ComponentTypes Types => types;

    public ContentLibrary Library => library;

    /// <summary>A value that needs no object of the file (a number, a vector): the constant, or false with an error.</summary>
    public bool TryConstant(ContentNode node, Type type, string context, out object? value)
    {
        // Compiles as usual and then accepts only a ConstantPlan, so a reference, list, record or
        // event, which has a plan type of its own, gives false.
        value = null;
        var plan = Compile(node, type, context);
        if (plan is not ConstantPlan constant) return false;
        value = constant.Value;
        return true;
    }

    /// <summary>
    /// The order of the tests matters. Enums and vectors are value types too and must be caught
    /// before the struct case, and text, list and reference helpers treat null in their own way, so
    /// they run before the general null test near the end.
    /// </summary>
    public ValuePlan? Compile(ContentNode node, Type type, string context)
    {
        // An int? field takes null as its value; for anything else the wrapper is dropped and the
        // node is checked as a plain int, with the same messages.
        var underlying = Nullable.GetUnderlyingType(type);
        if (underlying != null)
        {
            if (node.IsNull) return ConstantPlan.Null;
            type = underlying;
        }
        if (type == typeof(GameEvent)) return CompileEvent(node, context);
        if (type == typeof(string)) return CompileString(node, context);
        if (type == typeof(bool)) return CompileBool(node, context);
        if (IsInteger(type) || type == typeof(float) || type == typeof(double) || type == typeof(decimal)) return CompileNumber(node, type, context);
        if (type == typeof(char)) return CompileChar(node, context);
        if (type.IsEnum) return CompileEnum(node, type, context);
        if (type == typeof(Vector2) || type == typeof(Vector3) || type == typeof(Vector4) || type == typeof(Quaternion)) return CompileVector(node, type, context);
        if (type == typeof(SceneObject))
        {
            if (node.IsScalar && !node.IsNull && !node.Value.StartsWith('@')) return CompileAsset(node, type, context);
            return CompileReference(node, ReferenceKind.Object, type, context);
        }
        if (type == typeof(Transform)) return CompileReference(node, ReferenceKind.Transform, type, context);
        if (typeof(Component).IsAssignableFrom(type)) return CompileReference(node, ReferenceKind.Component, type, context);
        // An interface can be met by a component or by an asset, so the leading '@' decides.
        // Without it the value falls through to the asset case below.
        if (type.IsInterface && node.IsScalar && node.Value.StartsWith('@')) return CompileReference(node, ReferenceKind.Component, type, context);
        if (type.IsArray && type.GetArrayRank() == 1) return CompileList(node, type, type.GetElementType()!, context);
        if (type.IsGenericType && type.GetGenericTypeDefinition() == typeof(List<>)) return CompileList(node, type, type.GetGenericArguments()[0], context);
        // Comes before the null test because a struct cannot hold null; a null node ends in
        // CompileStruct's message about the accepted forms.
        if (type.IsValueType) return CompileStruct(node, type, context);
        if (node.IsNull) return ConstantPlan.Null;
        // Only a class marked Serializable with a public parameterless constructor may be written
        // as a map. Any other class given a map reaches the failure at the end.
        if (node.IsMap && type.IsDefined(typeof(SerializableAttribute), inherit: false) && type.GetConstructor(Type.EmptyTypes) != null)
            return CompileRecord(node, type, context);
        if (node.IsScalar) return CompileAsset(node, type, context);
        return Fail(node, $"{context}: a {type.Name} cannot be written as {node.Describe()}");
    }

    /// <summary>
    /// Returns null so that a caller can report and give up in one expression.
    /// </summary>
    private ValuePlan? Fail(ContentNode node, string message)
    {
        errors.Add(node, message);
        return null;
    }

    /// <summary>
    /// Null counts as a mismatch here, so a bool, number, char or enum field left empty is an error
    /// unless the field is nullable, which Compile settles earlier.
    /// </summary>
    private bool ExpectScalar(ContentNode node, string context, string what)
    {
        if (node.IsScalar && !node.IsNull) return true;
        errors.Add(node, $"{context}: expected {what}, found {node.Describe()}");
        return false;
    }

    private ValuePlan? CompileString(ContentNode node, string context)
    {
        if (!node.IsScalar) return Fail(node, $"{context}: expected a text, found {node.Describe()}");
        // A plain ~ or null gives a null string, but a key with nothing after it gives "". The
        // quoted text "null" is not IsNull and stays a text.
        if (node.IsNull && node.Value.Length > 0) return ConstantPlan.Null;
        var s = node.Value;
        if (s.StartsWith("@@", StringComparison.Ordinal)) return new ConstantPlan(s[1..]);
        if (s.StartsWith('@'))
            return Fail(node, $"{context}: '{s}' reads as a reference, but this field is a text; write '@{s}' for a text that starts with '@'");
        return new ConstantPlan(s);
    }

    private ValuePlan? CompileBool(ContentNode node, string context)
    {
        if (!ExpectScalar(node, context, "true or false")) return null;
        switch (node.Value)
        {
            case "true" or "True" or "TRUE": return new ConstantPlan(true);
            case "false" or "False" or "FALSE": return new ConstantPlan(false);
            default: return Fail(node, $"{context}: '{node.Value}' is not true or false");
        }
    }

    /// <summary>
    /// Decides which types take the whole-number path in CompileNumber, where a fraction is an
    /// error instead of being rounded.
    /// </summary>
    private static bool IsInteger(Type t) =>
        t == typeof(int) || t == typeof(long) || t == typeof(short) || t == typeof(byte) ||
        t == typeof(uint) || t == typeof(ulong) || t == typeof(ushort) || t == typeof(sbyte);

    private ValuePlan? CompileNumber(ContentNode node, Type type, string context)
    {
        if (!ExpectScalar(node, context, "a number")) return null;
        var s = node.Value;
        if (IsInteger(type))
        {
            // Decimal holds the full range of long and ulong exactly, where a double would lose
            // digits above 2^53. The range of the actual type is checked by the conversion below:
            // 300 parses here, then overflows for a byte and is reported.
            if (!decimal.TryParse(s, NumberStyles.Integer, CultureInfo.InvariantCulture, out var whole))
            {
                // Parsed again only to choose the wording: '1.5' is not a whole number, 'abc' is
                // not a number.
                bool fractional = double.TryParse(s, NumberStyles.Float, CultureInfo.InvariantCulture, out _);
                return Fail(node, fractional ? $"{context}: '{s}' is not a whole number" : $"{context}: '{s}' is not a number");
            }
            try
            {
                return new ConstantPlan(Convert.ChangeType(whole, type, CultureInfo.InvariantCulture));
            }
            catch (OverflowException)
            {
                return Fail(node, $"{context}: {s} is out of range for a {type.Name}");
            }
        }
        // .NET does not parse YAML's '.inf' and '.nan', so they fail here and are recognised by
        // spelling to get the message about finite numbers.
        if (!double.TryParse(s, NumberStyles.Float, CultureInfo.InvariantCulture, out var d))
            return Fail(node, IsInfinityOrNaN(s) ? NotFinite(context, s) : $"{context}: '{s}' is not a number");
        // A number past a float's range would turn into infinity when stored: refused as '.inf' is.
        if (!double.IsFinite(d) || (type == typeof(float) && Math.Abs(d) > float.MaxValue))
            return Fail(node, NotFinite(context, s));
        if (type == typeof(float)) return new ConstantPlan((float)d);
        // Parsed from the text again, not converted from the double, to keep the digits as
        // written. Decimal also has a smaller range: 1e29 passes the test above and is refused
        // here.
        if (type == typeof(decimal))
            return decimal.TryParse(s, NumberStyles.Float, CultureInfo.InvariantCulture, out var m) ? new ConstantPlan(m) : Fail(node, $"{context}: {s} is out of range for a Decimal");
        return new ConstantPlan(d);
    }

    private ValuePlan? CompileChar(ContentNode node, string context)
    {
        if (!ExpectScalar(node, context, "one character")) return null;
        // Length counts UTF-16 units, so a character stored as a surrogate pair, such as most
        // emoji, has length 2 and is refused.
        return node.Value.Length == 1 ? new ConstantPlan(node.Value[0]) : Fail(node, $"{context}: '{node.Value}' is not one character");
    }

    private ValuePlan? CompileEnum(ContentNode node, Type type, string context)
    {
        // Names must match exactly, including case, and numbers are not accepted even where
        // Enum.Parse would take them.
        var names = Enum.GetNames(type);
        bool flags = type.IsDefined(typeof(FlagsAttribute), inherit: false);
        IEnumerable<ContentNode> parts;
        // A flags enum may be a list or one text with commas, and an empty list gives the value 0.
        // Other enums take a single name.
        if (flags && node.IsList) parts = node.Items;
        else if (ExpectScalar(node, context, $"a {type.Name} ({string.Join(", ", names)})")) parts = new[] { node };
        else return null;
        ulong bits = 0;
        bool ok = true;
        foreach (var part in parts)
        {
            // A nested list or map has the Value "", which still splits into one empty piece, so
            // the loop body runs once and reports it.
            foreach (var raw in flags ? part.Value.Split(',') : new[] { part.Value })
            {
                var name = raw.Trim();
                if (part.IsScalar && Array.IndexOf(names, name) >= 0)
                {
                    // Values are combined with OR: names worth 1 and 4 give 5, and naming one
                    // twice changes nothing. ToObject later turns the bits back into the enum
                    // type.
                    bits |= Convert.ToUInt64(Enum.Parse(type, name), CultureInfo.InvariantCulture);
                    continue;
                }
                errors.Add(part, $"{context}: '{(part.IsScalar ? name : part.Describe())}' is not a {type.Name} (valid: {string.Join(", ", names)})");
                ok = false;
            }
        }
        return ok ? new ConstantPlan(Enum.ToObject(type, bits)) : null;
    }

    /// <summary>
    /// Reads a list of min to max finite floats. Each bad item gets its own message at its own
    /// position, and the contents of values count only when the result is true.
    /// </summary>
    private bool TryNumbers(ContentNode node, int min, int max, string context, string shape, out float[] values)
    {
        values = Array.Empty<float>();
        if (!node.IsList || node.Items.Count < min || node.Items.Count > max)
        {
            errors.Add(node, $"{context}: expected {shape}, found {(node.IsList ? $"a list of {node.Items.Count}" : node.Describe())}");
            return false;
        }
        values = new float[node.Items.Count];
        bool ok = true;
        for (int i = 0; i < values.Length; i++)
        {
            var item = node.Items[i];
            if (item.IsScalar && float.TryParse(item.Value, NumberStyles.Float, CultureInfo.InvariantCulture, out var f) && float.IsFinite(f))
            {
                values[i] = f;
                continue;
            }
            // Tells a number too large for a float from a text that is no number: '1e39' parses as
            // a double and gets the range message, 'abc' does not.
            bool parsed = item.IsScalar && double.TryParse(item.Value, NumberStyles.Float, CultureInfo.InvariantCulture, out _);
            errors.Add(item, item.IsScalar && (parsed || IsInfinityOrNaN(item.Value))
                ? NotFinite(context, item.Value)
                : $"{context}: '{(item.IsScalar ? item.Value : item.Describe())}' is not a number");
            ok = false;
        }
        return ok;
    }

    private static string NotFinite(string context, string text) =>
        $"{context}: '{text}' is not a finite number within a float's range (±3.4e38)";

    // YAML's spellings of infinity and not-a-number: .inf, -.Inf, +.INF, .nan, .NaN, .NAN.
    private static bool IsInfinityOrNaN(string s)
    {
        // Signs are stripped first, so '-.inf' and '+.INF' match the same spellings as '.inf'.
        var body = s.TrimStart('+', '-');
        return body is ".inf" or ".Inf" or ".INF" or ".nan" or ".NaN" or ".NAN";
    }

    private ValuePlan? CompileVector(ContentNode node, Type type, string context)
    {
        if (type == typeof(Vector2))
            return TryNumbers(node, 2, 2, context, "[x, y]", out var v) ? new ConstantPlan(new Vector2(v[0], v[1])) : null;
        if (type == typeof(Vector3))
            return TryNumbers(node, 3, 3, context, "[x, y, z]", out var v) ? new ConstantPlan(new Vector3(v[0], v[1], v[2])) : null;
        if (type == typeof(Vector4))
            return TryNumbers(node, 4, 4, context, "[x, y, z, w]", out var v) ? new ConstantPlan(new Vector4(v[0], v[1], v[2], v[3])) : null;
        // What remains is Quaternion, which is written as three angles, not as its four
        // components.
        return TryNumbers(node, 3, 3, context, "Euler angles in degrees [x, y, z]", out var e) ? new ConstantPlan(Mathx.Euler(e[0], e[1], e[2])) : null;
    }

    /// <summary>
    /// Null gives a null collection, while an empty list gives a plan with no items.
    /// </summary>
    private ValuePlan? CompileList(ContentNode node, Type listType, Type elementType, string context)
    {
        if (node.IsNull) return ConstantPlan.Null;
        if (!node.IsList) return Fail(node, $"{context}: expected a list [ ... ], found {node.Describe()}");
        var items = new ValuePlan[node.Items.Count];
        bool ok = true;
        for (int i = 0; i < items.Length; i++)
        {
            // The index goes into the context, so a bad third entry of 'doors' is reported as
            // 'doors[2]'. The loop goes on after a failure to report the rest; the gaps left in
            // items do no harm because the array is then dropped.
            var p = Compile(node.Items[i], elementType, $"{context}[{i}]");
            if (p == null) ok = false;
            else items[i] = p;
        }
        if (!ok) return null;
        return listType.IsArray ? new ArrayPlan(elementType, items) : new ListPlan(listType, items);
    }

    private ValuePlan? CompileStruct(ContentNode node, Type type, string context)
    {
        // A struct's written forms are found from its shape: a public static Parse(string) that
        // returns the type itself allows a text, and a constructor of four floats allows '#'
        // colours and lists of three or four numbers.
        var parse = type.GetMethod("Parse", BindingFlags.Public | BindingFlags.Static, new[] { typeof(string) });
        if (parse != null && parse.ReturnType != type) parse = null;
        var rgba = type.GetConstructor(new[] { typeof(float), typeof(float), typeof(float), typeof(float) });
        if (node.IsScalar && !node.IsNull)
        {
            var s = node.Value;
            // Tested before Parse, so on a type with the four-float constructor a text starting
            // with '#' is read as a colour and never reaches Parse.
            if (s.StartsWith('#') && rgba != null)
            {
                if (!TryHexColour(s, out var c)) return Fail(node, $"{context}: '{s}' is not a colour; write \"#RRGGBB\" or \"#RRGGBBAA\"");
                return new ConstantPlan(rgba.Invoke(new object[] { c.X, c.Y, c.Z, c.W }));
            }
            if (parse != null)
            {
                try
                {
                    return new ConstantPlan(parse.Invoke(null, new object[] { s }));
                }
                catch (TargetInvocationException e)
                {
                    // Reflection wraps whatever Parse throws, so the useful message is that of the
                    // inner exception.
                    return Fail(node, $"{context}: '{s}' is not a {type.Name}: {e.InnerException?.Message}");
                }
            }
        }
        if (node.IsList)
        {
            var ctor = NumericConstructor(type, node.Items.Count);
            // Three numbers fall back to the four-float constructor only if the type has no
            // three-number constructor of its own.
            if (ctor == null && rgba != null && node.Items.Count == 3) ctor = rgba;
            if (ctor != null)
            {
                if (!TryNumbers(node, node.Items.Count, node.Items.Count, context, "numbers", out var v)) return null;
                var ps = ctor.GetParameters();
                var args = new object[ps.Length];
                // A missing fourth number becomes 1, so [1, 0, 0] is passed as (1, 0, 0, 1),
                // opaque red for a colour. The conversion is needed because Invoke will not narrow
                // a float to an int parameter.
                for (int i = 0; i < ps.Length; i++)
                    args[i] = Convert.ChangeType(i < v.Length ? v[i] : 1f, ps[i].ParameterType, CultureInfo.InvariantCulture);
                return new ConstantPlan(ctor.Invoke(args));
            }
        }
        if (node.IsMap && BindableType.Of(type).FieldNames.Length > 0) return CompileRecord(node, type, context);
        // No form matched, so the message lists just the ones this type supports.
        var forms = new List<string>();
        if (rgba != null) forms.Add("\"#RRGGBB[AA]\" or [r, g, b, a]");
        if (parse != null) forms.Add("a text it can parse");
        if (BindableType.Of(type).FieldNames.Length > 0) forms.Add("a map of its fields");
        return Fail(node, forms.Count == 0
            ? $"{context}: a {type.Name} cannot be set from a file"
            : $"{context}: expected a {type.Name} as {string.Join(" or ", forms)}, found {node.Describe()}");
    }

    /// <summary>
    /// Takes the first public constructor with this many parameters, all float, double or int, in
    /// the order reflection returns them.
    /// </summary>
    private static ConstructorInfo? NumericConstructor(Type type, int count)
    {
        foreach (var c in type.GetConstructors())
        {
            var ps = c.GetParameters();
            if (ps.Length == count && ps.All(p => p.ParameterType == typeof(float) || p.ParameterType == typeof(double) || p.ParameterType == typeof(int)))
                return c;
        }
        return null;
    }

    /// <summary>"#RRGGBB" or "#RRGGBBAA" as channels from 0 to 1.</summary>
    public static bool TryHexColour(string s, out Vector4 rgba)
    {
        rgba = default;
        // The length test must come first, since it keeps s[0] from being read on an empty text.
        if (s.Length is not (7 or 9) || s[0] != '#') return false;
        if (!uint.TryParse(s.AsSpan(1), NumberStyles.HexNumber, CultureInfo.InvariantCulture, out var bits)) return false;
        // Six digits are moved up to make room for a full alpha: '#FF8000' becomes FF8000FF, which
        // gives about (1, 0.502, 0, 1).
        if (s.Length == 7) bits = (bits << 8) | 0xFF;
        rgba = new Vector4((bits >> 24) & 0xFF, (bits >> 16) & 0xFF, (bits >> 8) & 0xFF, bits & 0xFF) / 255f;
        return true;
    }

    /// <summary>
    /// Fields the map leaves out get no entry in the plan. An unknown name is reported with the
    /// type's own hint, and the remaining keys are still checked.
    /// </summary>
    public ValuePlan? CompileRecord(ContentNode node, Type type, string context)
    {
        if (!node.IsMap) return Fail(node, $"{context}: expected a map of {type.Name} fields, found {node.Describe()}");
        var bindable = BindableType.Of(type);
        var fields = new List<(FieldInfo, ValuePlan)>();
        bool ok = true;
        foreach (var (key, value) in UniqueKeys(node))
        {
            if (!bindable.Fields.TryGetValue(key.Value, out var field))
            {
                errors.Add(key, $"{context}: {bindable.NoField(key.Value)}");
                ok = false;
                continue;
            }
            var plan = Compile(value, field.FieldType, $"{context}.{key.Value}");
            if (plan == null) ok = false;
            else fields.Add((field, plan));
        }
        return ok ? new RecordPlan(type, fields.ToArray()) : null;
    }

    /// <summary>The pairs of a map whose keys are plain texts, each once; others are reported.</summary>
    public IEnumerable<(ContentNode key, ContentNode value)> UniqueKeys(ContentNode map)
    {
        var seen = new HashSet<string>(StringComparer.Ordinal);
        foreach (var (key, value) in map.Pairs)
        {
            if (!key.IsScalar)
            {
                errors.Add(key, $"a key must be a name, found {key.Describe()}");
                continue;
            }
            if (!seen.Add(key.Value))
            {
                errors.Add(key, $"key '{key.Value}' appears twice");
                continue;
            }
            yield return (key, value);
        }
    }

    // References.

    /// <summary>Splits "@path[:Type[n]]" into its path and its type part (null when absent).</summary>
    private bool TrySplitReference(ContentNode node, string context, out ObjectPath path, out string? typePart)
    {
        path = null!;
        typePart = null;
        var s = node.Value;
        if (!s.StartsWith('@') || s.StartsWith("@@", StringComparison.Ordinal))
        {
            errors.Add(node, $"{context}: expected a reference '@path' or '@path:Type', found '{s}'");
            return false;
        }
        var body = s[1..];
        // The first colon ends the path, so an object whose name contains ':' cannot be referred
        // to. A colon with nothing after it gives an empty type part, not null, and is refused by
        // the callers.
        int colon = body.IndexOf(':');
        if (colon >= 0)
        {
            typePart = body[(colon + 1)..];
            body = body[..colon];
        }
        var parsed = ObjectPath.Parse(body, out var error);
        if (parsed == null)
        {
            errors.Add(node, $"{context}: {error}");
            return false;
        }
        path = parsed;
        return true;
    }

    /// <summary>"Type" or "Type[n]".</summary>
    private static bool TrySplitIndex(string text, out string name, out int index, out bool indexed)
    {
        name = text;
        index = 0;
        indexed = false;
        int open = text.IndexOf('[');
        if (open < 0) return text.Length > 0;
        if (!text.EndsWith(']')) return false;
        name = text[..open];
        indexed = true;
        // In 'WheelCollider[2]' the bracket is at 13 and the length is 16, so one character is
        // read from position 14. NumberStyles.None allows digits alone, which refuses '[-1]', '[
        // 2]' and '[]'.
        return name.Length > 0 && int.TryParse(text.AsSpan(open + 1, text.Length - open - 2), NumberStyles.None, CultureInfo.InvariantCulture, out index);
    }

    /// <summary>A component type for a reference or binding: "Type[n]"; false with an error reported.</summary>
    public bool TryComponentType(ContentNode node, string context, string text, out Type type, out int index, out bool indexed)
    {
        type = null!;
        if (!TrySplitIndex(text, out var name, out index, out indexed))
        {
            errors.Add(node, $"{context}: '{text}' is not a component type with an optional index, like 'WheelCollider[2]'");
            return false;
        }
        var t = types.Resolve(name, out var error);
        if (t == null)
        {
            errors.Add(node, $"{context}: {error}");
            return false;
        }
        type = t;
        return true;
    }

    /// <summary>
    /// Only the form and the types are checked. Whether the path leads to an object is not known
    /// yet, so the node and context travel with the plan.
    /// </summary>
    private ValuePlan? CompileReference(ContentNode node, ReferenceKind kind, Type fieldType, string context)
    {
        if (node.IsNull) return ConstantPlan.Null;
        if (!node.IsScalar) return Fail(node, $"{context}: expected a reference '@path', found {node.Describe()}");
        if (!TrySplitReference(node, context, out var path, out var typePart)) return null;
        var componentType = fieldType;
        int index = 0;
        bool indexed = false;
        if (typePart != null)
        {
            if (kind != ReferenceKind.Component)
            {
                if (typePart == fieldType.Name) typePart = null;
                else return Fail(node, $"{context}: a {fieldType.Name} field takes a path alone, '@{path.Text}', without ':{typePart}'");
            }
            else
            {
                if (!TryComponentType(node, context, typePart, out componentType, out index, out indexed)) return null;
                // The named type may be narrower than the field's, such as a derived component or
                // one that implements the field's interface. Without a type part the field's own
                // type is used.
                if (!fieldType.IsAssignableFrom(componentType))
                    return Fail(node, $"{context}: {componentType.Name} is not a {fieldType.Name}");
            }
        }
        return new ReferencePlan(node, context, path, kind, componentType, index, indexed);
    }

    // Assets.

    private ValuePlan? CompileAsset(ContentNode node, Type type, string context)
    {
        var s = node.Value;
        int colon = s.IndexOf(':');
        // Both sides of the first colon must have text. Later colons belong to the name, so
        // 'mesh:a:b' asks for the mesh 'a:b'.
        if (colon <= 0 || colon == s.Length - 1)
            return Fail(node, $"{context}: expected an asset 'kind:name' for a {type.Name} (kinds: {string.Join(", ", AssetKinds)}), found '{s}'");
        var kind = s[..colon];
        var name = s[(colon + 1)..];
        // The current error list is passed along, so what the lookup reports during an overload
        // trial stays inside that trial.
        var asset = library.FindAsset(kind, name, node, context, errors);
        if (asset == null) return null;
        if (!type.IsInstanceOfType(asset))
            return Fail(node, $"{context}: asset '{s}' is a {asset.GetType().Name}, not a {type.Name}");
        return new ConstantPlan(asset);
    }

    // Events.

    private ValuePlan? CompileEvent(ContentNode node, string context)
    {
        // An empty event is a plan with no bindings, not a null value. A single binding may be
        // written without a list and is treated as a list of one.
        if (node.IsNull) return new EventPlan(Array.Empty<BindingPlan>());
        var items = node.IsList ? node.Items : new List<ContentNode> { node };
        var bindings = new List<BindingPlan>();
        bool ok = true;
        foreach (var item in items)
        {
            var b = CompileBinding(item, context);
            if (b == null) ok = false;
            else bindings.Add(b);
        }
        return ok ? new EventPlan(bindings.ToArray()) : null;
    }

    /// <summary>
    /// Accepts the short text form or a map with call and an optional arg, then checks that the
    /// type and method exist and that the argument fits a parameter.
    /// </summary>
    private BindingPlan? CompileBinding(ContentNode item, string context)
    {
        ContentNode? call = null, arg = null;
        if (item.IsScalar && !item.IsNull)
        {
            call = item;
        }
        else if (item.IsMap)
        {
            foreach (var (key, value) in UniqueKeys(item))
            {
                if (key.Value == "call") call = value;
                else if (key.Value == "arg") arg = value;
                else errors.Add(key, $"{context}: unknown key '{key.Value}' in a method binding (keys: call, arg)");
            }
            if (call == null)
            {
                errors.Add(item, $"{context}: a method binding map needs 'call: \"@path:Type.Method\"'");
                return null;
            }
        }
        else
        {
            errors.Add(item, $"{context}: expected a method binding \"@path:Type.Method\" or {{ call: ..., arg: ... }}, found {item.Describe()}");
            return null;
        }
        if (!call.IsScalar || !TrySplitReference(call, context, out var path, out var typePart)) return null;
        // The last dot separates the method, so dots before it stay in the type text. The tests
        // below refuse an empty type or method name.
        int dot = typePart?.LastIndexOf('.') ?? -1;
        if (typePart == null || dot <= 0 || dot == typePart.Length - 1)
        {
            errors.Add(call, $"{context}: a method binding is written \"@path:Type.Method\", found '{call.Value}'");
            return null;
        }
        var typeText = typePart[..dot];
        var method = typePart[(dot + 1)..];
        // Stays null when the method belongs to the SceneObject itself rather than to one of its
        // components.
        Type? componentType = null;
        int index = 0;
        Type targetType = typeof(SceneObject);
        if (typeText != nameof(SceneObject))
        {
            if (!TryComponentType(call, context, typeText, out var t, out index, out _)) return null;
            componentType = targetType = t;
        }
        var candidates = targetType.GetMethods(BindingFlags.Instance | BindingFlags.Public)
            .Where(m => m.Name == method && !m.IsGenericMethodDefinition).ToArray();
        if (candidates.Length == 0)
        {
            errors.Add(call, $"{context}: {targetType.Name} has no public method '{method}'" +
                Hints.DidYouMean(method, targetType.GetMethods(BindingFlags.Instance | BindingFlags.Public).Select(m => m.Name).Distinct()));
            return null;
        }
        // Overloads with two or more parameters are ignored, and it is an error only when no
        // shorter one exists.
        var usable = candidates.Where(m => m.GetParameters().Length <= 1).ToArray();
        if (usable.Length == 0)
        {
            errors.Add(call, $"{context}: {targetType.Name}.{method} takes {candidates[0].GetParameters().Length} parameters; a bound method takes none or one");
            return null;
        }
        // The plan carries the method's name, not a chosen overload, so without an argument there
        // is nothing more to check.
        if (arg == null) return new BindingPlan(call, context, path, componentType, index, method, null);
        var withParameter = usable.Where(m => m.GetParameters().Length == 1).ToArray();
        if (withParameter.Length == 0)
        {
            errors.Add(arg, $"{context}: {targetType.Name}.{method} takes no argument");
            return null;
        }
        // Try each overload quietly; report the first one's complaint when none takes the argument.
        ContentErrors? firstComplaint = null;
        // The first overload that accepts the argument wins, so reflection order decides when
        // several fit: 5 suits both an int and a string parameter.
        foreach (var m in withParameter)
        {
            var quiet = new ContentErrors(errors.File);
            var saved = errors;
            errors = quiet;
            ValuePlan? plan;
            // The helpers all report through the errors field, so swapping it catches complaints
            // at any depth. The finally block restores it even on an exception; otherwise later
            // errors would vanish into the trial list.
            try { plan = Compile(arg, m.GetParameters()[0].ParameterType, $"{context} argument of {targetType.Name}.{method}"); }
            finally { errors = saved; }
            // A plan alone is not enough, because a map with a duplicate key still compiles but
            // leaves a message.
            if (plan != null && quiet.Count == 0) return new BindingPlan(call, context, path, componentType, index, method, plan);
            firstComplaint ??= quiet;
        }
        // Never null here: there is at least one overload, and each failed trial makes sure the
        // first list is kept.
        errors.AddRange(firstComplaint!.List);
        return null;
    }
}
