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
    private readonly List<(Component component, ComponentSpec spec)> components = new();
    private readonly List<(SceneObject obj, ObjectSpec spec)> instances = new();
    private readonly HashSet<SceneObject> broken = new();
    private readonly ContentErrors errors;

    private TreeBuilder(ContentErrors errors) => this.errors = errors;

    public static List<SceneObject> Build(IReadOnlyList<ObjectSpec> roots, ContentErrors errors)
    {
        var builder = new TreeBuilder(errors);
        var made = new List<SceneObject>(roots.Count);
        foreach (var spec in roots) made.Add(builder.Create(spec, null));
        builder.Bind(made);
        return made;
    }

    private SceneObject Create(ObjectSpec spec, SceneObject? parent)
    {
        SceneObject obj;
        if (spec.PrefabName != null)
        {
            if (spec.Template != null)
            {
                obj = ObjectCloner.Clone(spec.Template);
                instances.Add((obj, spec));
            }
            else
            {
                obj = new SceneObject(spec.Name ?? spec.PrefabName);
                broken.Add(obj);
            }
        }
        else
        {
            obj = new SceneObject(spec.Name ?? "");
        }
        if (parent != null) obj.Transform.SetParent(parent.Transform, worldPositionStays: false);
        if (spec.Name != null) obj.Name = spec.Name;
        if (spec.Tag != null) obj.Tag = spec.Tag;
        if (spec.Layer is int layer) obj.Layer = layer;
        if (spec.Static is bool isStatic) obj.IsStatic = isStatic;
        if (spec.Active is bool active) obj.SetActive(active);
        if (spec.Position is { } p) obj.Transform.LocalPosition = p;
        if (spec.Rotation is { } r) obj.Transform.LocalRotation = r;
        if (spec.Scale is { } s) obj.Transform.LocalScale = s;
        // A listed RectTransform takes the rect values; otherwise one is added first, before the widgets that need it.
        bool listsRect = RectLayout.RectTransformType != null && spec.Components.Exists(c => c.Type == RectLayout.RectTransformType);
        if (spec.Rect != null && !listsRect) RectLayout.Apply(obj, spec.Rect);
        foreach (var cs in spec.Components)
        {
            Component c;
            try
            {
                c = (Component)Activator.CreateInstance(cs.Type)!;
            }
            catch (TargetInvocationException e)
            {
                errors.Add(cs.Node, $"{cs.Type.Name} could not be made: {e.InnerException?.Message}");
                continue;
            }
            if (cs.Enabled is bool enabled) c.Enabled = enabled;
            obj.AddComponent(c);
            components.Add((c, cs));
        }
        if (spec.Rect != null && listsRect) RectLayout.Apply(obj, spec.Rect);
        foreach (var child in spec.Children) Create(child, obj);
        return obj;
    }

    private void Bind(List<SceneObject> roots)
    {
        var ctx = new BindContext(roots, errors, broken);
        foreach (var (c, spec) in components)
        {
            ctx.Self = c.SceneObject;
            foreach (var (field, plan) in spec.Fields)
                if (plan.TryMake(ctx, out var value)) Set(c, field, value, spec.Node);
        }
        foreach (var (obj, spec) in instances)
        {
            foreach (var set in spec.Sets)
            {
                var target = FindSetTarget(obj, spec, set);
                if (target == null) continue;
                ctx.Self = target.SceneObject;
                if (set.Plan.TryMake(ctx, out var value)) Set(target, set.Field, value, set.Key);
            }
        }
    }

    private Component? FindSetTarget(SceneObject instance, ObjectSpec spec, SetSpec set)
    {
        var holder = set.ChildPath == null ? instance.Transform : instance.Transform.Find(set.ChildPath);
        if (holder == null)
        {
            errors.Add(set.Key, $"set '{set.Key.Value}': prefab '{spec.PrefabName}' has no object '{set.ChildPath}' under its root");
            return null;
        }
        var c = BindContext.NthComponent(holder.SceneObject, set.Type, set.Index, out _);
        if (c == null)
        {
            var where = set.ChildPath == null ? "its root" : $"'{set.ChildPath}'";
            errors.Add(set.Key, $"set '{set.Key.Value}': prefab '{spec.PrefabName}' has no {set.Type.Name}{(set.Index > 0 ? $"[{set.Index}]" : "")} on {where}");
        }
        return c;
    }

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
