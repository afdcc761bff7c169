using Terminus.Platform.Core;
using Terminus.Platform.Storage;

namespace Terminus.Tests.Support;

/// <summary>A headless host for one test: its own clock, seed and profile; frames are stepped, never waited for.</summary>
public sealed class TestGame : IDisposable
{
    public const float Frame = 1f / 60f;

    public TestGame(int seed = 1, IProfileStore? profile = null)
    {
        Host = new GameHost(new HostOptions { Seed = seed, Profile = profile ?? new MemoryProfileStore(), Background = Background });
    }

    /// <summary>Background loads run on the test's thread at the start of the next frame; hold it to look at a load in progress.</summary>
    public FrameScheduler Background { get; } = new();

    public GameHost Host { get; }

    public Scene Scene => Host.Scene;

    public Log Log => Host.Log;

    /// <summary>Registers a scene built by <paramref name="build"/> and starts it.</summary>
    public Scene Start(string name, Action<Scene> build)
    {
        Host.Scenes.Register(name, build);
        Assert.True(Host.Start(name));
        return Host.Scene;
    }

    /// <summary>Starts an empty scene named "test".</summary>
    public Scene StartEmpty() => Start("test", _ => { });

    public void Step(int frames = 1, float dt = Frame)
    {
        for (int i = 0; i < frames; i++) Host.Step(dt);
    }

    /// <summary>Steps frames until <paramref name="done"/> holds, at most <paramref name="maxFrames"/>; says whether it came to hold.</summary>
    public bool StepUntil(Func<bool> done, int maxFrames = 600, float dt = Frame)
    {
        for (int i = 0; i < maxFrames && !done(); i++) Host.Step(dt);
        return done();
    }

    /// <summary>Steps frames until <paramref name="scene"/> runs (a background load takes a frame or two).</summary>
    public bool StepUntilScene(string scene, int maxFrames = 600) => StepUntil(() => Host.Scenes.ActiveName == scene, maxFrames);

    /// <summary>Steps until <paramref name="seconds"/> of real time have passed.</summary>
    public void Run(float seconds, float dt = Frame)
    {
        int frames = (int)MathF.Ceiling(seconds / dt - 1e-4f);
        Step(frames, dt);
    }

    public void Dispose() => Host.Dispose();
}
