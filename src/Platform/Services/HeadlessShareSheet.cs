namespace Terminus.Platform.Services;

/// <summary>The share sheet of tests and headless runs: the texts are kept, nothing leaves the process.</summary>
public sealed class HeadlessShareSheet : IShareSheet
{
    private readonly List<string> shared = new();

    public IReadOnlyList<string> Shared => shared;

    public void Share(string text) => shared.Add(text);
}
