using Terminus.Platform.Audio;
using Terminus.Platform.Content;
using Terminus.Platform.Input;
using Terminus.Platform.Rendering;
using Terminus.Platform.Services;
using Terminus.Platform.Storage;
using Terminus.Platform.UI;

namespace Terminus.Platform.Core;

/// <summary>
/// Owns the services of one running game and steps its frames. The desktop drives it from the window
/// loop, the headless runner at a fixed rate, tests one frame at a time.
/// </summary>
public sealed class GameHost : IDisposable
{
    private float physicsAccumulator;
    private bool quitting;
    private volatile bool quitFlag;

    public GameHost(HostOptions? options = null)
    {
        options ??= new HostOptions();
        Time = new GameTime();
        Log = options.Log ?? new Log(() => Time.TimeAsDouble);
        Random = new Rng(options.Seed);
        Profile = options.Profile ?? new MemoryProfileStore();
        Settings = options.Settings ?? new GameSettings();
        App = options.App ?? new HeadlessApplication(Log);
        Ads = options.Ads ?? new HeadlessAdService(Log);
        Reviews = options.Reviews ?? new HeadlessReviewService();
        ShareSheet = options.ShareSheet ?? new HeadlessShareSheet();
        Assets = options.Assets ?? new AssetRegistry();
        Input = new InputState(Log);
        InputSource = options.InputSource;
        Screen = new ScreenInfo();
        Quality = new QualitySettings();
        Audio = new AudioSystem(Log, options.AudioBackend);
        Ui = new UiSystem(this);
        Renderer = options.Renderer;
        CollectOnSceneSwitch = options.CollectOnSceneSwitch;
        Background = options.Background ?? TaskScheduler.Default;
        Scenes = new SceneManager(this);
        Scenes.Boot();
    }

    public GameTime Time { get; }

    public Log Log { get; }

    public Rng Random { get; }

    public IProfileStore Profile { get; }

    public GameSettings Settings { get; }

    public IApplication App { get; }

    public IAdService Ads { get; }

    public IReviewService Reviews { get; }

    public IShareSheet ShareSheet { get; }

    public AssetRegistry Assets { get; }

    public InputState Input { get; }

    public IInputSource? InputSource { get; set; }

    public ScreenInfo Screen { get; }

    public QualitySettings Quality { get; }

    public AudioSystem Audio { get; }

    public UiSystem Ui { get; }

    /// <summary>Draws the active scene at step 9 of a frame; null when headless.</summary>
    public IFrameRenderer? Renderer { get; set; }

    public SceneManager Scenes { get; }

    /// <summary>Where background loads are prepared: the thread pool, or a <see cref="FrameScheduler"/> that runs them at the next frame.</summary>
    public TaskScheduler Background { get; }

    public Scene Scene => Scenes.Active;

    /// <summary>Exceptions thrown by components (logged; the frame went on).</summary>
    public int ExceptionCount { get; internal set; }

    /// <summary>Set when the game asked to quit; the window or runner stops after this frame.</summary>
    public bool QuitRequested => quitFlag || App.QuitRequested;

    /// <summary>Raised after a new scene became active, before its objects are built.</summary>
    public event Action<Scene>? SceneSwitched;

    internal void OnSceneSwitched(Scene scene) => SceneSwitched?.Invoke(scene);

    /// <summary>See <see cref="HostOptions.CollectOnSceneSwitch"/>.</summary>
    public bool CollectOnSceneSwitch { get; }

    /// <summary>Loads the first scene at once (no frame needed).</summary>
    public bool Start(string sceneName)
    {
        if (!Scenes.LoadScene(sceneName)) return false;
        Scenes.ApplyPending();
        return true;
    }

