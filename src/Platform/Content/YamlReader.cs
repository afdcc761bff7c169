/*
 * Turns YAML text into a tree of nodes by recursive descent over the parser's event stream. Read
 * opens the stream and document, then hands over to ReadNode, which calls itself for list items,
 * map keys and map values. Both share one anchor table and one last-position mark for the length
 * of a call. Problems go to the error collector instead of being thrown for YAML faults, so a null
 * result can mean either an empty stream or a reported syntax error.
 */
using YamlDotNet.Core;
using YamlDotNet.Core.Events;

namespace Terminus.Platform.Content;

/// <summary>
/// Reads one YAML document into <see cref="ContentNode"/>s through the parser's events, so every node
/// keeps its line and column. Anchors and aliases work; a syntax error becomes one error at its mark.
/// </summary>
internal static class YamlReader
{
    public static ContentNode? Read(string text, ContentErrors errors)
    {
        var anchors = new Dictionary<string, ContentNode>(StringComparer.Ordinal);
        var parser = new Parser(new StringReader(text));
        Mark last = Mark.Empty;
        try
        {
            parser.Consume<StreamStart>();
            if (parser.Accept<StreamEnd>(out _)) return null;
            parser.Consume<DocumentStart>();
            if (parser.Accept<DocumentEnd>(out _)) return null;
            var root = ReadNode(parser, anchors, errors, ref last);
            parser.Consume<DocumentEnd>();
            // The first document's root is still returned after this error, so a non-null result
            // does not prove the text was accepted.
            if (!parser.Accept<StreamEnd>(out _))
                errors.Add((int)parser.Current!.Start.Line, (int)parser.Current.Start.Column, "a content file holds one YAML document; remove the second '---'");
            return root;
        }
        catch (YamlException e)
        {
            errors.Add((int)e.Start.Line, (int)e.Start.Column, "YAML syntax: " + e.Message);
            return null;
        }
        catch (InvalidOperationException)
        {
            // The scanner throws this on some unterminated flow lists; point at where reading stopped.
            errors.Add((int)last.Line, (int)last.Column, "YAML syntax: unfinished list or map after this point (a missing ']' or '}'?)");
            return null;
        }
    }

    private static ContentNode ReadNode(IParser parser, Dictionary<string, ContentNode> anchors, ContentErrors errors, ref Mark last)
    {
        var start = parser.Current!.Start;
        // Passed by ref so the position survives an exception thrown deep in the recursion; Read
        // reports it when the exception carries no mark.
        last = start;
        int line = (int)start.Line, column = (int)start.Column;
        ContentNode node;
        AnchorName anchor;
        if (parser.TryConsume<AnchorAlias>(out var alias))
        {
            // An alias yields the node stored for its anchor, so its line and column are those of
            // the anchored value, not of the alias.
            if (anchors.TryGetValue(alias.Value.Value, out var target)) return target;
            errors.Add(line, column, $"unknown anchor '*{alias.Value.Value}'");
            // An empty scalar stands in so that reading continues and later errors are reported
            // too.
            return ContentNode.Scalar("", plain: true, line, column);
        }
        if (parser.TryConsume<Scalar>(out var scalar))
        {
            anchor = scalar.Anchor;
            // The plain flag separates 5 from "5", whose text is the same.
            node = ContentNode.Scalar(scalar.Value, scalar.Style == ScalarStyle.Plain, line, column);
        }
        else if (parser.TryConsume<SequenceStart>(out var seq))
        {
            anchor = seq.Anchor;
            var items = new List<ContentNode>();
            while (!parser.TryConsume<SequenceEnd>(out _)) items.Add(ReadNode(parser, anchors, errors, ref last));
            node = ContentNode.List(items, line, column);
        }
        else
        {
            var map = parser.Consume<MappingStart>();
            anchor = map.Anchor;
            var pairs = new List<KeyValuePair<ContentNode, ContentNode>>();
            while (!parser.TryConsume<MappingEnd>(out _))
            {
                var key = ReadNode(parser, anchors, errors, ref last);
                var value = ReadNode(parser, anchors, errors, ref last);
                // Repeated keys are kept here as separate pairs, in file order.
                pairs.Add(new(key, value));
            }
            node = ContentNode.Map(pairs, line, column);
        }
        // Registered only after the children are read, so an alias inside its own anchored node
        // cannot form a cycle. A reused name replaces the earlier node for later aliases only.
        if (!anchor.IsEmpty) anchors[anchor.Value] = node;
        return node;
    }
}
