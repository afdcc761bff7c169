namespace Terminus.Platform.Content;

/// <summary>Collects the errors of one file, so loading can report all of them at once.</summary>
internal sealed class ContentErrors(string file)
{
    private readonly List<ContentError> list = new();

    public string File { get; } = file;

    public int Count => list.Count;

    public IReadOnlyList<ContentError> List => list;

    public void Add(int line, int column, string message) => list.Add(new ContentError(File, line, column, message));

    public void Add(ContentNode node, string message) => Add(node.Line, node.Column, message);

    public void AddRange(IEnumerable<ContentError> errors) => list.AddRange(errors);
}
