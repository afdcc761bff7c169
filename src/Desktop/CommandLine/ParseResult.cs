using Terminus.Platform.Core;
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

    // The message quotes what was typed: control characters in it are escaped before it reaches the terminal.
    public static ParseResult Failure(string error) => new(null, Printable.Line(error));
}
