using System.Diagnostics;
using Raylib_cs;
using Terminus.Desktop.Rendering;
using Terminus.Platform.Core;
using Terminus.Platform.Rendering;

namespace Terminus.Desktop.Window;

/// <summary>
/// Runs a started game in a raylib window: 1280×720 by default, resizable, at the player's frame-rate
/// cap (<see cref="FramePacing"/>; benchmarks at their own rate). F11 switches full screen (a borderless window over the whole monitor) and F12 writes a
/// screenshot into the pictures folder. A resolution the game asks for resizes the window; it goes
/// full screen only when the player chose that (on the command line or with F11). With
/// <see cref="WindowOptions.PauseOnFocusLoss"/> the game is paused while another window has the focus.
/// </summary>
public static class WindowRunner
{
    public const int ExitOk = 0;
    public const int ExitNoDisplay = 3;
    public const int ExitWindowFailed = 4;
    public const int ExitScreenshotFailed = 5;

    // Past this the window is measured against the screen before it is shown.
    private const int LargestCommonWidth = 1920;
    private const int LargestCommonHeight = 1080;

    /// <summary>Frames to wait for a requested screenshot before giving up.</summary>
    private const int ScreenshotPatience = 30;

    /// <summary>True when a window can open here (on Linux raylib needs an X display, and crashes the process without one).</summary>
    public static bool HasDisplay(Func<string, string?>? env = null)
    {
        env ??= System.Environment.GetEnvironmentVariable;
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsFreeBSD()) return true;
        return !string.IsNullOrEmpty(env("DISPLAY"));
    }

    /// <summary>Opens the window, runs the game until it quits or the window closes, then shuts the game down. Returns an exit code.</summary>
    public static int Run(GameHost host, WindowOptions options)
    {
        ArgumentNullException.ThrowIfNull(host);
        ArgumentNullException.ThrowIfNull(options);
        var log = host.Log;
        if (!HasDisplay())
        {
            log.Error("No display: DISPLAY is not set, so the window cannot open. Run under a desktop session or xvfb-run, or use --headless.");
            return ExitNoDisplay;
        }

        int wantedWidth = Math.Clamp(options.Width, 320, 16384);
        int wantedHeight = Math.Clamp(options.Height, 200, 16384);
        // The screen's size is known only once a window is open: a size past the common screens opens
        // hidden at the default size first, so no window (and no framebuffer) larger than the screen is made.
        bool measureFirst = wantedWidth > LargestCommonWidth || wantedHeight > LargestCommonHeight;
        int width = measureFirst ? new WindowOptions().Width : wantedWidth;
        int height = measureFirst ? new WindowOptions().Height : wantedHeight;
        bool msaa = options.Multisample ?? host.Quality.Level >= QualitySettings.High;
        var flags = ConfigFlags.ResizableWindow;
        // The refresh rate is known only once the window is open; vsync is asked for from the start.
        var target = FramePacing.Target(options, host.Screen.FrameCap, 0);
        if (target.VSync) flags |= ConfigFlags.VSyncHint;
        if (msaa) flags |= ConfigFlags.Msaa4xHint;
        if (options.Hidden || measureFirst) flags |= ConfigFlags.HiddenWindow;
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.SetConfigFlags(flags);
        Raylib.InitWindow(width, height, options.Title);
        if (!Raylib.IsWindowReady())
        {
            // A display still closing the window before this one (tests open several in a row) can refuse
            // the next; it gets a moment and one more try.
            log.Warn("The window did not open at the first try; trying again.");
            Thread.Sleep(300);
            Raylib.InitWindow(width, height, options.Title);
        }
        if (!Raylib.IsWindowReady())
        {
            log.Error("The window could not be opened (no OpenGL 3.3 driver?).");
            return ExitWindowFailed;
        }
        FitToScreen(log, wantedWidth, wantedHeight);
        if (measureFirst && !options.Hidden) Raylib.ClearWindowState(ConfigFlags.HiddenWindow);
        // Escape belongs to the game (its pause menu), not to raylib's close shortcut.
        Raylib.SetExitKey(KeyboardKey.Null);
        Raylib.SetWindowMinSize(320, 200);
        host.Screen.DisplayModes = new RaylibDisplayModes();

        RaylibRenderer? renderer = null;
        ResolutionRequest? pending = null;
        void OnRequest(ResolutionRequest r) => pending = r;
        bool? fullScreenWish = null;
        void OnFullScreen(bool on) => fullScreenWish = on;
        int code = ExitOk;
        try
        {
            renderer = new RaylibRenderer(host);
            host.Renderer = renderer;
            InstallDevices(host);
            host.Screen.ResolutionRequested += OnRequest;
            host.Screen.FullScreenRequested += OnFullScreen;
            if (options.FullScreen) SetFullScreen(true);
            ReportSize(host);

            code = Loop(host, renderer, options, () =>
            {
                var r = pending;
                pending = null;
                return r;
            }, () =>
            {
                var f = fullScreenWish;
                fullScreenWish = null;
                return f;
            });
        }
        catch (Exception e)
        {
            log.Exception(e, "Window");
            code = ExitWindowFailed;
        }
        finally
        {
            host.Screen.ResolutionRequested -= OnRequest;
            host.Screen.FullScreenRequested -= OnFullScreen;
            try { host.Shutdown(); }
            catch (Exception e) { log.Exception(e, "Shutdown"); }
            if (ReferenceEquals(host.Renderer, renderer)) host.Renderer = null;
            renderer?.Dispose();
            Raylib.CloseWindow();
        }
        return code;
    }

    private static int Loop(GameHost host, RaylibRenderer renderer, WindowOptions options, Func<ResolutionRequest?> takeRequest, Func<bool?> takeFullScreen)
    {
        FrameTarget? applied = null;
        var log = host.Log;
        var clock = new Stopwatch();
        double elapsed = 0;
        long frame = 0;
        int waitingForShot = -1;
        ResolutionRequest? deferred = null;
        var focus = options.PauseOnFocusLoss ? new FocusPause(host) : null;
        while (!Raylib.WindowShouldClose() && !host.QuitRequested)
        {
            var target = FramePacing.Target(options, host.Screen.FrameCap, Raylib.GetMonitorRefreshRate(Raylib.GetCurrentMonitor()));
            if (target != applied)
            {
                ApplyTarget(target);
                applied = target;
            }
            if (Raylib.IsKeyPressed(KeyboardKey.F11)) SetFullScreen(!IsFullScreen());
            if (takeFullScreen() is { } wish) SetFullScreen(wish);
            if (Raylib.IsKeyPressed(KeyboardKey.F12))
            {
                var folder = PicturesFolder.ForCurrentUser();
                renderer.RequestScreenshot(PicturesFolder.NewFile(folder, host.App.Now));
            }
            // A size asked for while the player has the whole screen waits until they leave it.
            if (takeRequest() is { } r) deferred = r;
            if (deferred is { } d && !IsFullScreen())
            {
                ApplyRequest(d);
                deferred = null;
            }
            ReportSize(host);
            focus?.Sample(Raylib.IsWindowFocused());

            float dt = options.FixedStep > 0f ? options.FixedStep : Raylib.GetFrameTime();
            clock.Restart();
            host.Step(dt);
            double stepMs = clock.Elapsed.TotalMilliseconds;
            frame++;
            elapsed += dt;
            options.OnFrame?.Invoke(new FrameInfo(frame, dt, stepMs, renderer));

            if (options.ScreenshotPath != null)
            {
                if (waitingForShot < 0 && (options.Frames > 0 ? frame >= options.Frames : elapsed >= options.Seconds))
                {
                    renderer.RequestScreenshot(options.ScreenshotPath);
                    waitingForShot = 0;
                }
                else if (waitingForShot >= 0)
                {
                    if (renderer.LastScreenshot == options.ScreenshotPath) return ExitOk;
                    if (++waitingForShot > ScreenshotPatience)
                    {
                        log.Error($"The screenshot {options.ScreenshotPath} could not be written.");
                        return ExitScreenshotFailed;
                    }
                    // The request is used up by the frame that tried; ask again until one succeeds.
                    renderer.RequestScreenshot(options.ScreenshotPath);
                }
            }
            else if (options.Frames > 0 ? frame >= options.Frames : options.Seconds > 0f && elapsed >= options.Seconds)
            {
                return ExitOk;
            }
        }
        return ExitOk;
    }

    private static void ApplyTarget(FrameTarget target)
    {
        if (target.VSync) Raylib.SetWindowState(ConfigFlags.VSyncHint);
        else Raylib.ClearWindowState(ConfigFlags.VSyncHint);
        Raylib.SetTargetFPS(target.Fps);
    }

    // The player's full screen is a borderless window over the monitor: the desktop's resolution stays.
    private static bool IsFullScreen() => Raylib.IsWindowState(ConfigFlags.BorderlessWindowMode) || Raylib.IsWindowFullscreen();

    private static void SetFullScreen(bool on)
    {
        if (on == IsFullScreen()) return;
        if (Raylib.IsWindowFullscreen()) Raylib.ToggleFullscreen();
        else Raylib.ToggleBorderlessWindowed();
    }

    /// <summary>Sizes the window to what was asked, no larger than its monitor.</summary>
    private static void FitToScreen(Log log, int wantedWidth, int wantedHeight)
    {
        int monitor = Raylib.GetCurrentMonitor();
        int mw = Raylib.GetMonitorWidth(monitor), mh = Raylib.GetMonitorHeight(monitor);
        int w = wantedWidth, h = wantedHeight;
        if (mw > 0 && mh > 0 && (w > mw || h > mh))
        {
            w = Math.Min(w, mw);
            h = Math.Min(h, mh);
            log.Info($"Window size {wantedWidth}×{wantedHeight} is larger than the screen ({mw}×{mh}); the window opens at {w}×{h}.");
        }
        if (w == Raylib.GetScreenWidth() && h == Raylib.GetScreenHeight()) return;
        Raylib.SetWindowSize(w, h);
        if (mw > 0 && mh > 0) Raylib.SetWindowPosition((mw - w) / 2, (mh - h) / 2);
    }

    private static void ApplyRequest(ResolutionRequest r)
    {
        // The game's wish for full screen is not enough to take over the screen; only the window size follows.
        int monitor = Raylib.GetCurrentMonitor();
        int mw = Raylib.GetMonitorWidth(monitor), mh = Raylib.GetMonitorHeight(monitor);
        int w = r.Width, h = r.Height;
        if (mw > 0 && mh > 0)
        {
            w = Math.Min(w, mw);
            h = Math.Min(h, mh);
        }
        Raylib.SetWindowSize(w, h);
    }

    private static void ReportSize(GameHost host)
    {
        int w = Raylib.GetScreenWidth(), h = Raylib.GetScreenHeight();
        float dpi = 96f * Raylib.GetWindowScaleDPI().X;
        host.Screen.UpdateSize(w, h, IsFullScreen(), dpi);
    }

    // The window's keyboard, mouse, touches and gamepad, unless the caller gave the host its own input
    // (a scripted test, a replay). Sound is the host's from its creation (HostOptions.AudioBackend).
    private static void InstallDevices(GameHost host) => host.InputSource ??= new Input.RaylibInputSource();
}
