namespace Terminus.Platform.Content;

/// <summary>A problem in a content file, at a line and column (1-based; 0 when it concerns the whole file).</summary>
public sealed record ContentError(string File, int Line, int Column, string Message)
{
    public override string ToString() => Line > 0 ? $"{File}:{Line}:{Column}: {Message}" : $"{File}: {Message}";
}
