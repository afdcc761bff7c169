/*
 * Carries out one build with a private builder that holds its notes. Create walks the specs depth
 * first, makes each object and writes down the listed components and the prefab instances; Bind
 * then goes over those notes, sets the component fields and after them the prefab overrides.
 * Problems are added to the ContentErrors passed in and a tree is returned all the same, so the
 * caller has to check the count before it uses the result.
 */
using System.Reflection;
using Terminus.Platform.Core;

namespace Terminus.Platform.Content;

/// <summary>
/// Makes the detached object tree of a file from its specs: first every object (prefab instances are
/// copies of their template), then every field, so references can point anywhere in the file.
/// Nothing here runs a lifecycle moment: the tree is detached until a scene adds it.
/// </summary>
internal sealed class TreeBuilder
{
    private readonly List<(Component component, ComponentSpec desc)> components = new();
    private readonly List<(SceneObject obj, ObjectSpec desc)> instances = new();
    /// <summary>
    /// Placeholders for prefabs that failed. ObjectPath.Resolve stops at them without an error, so
    /// one bad prefab does not bring a complaint for each path through it.
    /// </summary>
    private readonly HashSet<SceneObject> broken = new();
    private readonly ContentErrors errors;

    private TreeBuilder(ContentErrors errors) => this.errors = errors;

    public static List<SceneObject> Build(IReadOnlyList<ObjectSpec> roots, ContentErrors errors)
    {
        var builder = new TreeBuilder(errors);
        var made = new List<SceneObject>(roots.Count);
        foreach (var desc in roots) made.Add(builder.Create(desc, null));
        builder.Bind(made);
        return made;
    }

    private SceneObject Create(ObjectSpec desc, SceneObject? parent)
    {
        SceneObject obj;
        if (desc.PrefabName != null)
        {
            if (desc.Template != null)
            {
                obj = ObjectCloner.Clone(desc.Template);
                instances.Add((obj, desc));
            }
            else
            {
                // The placeholder sits in the tree under the expected name, so that paths can
                // still find it.
                obj = new SceneObject(desc.Name ?? desc.PrefabName);
                broken.Add(obj);
            }
        }
        else
        {
            obj = new SceneObject(desc.Name ?? "");
        }
        // The parent comes first and the world position is not kept, so the position, rotation and
        // scale set below are local to it.
        if (parent != null) obj.Transform.SetParent(parent.Transform, worldPositionStays: false);
        if (desc.Name != null) obj.Name = desc.Name;
        if (desc.Tag != null) obj.Tag = desc.Tag;
        if (desc.Layer is int layer) obj.Layer = layer;
        if (desc.Static is bool isStatic) obj.IsStatic = isStatic;
        if (desc.Active is bool active) obj.SetActive(active);
        if (desc.Position is { } p) obj.Transform.LocalPosition = p;
        if (desc.Rotation is { } r) obj.Transform.LocalRotation = r;
        if (desc.Scale is { } s) obj.Transform.LocalScale = s;
        // A listed RectTransform takes the rect values; otherwise one is added first, before the widgets that need it.
        bool listsRect = RectLayout.RectTransformType != null && desc.Components.Exists(c => c.Type == RectLayout.RectTransformType);
        if (desc.Rect != null && !listsRect) RectLayout.Apply(obj, desc.Rect);
        foreach (var cs in desc.Components)
        {
            Component c;
            try
            {
                c = (Component)Activator.CreateInstance(cs.Type)!;
            }
            catch (TargetInvocationException e)
            {
                errors.Add(cs.Node, $"{cs.Type.Name} could not be made: {e.InnerException?.Message}");
                // The failed component is not noted in the list, so Bind does not try to set its
                // fields.
                continue;
            }
            if (cs.Enabled is bool enabled) c.Enabled = enabled;
            obj.AddComponent(c);
            components.Add((c, cs));
        }
        if (desc.Rect != null && listsRect) RectLayout.Apply(obj, desc.Rect);
        foreach (var child in desc.Children) Create(child, obj);
        return obj;
    }

    private void Bind(List<SceneObject> roots)
    {
        var ctx = new BindContext(roots, errors, broken);
        foreach (var (c, desc) in components)
        {
            // Paths that start with '.' are resolved from here, so it must be set before the plans
            // run.
            ctx.Self = c.SceneObject;
            foreach (var (field, plan) in desc.Fields)
                if (plan.TryMake(ctx, out var value)) Set(c, field, value, desc.Node);
        }
        foreach (var (obj, desc) in instances)
        {
            foreach (var set in desc.Sets)
            {
                var target = FindSetTarget(obj, desc, set);
                if (target == null) continue;
                // For an override '.' means the object that holds the target component, which may
                // be a child of the instance.
                ctx.Self = target.SceneObject;
                if (set.Plan.TryMake(ctx, out var value)) Set(target, set.Field, value, set.Key);
            }
        }
    }

    /// <summary>
    /// Searches the instance's own copy of the prefab, not the template. Null means the reason has
    /// already been reported.
    /// </summary>
    private Component? FindSetTarget(SceneObject instance, ObjectSpec desc, SetSpec set)
    {
        var holder = set.ChildPath == null ? instance.Transform : instance.Transform.Find(set.ChildPath);
        if (holder == null)
        {
            errors.Add(set.Key, $"set '{set.Key.Value}': prefab '{desc.PrefabName}' has no object '{set.ChildPath}' under its root");
            return null;
        }
        var c = BindContext.NthComponent(holder.SceneObject, set.Type, set.Index, out _);
        if (c == null)
        {
            var where = set.ChildPath == null ? "its root" : $"'{set.ChildPath}'";
            errors.Add(set.Key, $"set '{set.Key.Value}': prefab '{desc.PrefabName}' has no {set.Type.Name}{(set.Index > 0 ? $"[{set.Index}]" : "")} on {where}");
        }
        return c;
    }

    /// <summary>
    /// An ArgumentException from the assignment becomes an error at the node, and binding goes on
    /// with the next field.
    /// </summary>
    private void Set(object target, FieldInfo field, object? value, ContentNode node)
    {
        try
        {
            ValuePlan.Assign(target, field, value);
        }
        catch (ArgumentException e)
        {
            errors.Add(node, $"{field.DeclaringType?.Name}.{field.Name}: {e.Message}");
        }
    }
}
