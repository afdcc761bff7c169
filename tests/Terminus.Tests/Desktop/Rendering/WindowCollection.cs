namespace Terminus.Tests.Desktop.Rendering;

/// <summary>Tests that open a raylib window: one at a time, and never beside the other collections (raylib has one window per process).</summary>
[CollectionDefinition("Window", DisableParallelization = true)]
public sealed class WindowCollection
{
}