    /// <summary>Runs one frame that took <paramref name="realDeltaSeconds"/> of real time.</summary>
    public void Step(float realDeltaSeconds)
    {
        // 0. Background work that runs on the game's thread.
        if (Background is FrameScheduler frameWork) frameWork.RunPending();

        // 1. Input.
        Input.BeginFrame();
        InputSource?.Sample(Input, realDeltaSeconds);
        Input.EndSample(realDeltaSeconds);

        // 2. Time.
        Time.Advance(realDeltaSeconds);
        var scene = Scenes.Active;

        // 3. First frames.
        scene.RunFirstFrames();

        // 4. Physics at a fixed step; none while time stands still.
        float fixedDt = Time.FixedDeltaTime;
        physicsAccumulator += Time.DeltaTime;
        if (scene.HasPhysics) scene.Physics.BeforeSteps(); // interpolated bodies back at their simulated pose
        int steps = 0;
        while (physicsAccumulator >= fixedDt - 1e-6f && steps < Time.MaxPhysicsStepsPerFrame)
        {
            physicsAccumulator -= fixedDt;
            steps++;
            Time.InPhysicsStep = true;
            try
            {
                scene.RunPhysicsStep();
                if (scene.HasPhysics) scene.Physics.Step(fixedDt);
            }
            finally
            {
                Time.InPhysicsStep = false;
            }
        }
        if (steps == Time.MaxPhysicsStepsPerFrame && physicsAccumulator > fixedDt) physicsAccumulator = 0f;
        if (physicsAccumulator < 0f) physicsAccumulator = 0f;
        Time.PhysicsAlpha = Math.Clamp(physicsAccumulator / fixedDt, 0f, 1f);
        if (scene.HasPhysics) scene.Physics.AfterSteps(Time.PhysicsAlpha); // and drawn between the last two steps

        // 5. Pointer events on the UI.
        Ui.ProcessPointers(scene);

        // 6. Every frame.
        scene.RunFrame();

        // 7. Routines whose wait is over.
        scene.Routines.ResumeFrame();

        // 8. Late frame (cameras that follow things).
        scene.RunLateFrame();

        // 9. Rendering and sound. A scene that is replaced at the end of this frame is not drawn: nobody
        // would see it (a level scene reloading itself on its first frame), and the screen keeps the last picture.
        if (Renderer != null && !Scenes.ReplacesAtEndOfFrame)
        {
            try { Renderer.Render(scene); }
            catch (Exception e) { Log.Exception(e, "Renderer"); ExceptionCount++; }
        }
        Audio.Update(scene);

        // 10. End of frame.
        scene.RunEndOfFrame();
        Scenes.ApplyPending();
        Profile.CommitFrame();
    }

    /// <summary>True between <see cref="Pause"/>(true) and <see cref="Pause"/>(false): the application is in the background.</summary>
    public bool AppPaused { get; private set; }

    /// <summary>The application goes to the background or comes back.</summary>
    public void Pause(bool paused)
    {
        AppPaused = paused;
        Scenes.Active.NotifyAppPause(paused);
    }

    /// <summary>Asks the game to stop after this frame (a player's quit); safe from any thread.</summary>
    public void RequestQuit() => quitFlag = true;

    /// <summary>Quits the way a player's quit does: the quit moments run, the profile is saved.</summary>
    public void Shutdown()
    {
        if (quitting) return;
        quitting = true;
        Scenes.Active.NotifyAppQuit();
        Scenes.Active.Unload();
        Audio.Dispose();
        Profile.Save();
    }

    public void Dispose()
    {
        Shutdown();
        Profile.Dispose();
    }
}

/// <summary>What a host is made with; everything has a headless default.</summary>
public sealed class HostOptions
{
    public int Seed { get; set; } = 1;

    public Log? Log { get; set; }

    public IProfileStore? Profile { get; set; }

    public GameSettings? Settings { get; set; }

    public IApplication? App { get; set; }

    public IAdService? Ads { get; set; }

    public IReviewService? Reviews { get; set; }

    public IShareSheet? ShareSheet { get; set; }

    public AssetRegistry? Assets { get; set; }

    public IInputSource? InputSource { get; set; }

    public IAudioBackend? AudioBackend { get; set; }

    public IFrameRenderer? Renderer { get; set; }

    /// <summary>Where background loads are prepared; null: the thread pool.</summary>
    public TaskScheduler? Background { get; set; }

    /// <summary>
    /// A full collection at each scene switch, between the old scene's unload and the new one's build, so
    /// the process never holds both. The game sets it; tests, with many hosts in one process, leave it off.
    /// </summary>
    public bool CollectOnSceneSwitch { get; set; }
}
