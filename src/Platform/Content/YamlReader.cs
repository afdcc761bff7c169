using System.Text;
using YamlDotNet.Core;
using YamlDotNet.Core.Events;

namespace Terminus.Platform.Content;

/// <summary>
/// Reads one YAML document into <see cref="ContentNode"/>s through the parser's events, so every node
/// keeps its line and column. Anchors and aliases work; a syntax error becomes one error at its mark.
/// A file is taken on trust from nobody: it must be UTF-8, may nest maps and lists at most
/// <see cref="MaxDepth"/> deep, and its aliases may stand for at most <see cref="MaxAliasNodes"/> nodes.
/// </summary>
internal static class YamlReader
{
    /// <summary>How deep maps and lists may nest (an object's children take two levels: the list and the object).</summary>
    public const int MaxDepth = 256;

    /// <summary>The nodes of the largest shipped scene (Menu), counted when the alias limit was set.</summary>
    public const int LargestShippedScene = 1_916;

    /// <summary>
    /// How many nodes the aliases of one file may stand for, each counted as a copy of all it names:
    /// ten times the largest shipped scene. A few aliases naming each other grow a file a
    /// thousandfold per kilobyte, so what they expand to is counted before anything is built.
    /// </summary>
    public const int MaxAliasNodes = 10 * LargestShippedScene;

    private static readonly UTF8Encoding StrictUtf8 = new(encoderShouldEmitUTF8Identifier: false, throwOnInvalidBytes: true);

    /// <summary>Decodes a file's bytes as UTF-8 (a byte order mark is skipped) and reads it; a byte that is not UTF-8 is an error at its line.</summary>
    public static ContentNode? Read(byte[] bytes, ContentErrors errors)
    {
        int start = bytes.Length >= 3 && bytes[0] == 0xEF && bytes[1] == 0xBB && bytes[2] == 0xBF ? 3 : 0;
        string text;
        try
        {
            text = StrictUtf8.GetString(bytes, start, bytes.Length - start);
        }
        catch (DecoderFallbackException)
        {
            var (line, column, offset) = FirstInvalidByte(bytes, start);
            errors.Add(line, column, $"the file is not UTF-8: byte 0x{bytes[offset]:X2} at offset {offset} is not part of a UTF-8 character (save the file as UTF-8)");
            return null;
        }
        return Read(text, errors);
    }

    public static ContentNode? Read(string text, ContentErrors errors)
    {
        var state = new State(errors);
        var parser = new Parser(new StringReader(text));
        try
        {
            parser.Consume<StreamStart>();
            if (parser.Accept<StreamEnd>(out _)) return null;
            parser.Consume<DocumentStart>();
            if (parser.Accept<DocumentEnd>(out _)) return null;
            var root = ReadNode(parser, state, depth: 0, out _);
            parser.Consume<DocumentEnd>();
            if (!parser.Accept<StreamEnd>(out _))
                errors.Add((int)parser.Current!.Start.Line, (int)parser.Current.Start.Column, "a content file holds one YAML document; remove the second '---'");
            return root;
        }
        catch (Refused)
        {
            return null;
        }
        catch (YamlException e)
        {
            errors.Add((int)e.Start.Line, (int)e.Start.Column, "YAML syntax: " + e.Message);
            return null;
        }
        catch (InvalidOperationException)
        {
            // The scanner throws this on some unterminated flow lists; point at where reading stopped.
            errors.Add((int)state.Last.Line, (int)state.Last.Column, "YAML syntax: unfinished list or map after this point (a missing ']' or '}'?)");
            return null;
        }
    }

