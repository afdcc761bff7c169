namespace Terminus.Platform.Content;

internal enum ContentNodeKind
{
    Scalar,
    List,
    Map,
}

/// <summary>
/// One node of a content file as read from YAML, with the line and column it started at. The loader
/// works on these rather than on the YAML library's types, which stay inside <see cref="YamlReader"/>.
/// </summary>
internal sealed class ContentNode
{
    private static readonly List<ContentNode> NoItems = new();
    private static readonly List<KeyValuePair<ContentNode, ContentNode>> NoPairs = new();

    private ContentNode(ContentNodeKind kind, int line, int column)
    {
        Kind = kind;
        Line = line;
        Column = column;
    }

    public ContentNodeKind Kind { get; }

    public int Line { get; }

    public int Column { get; }

    /// <summary>The text of a scalar ("" for lists and maps).</summary>
    public string Value { get; private init; } = "";

    /// <summary>A scalar written without quotes (only those can mean null, a number or a boolean in YAML's eyes).</summary>
    public bool Plain { get; private init; }

    public List<ContentNode> Items { get; private init; } = NoItems;

    public List<KeyValuePair<ContentNode, ContentNode>> Pairs { get; private init; } = NoPairs;

    public bool IsScalar => Kind == ContentNodeKind.Scalar;

    public bool IsList => Kind == ContentNodeKind.List;

    public bool IsMap => Kind == ContentNodeKind.Map;

    /// <summary>A plain <c>~</c>, <c>null</c> or nothing at all.</summary>
    public bool IsNull => Kind == ContentNodeKind.Scalar && Plain && (Value.Length == 0 || Value == "~" || Value == "null" || Value == "Null" || Value == "NULL");

    public static ContentNode Scalar(string value, bool plain, int line, int column) =>
        new(ContentNodeKind.Scalar, line, column) { Value = value, Plain = plain };

    public static ContentNode List(List<ContentNode> items, int line, int column) =>
        new(ContentNodeKind.List, line, column) { Items = items };

    public static ContentNode Map(List<KeyValuePair<ContentNode, ContentNode>> pairs, int line, int column) =>
        new(ContentNodeKind.Map, line, column) { Pairs = pairs };

    public string Describe() => Kind switch
    {
        ContentNodeKind.List => "a list",
        ContentNodeKind.Map => "a map",
        _ => IsNull ? "nothing" : $"'{Value}'",
    };
}
