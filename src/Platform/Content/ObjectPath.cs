using Terminus.Platform.Core;

namespace Terminus.Platform.Content;

/// <summary>
/// A path to an object of the same file, as written after '@': names from the file's root objects
/// separated by '/', or '.' (the object that carries the component) and './Child/Path' below it.
/// </summary>
internal sealed class ObjectPath
{
    private ObjectPath(string text, bool fromSelf, string[] segments)
    {
        Text = text;
        FromSelf = fromSelf;
        Segments = segments;
    }

    public string Text { get; }

    public bool FromSelf { get; }

    public string[] Segments { get; }

    public static ObjectPath? Parse(string text, out string? error)
    {
        error = null;
        if (text == ".") return new ObjectPath(text, true, Array.Empty<string>());
        bool fromSelf = text.StartsWith("./", StringComparison.Ordinal);
        var body = fromSelf ? text[2..] : text;
        var segments = body.Split('/');
        if (body.Length == 0 || segments.Any(s => s.Length == 0))
        {
            error = text.Length == 0 ? "the path after '@' is empty" : $"'{text}' has an empty name between '/'";
            return null;
        }
        return new ObjectPath(text, fromSelf, segments);
    }

    /// <summary>The object at this path; null with an error, or null without one when the path runs through an object that already failed.</summary>
    public SceneObject? Resolve(BindContext ctx, out string? error)
    {
        error = null;
        SceneObject? current = null;
        int i = 0;
        if (FromSelf)
        {
            current = ctx.Self;
        }
        else
        {
            current = ctx.Root(Segments[0]);
            if (current == null)
            {
                error = $"no object '{Segments[0]}' at the root of the file" + Hints.DidYouMean(Segments[0], ctx.Roots.Select(r => r.Name));
                return null;
            }
            i = 1;
        }
        for (; i < Segments.Length; i++)
        {
            if (ctx.Broken.Contains(current)) return null;
            Transform? next = null;
            foreach (var child in current.Transform.Children)
                if (child.Name == Segments[i]) { next = child; break; }
            if (next == null)
            {
                error = $"'{current.Name}' has no child '{Segments[i]}'" + Hints.DidYouMean(Segments[i], current.Transform.Children.Select(c => c.Name));
                return null;
            }
            current = next.SceneObject;
        }
        return current;
    }
}
