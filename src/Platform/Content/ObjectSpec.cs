using System.Numerics;
using System.Reflection;
using Terminus.Platform.Core;

namespace Terminus.Platform.Content;

/// <summary>One object of a file, read and checked: either a plain object or a prefab instance with overrides.</summary>
internal sealed class ObjectSpec(ContentNode node)
{
    public ContentNode Node { get; } = node;

    public string? Name { get; set; }

    public string? Tag { get; set; }

    public int? Layer { get; set; }

    public bool? Active { get; set; }

    public bool? Static { get; set; }

    public Vector3? Position { get; set; }

    public Quaternion? Rotation { get; set; }

    public Vector3? Scale { get; set; }

    /// <summary>RectTransform field name → value.</summary>
    public Dictionary<string, Vector2>? Rect { get; set; }

    public List<ComponentSpec> Components { get; } = new();

    public List<ObjectSpec> Children { get; } = new();

    /// <summary>Set for a prefab instance, with <see cref="Template"/> null when the prefab failed (already reported).</summary>
    public string? PrefabName { get; set; }

    public SceneObject? Template { get; set; }

    public List<SetSpec> Sets { get; } = new();
}

internal sealed class ComponentSpec(ContentNode node, Type type)
{
    public ContentNode Node { get; } = node;

    public Type Type { get; } = type;

    public bool? Enabled { get; set; }

    public List<(FieldInfo field, ValuePlan plan)> Fields { get; } = new();
}

/// <summary>A "Child/Path:Type[n].field" override on a prefab instance.</summary>
internal sealed class SetSpec(ContentNode key, string? childPath, Type type, int index, FieldInfo field, ValuePlan plan)
{
    public ContentNode Key { get; } = key;

    public string? ChildPath { get; } = childPath;

    public Type Type { get; } = type;

    public int Index { get; } = index;

    public FieldInfo Field { get; } = field;

    public ValuePlan Plan { get; } = plan;
}
