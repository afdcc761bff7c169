namespace Terminus.Platform.Content;

/// <summary>A content file was refused; <see cref="Errors"/> lists every problem found in it.</summary>
public sealed class ContentException : Exception
{
    public ContentException(IReadOnlyList<ContentError> errors)
        : base(Format(errors)) => Errors = errors;

    public IReadOnlyList<ContentError> Errors { get; }

    private static string Format(IReadOnlyList<ContentError> errors)
    {
        var head = errors.Count == 1 ? "1 error" : $"{errors.Count} errors";
        return head + ":\n  " + string.Join("\n  ", errors);
    }
}