    private static ContentNode ReadNode(IParser parser, State state, int depth, out int size)
    {
        var start = parser.Current!.Start;
        state.Last = start;
        int line = (int)start.Line, column = (int)start.Column;
        ContentNode node;
        AnchorName anchor;
        if (parser.TryConsume<AnchorAlias>(out var alias))
        {
            if (state.Anchors.TryGetValue(alias.Value.Value, out var target))
            {
                size = target.Size;
                state.CountAlias(alias.Value.Value, size, line, column);
                return target.Node;
            }
            state.Errors.Add(line, column, $"unknown anchor '*{alias.Value.Value}'");
            size = 1;
            return ContentNode.Scalar("", plain: true, line, column);
        }
        size = 1;
        if (parser.TryConsume<Scalar>(out var scalar))
        {
            anchor = scalar.Anchor;
            node = ContentNode.Scalar(scalar.Value, scalar.Style == ScalarStyle.Plain, line, column);
        }
        else if (parser.Accept<SequenceStart>(out _) || parser.Accept<MappingStart>(out _))
        {
            if (depth >= MaxDepth)
            {
                state.Errors.Add(line, column, $"lists and maps nest deeper than {MaxDepth} levels here; content files nest at most {MaxDepth}");
                throw new Refused();
            }
            if (parser.TryConsume<SequenceStart>(out var seq))
            {
                anchor = seq.Anchor;
                var items = new List<ContentNode>();
                while (!parser.TryConsume<SequenceEnd>(out _))
                {
                    items.Add(ReadNode(parser, state, depth + 1, out int itemSize));
                    size += itemSize;
                }
                node = ContentNode.List(items, line, column);
            }
            else
            {
                var map = parser.Consume<MappingStart>();
                anchor = map.Anchor;
                var pairs = new List<KeyValuePair<ContentNode, ContentNode>>();
                while (!parser.TryConsume<MappingEnd>(out _))
                {
                    var key = ReadNode(parser, state, depth + 1, out int keySize);
                    var value = ReadNode(parser, state, depth + 1, out int valueSize);
                    size += keySize + valueSize;
                    pairs.Add(new(key, value));
                }
                node = ContentNode.Map(pairs, line, column);
            }
        }
        else
        {
            // Not a node: let the parser say what it found.
            parser.Consume<MappingStart>();
            throw new Refused();
        }
        if (!anchor.IsEmpty) state.Anchors[anchor.Value] = (node, size);
        return node;
    }

    private static (int Line, int Column, int Offset) FirstInvalidByte(byte[] bytes, int start)
    {
        int line = 1, lineStart = start, i = start;
        while (i < bytes.Length)
        {
            byte b = bytes[i];
            int length = b < 0x80 ? 1 : b >= 0xC2 && b <= 0xDF ? 2 : b >= 0xE0 && b <= 0xEF ? 3 : b >= 0xF0 && b <= 0xF4 ? 4 : 0;
            if (length == 0 || i + length > bytes.Length || !IsValid(bytes.AsSpan(i, length))) break;
            if (b == '\n')
            {
                line++;
                lineStart = i + 1;
            }
            i += length;
        }
        if (i >= bytes.Length) i = bytes.Length - 1;
        int column = 1 + Encoding.UTF8.GetCharCount(bytes, lineStart, Math.Max(0, i - lineStart));
        return (line, column, i);
    }

    private static bool IsValid(ReadOnlySpan<byte> sequence)
    {
        try
        {
            StrictUtf8.GetCharCount(sequence);
            return true;
        }
        catch (DecoderFallbackException)
        {
            return false;
        }
    }

    private sealed class Refused : Exception;

    private sealed class State(ContentErrors errors)
    {
        private int aliasNodes;

        public ContentErrors Errors { get; } = errors;

        public Dictionary<string, (ContentNode Node, int Size)> Anchors { get; } = new(StringComparer.Ordinal);

        public Mark Last { get; set; } = Mark.Empty;

        public void CountAlias(string name, int nodes, int line, int column)
        {
            aliasNodes += nodes;
            if (aliasNodes <= MaxAliasNodes) return;
            Errors.Add(line, column, $"the alias '*{name}' takes the file's aliases past {MaxAliasNodes} nodes (each alias counts as a copy of all it names); write fewer copies");
            throw new Refused();
        }
    }
}
