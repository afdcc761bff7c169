namespace Terminus.Desktop.CommandLine;

/// <summary>Parsed options, or the reason the command line was refused.</summary>
public sealed class ParseResult
{
    private ParseResult(CommandLineOptions? options, string error)
    {
        Options = options;
        Error = error;
    }

    public CommandLineOptions? Options { get; }

    /// <summary>"" when the command line was good.</summary>
    public string Error { get; }

    public bool Ok => Options != null;

    public static ParseResult Success(CommandLineOptions options) => new(options, "");

    public static ParseResult Failure(string error) => new(null, error);
}
