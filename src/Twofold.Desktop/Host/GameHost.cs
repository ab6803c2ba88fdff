/*
 * Runs the desktop game from one class: Run builds the content, runtime, window, renderers, panels
 * and sound, then Loop repeats frames until quitting, a stop signal, the window closing or the end
 * of an automated run. A frame reads the window and keys, feeds input, steps the game, draws the
 * scene, canvas and overlay, presents, and then paces itself. The fields paused, settingsOpen,
 * cardUp and swallowPress tie these phases together, because a panel clicked while drawing changes
 * what input the next frame lets through. Run fills most of the fields, so the private methods
 * rely on it having got that far.
 */
using System.Diagnostics;
using System.Numerics;
using Raylib_cs;
using Twofold.Desktop.Audio;
using Twofold.Desktop.Branding;
using Twofold.Desktop.Demo;
using Twofold.Desktop.Rendering;
using Twofold.Desktop.Text;
using Twofold.Engine;
using Twofold.Engine.Diagnostics;
using Twofold.Engine.Scenes;
using Twofold.Engine.Storage;
using Twofold.Game.Content;
using Twofold.Desktop.Platform;
using Twofold.Game.Flow;
using Twofold.Game.Platform;
using Twofold.Game.Presentation;
using Twofold.Game.Scenes;
using Twofold.Game.Simulation;
using Color = Raylib_cs.Color;

namespace Twofold.Desktop.Host;

/// <summary>
/// The desktop program: opens the window, runs the game's runtime once per frame at an even pace, draws the
/// scene and the host's own panels, feeds input and plays sound, until the window closes.
/// </summary>
internal sealed unsafe class GameHost
{
    /// <summary>
    /// These strings name the saved preferences. Changing one makes the host miss the value a
    /// player has already stored.
    /// </summary>
    public const string MutedKey = "muted";
    public const string VolumeKey = "volume";
    public const string ShakeKey = "shake";
    public const string FullscreenKey = "fullscreen";
    private const int VolumeStep = 10;
    /// <summary>
    /// The longest step, in seconds, that a measured frame may advance the game. After a stall of 2
    /// s the game moves on by 0.1 s, so it falls behind the clock instead of leaping ahead.
    /// </summary>
    private const double MaxFrameSeconds = 0.1;
    private const double FixedFrameSeconds = 1.0 / 60.0;
    private const int ProfileWarmupFrames = 60;
    /// <summary>
    /// Sleeping 50 ms a turn holds a minimised game to about 20 turns of the loop a second at most.
    /// </summary>
    private const int HiddenFrameMilliseconds = 50;

    private readonly HostOptions options;
    private readonly TextWriter output;
    /// <summary>
    /// Null until Run assigns it, like the fields marked the same way below; Run can return or
    /// throw before all of them are set, hence the null checks when it disposes them.
    /// </summary>
    private GameRuntime runtime = null!;
    private Log log = null!;
    private SoundBank sound = null!;
    private GameFont font = null!;
    private SceneRenderer renderer = null!;
    private CanvasRenderer canvasRenderer = null!;
    private PausePanel pausePanel = null!;
    private SettingsPanel settingsPanel = null!;
    private bool settingsOpen;
    private bool fullscreen;
    private AdOverlay adOverlay = null!;
    private LocalAdsSdk ads = null!;
    private bool paused;
    /// <summary>
    /// A copy of the card's Shown flag, taken before the keys are handled and refreshed when Esc
    /// closes a card. UpdateHold reads this copy, so it has to be current before that call.
    /// </summary>
    private bool cardUp;
    /// <summary>
    /// Set when a click closes the card, and cleared once the left button is seen up. Until then
    /// the game gets no input.
    /// </summary>
    private bool swallowPress;
    /// <summary>
    /// True while UpdateHold keeps the time scale at 0; timeScaleBeforePause then holds the value
    /// to give back.
    /// </summary>
    private bool held;
    private Autopilot? autopilot;
    private float timeScaleBeforePause = 1f;
    private bool quit;
    private bool wasFocused;
    private bool wasMinimised;
    private bool windowStateKnown;
    private WindowSizeLog? sizeLog;
    private readonly byte[] textBuffer = new byte[128];
    private readonly StartupTimeline timeline;

    public GameHost(HostOptions options, TextWriter output, StartupTimeline? timeline = null)
    {
        this.options = options;
        this.output = output;
        this.timeline = timeline ?? new StartupTimeline();
    }

    /// <summary>The sounds, for scenes that play them directly (the demo).</summary>
    public SoundBank Sound => sound;

    /// <summary>The renderer's bursts and pop-ups.</summary>
    public FeedbackEffects Effects => renderer.Effects;

    /// <summary>The camera shake applied at draw time.</summary>
    public CameraShake Shake { get; } = new();

    /// <summary>Runs the program; returns the process exit code.</summary>
    public int Run()
    {
        var contentDirectory = ContentDirectory.Find(options.ContentDirectory);
        if (contentDirectory is null || !Directory.Exists(contentDirectory))
        {
            Console.Error.WriteLine($"Twofold: content directory not found: {contentDirectory ?? "no content/ beside the executable (give one with --content)"}");
            return ExitCodes.BadContent;
        }

        if (StartupChecks.Fail(options, out var dataDirectory) is { } failure)
        {
            return failure;
        }

        var loaded = ContentLoader.Load(contentDirectory);
        timeline.Mark("content");
        log = new Log(new ConsoleLogSink(), new FileLogSink(dataDirectory));
        log.Info($"{GameVersion.Text} starting");
        CodeWarmup.StartInBackground(log);
        // Content problems are reported but do not stop the start.
        foreach (var problem in loaded.Problems)
        {
            log.Error(problem.ToString());
        }

        IPreferenceStore store = new FilePreferenceStore(log, dataDirectory, GameManager.SavedBounds);
        if (options.Level is { } level)
        {
            store = new LevelOverrideStore(store, GameManager.level, level);
        }

        runtime = new GameRuntime(store, log);
        if (options.Seed is { } seed)
        {
            runtime.Random.InitState(seed);
        }

        try
        {
            runtime.Physics.LoadLayers(Path.Combine(contentDirectory, "physics.json"));
        }
        catch (Exception e) when (e is IOException or FormatException or UnauthorizedAccessException)
        {
            log.Error($"physics layers not loaded, every layer collides with every other: {e.Message}");
        }

        // Automated runs keep their window as asked, whatever the player chose before.
        var automated = options.ScreenshotPath is not null || options.ProfileFrames is not null;
        if (!OpenWindow(options.Fullscreen || (!automated && !options.Windowed && store.GetInt(FullscreenKey) != 0)))
        {
            // Raylib carries on without a window and crashes at the first drawing call: stop here.
            log.Error("the window could not be opened: the display refused it or has no OpenGL 3.3");
            return ExitCodes.NoGraphics;
        }

        timeline.Mark("window");
        try
        {
            font = new GameFont(contentDirectory);
            if (font.IsFallback)
            {
                log.Error($"{Path.Combine(contentDirectory, "fonts", GameFont.FileName)}: {font.Problem}; using raylib's built-in font");
            }

            WindowIcon.Apply(font.IsFallback ? null : Path.Combine(contentDirectory, "fonts", GameFont.FileName));

            try
            {
                renderer = new SceneRenderer(font);
            }
            catch (InvalidOperationException e)
            {
                log.Error($"cannot draw: {e.Message}");
                return ExitCodes.NoGraphics;
            }

            timeline.Mark("font and renderer");
            canvasRenderer = new CanvasRenderer(font);
            pausePanel = new PausePanel(font);
            settingsPanel = new SettingsPanel(font);
            adOverlay = new AdOverlay(font);
            // The stored volume is a whole percentage, 100 when none is saved. It is clamped
            // before the division, so a stored 250 gives 1.0 and a stored -5 gives 0.
            sound = new SoundBank(log, store.GetInt(MutedKey) != 0) { Volume = Math.Clamp(store.GetInt(VolumeKey, 100), 0, 100) / 100f };
            Shake.Enabled = store.GetInt(ShakeKey, 1) != 0;
            Feedback.Sink = new DesktopFeedback(renderer.Effects, Shake, sound);
            var content = loaded.Content;
            var settings = PlatformSettingsReader.Load(contentDirectory, log);
            ads = LocalAdsSdk.FromSettings(settings.DesktopAds);
            // Either option creates the autopilot, but it drives only with the bot option, and
            // keeps racing only when no result is forced as well.
            if (options.Bot || options.ForceResult is not null)
            {
                autopilot = new Autopilot(runtime, new AutopilotOptions
                {
                    Drive = options.Bot, KeepRacing = options.Bot && options.ForceResult is null,
                    ForceResult = options.ForceResult, ForceAfter = options.ForceAfter,
                }, ads);
            }

            var services = new GameServices(settings, ads, LocalAnalyticsSdk.FromSettings(settings.DesktopAnalytics), new DesktopUrlOpener(log));
            GameScenes.Register(runtime, content, services);
            // The demo's builder receives this host and can reach Sound and Effects through it, so
            // the scene must not be loaded before those are built.
            runtime.Scenes.AddToBuildList(new SceneDefinition(DemoScene.SceneName, rt => DemoScene.Build(rt, content, this)));
            // The demo option wins over a chosen level; with neither, the game opens on the splash
            // scene.
            var first = options.Demo ? DemoScene.SceneName
                : options.Level is not null ? StartSceneBuilder.SceneName
                : SplashSceneBuilder.SceneName;
            runtime.Scenes.LoadScene(first);
            timeline.Mark("first scene");
            using var stop = new StopSignals(log);
            return Loop(stop);
        }
        finally
        {
            // The sink is static and would outlive this run. It is replaced before the sound bank
            // and renderer are disposed, so a late feedback call does not reach them.
            Feedback.Sink = NoFeedback.Instance;
            sound?.Dispose();
            renderer?.Dispose();
            canvasRenderer?.Dispose();
            font?.Dispose();
            Raylib.CloseWindow();
        }
    }

    private bool OpenWindow(bool startFullscreen)
    {
        // The log level and window flags have to be set before InitWindow, which applies them
        // while it creates the window.
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        // Always-run: a minimised window would otherwise block inside EndDrawing and game time would jump.
        Raylib.SetConfigFlags(ConfigFlags.ResizableWindow | ConfigFlags.AlwaysRunWindow | ConfigFlags.VSyncHint);
        var (width, height) = WindowLimits.Cap(options.Width, options.Height, log);
        Raylib.InitWindow(width, height, "Twofold");
        WindowLimits.Release();
        if (!Raylib.IsWindowReady())
        {
            return false;
        }

        DisplayLoss.Watch(log);
        // Raylib closes the window on Esc by default. Without an exit key, Esc is free for
        // HandleKeys to work the card and the panels.
        Raylib.SetExitKey(KeyboardKey.Null);
        Raylib.SetWindowMinSize(320, 240);
        // Starting in fullscreen sets the field without saving the preference, so a command-line
        // choice does not replace the player's own.
        if (startFullscreen)
        {
            Raylib.ToggleBorderlessWindowed();
            fullscreen = true;
        }

        return true;
    }

    private void ToggleFullscreen()
    {
        Raylib.ToggleBorderlessWindowed();
        // The field is the host's own record and is not read back from raylib. It has to flip with
        // each toggle, or the settings panel and the saved value would disagree with the window.
        fullscreen = !fullscreen;
        SavePreference(FullscreenKey, fullscreen ? 1 : 0);
    }

    private void SavePreference(string key, int value)
    {
        // Saved at once, so the choice does not depend on a later save by the game.
        runtime.Preferences.SetInt(key, value);
        runtime.Preferences.Save();
    }

    /// <summary>
    /// Rounded, not cut off, so a float product just below a whole percentage does not lose a
    /// point.
    /// </summary>
    private int VolumePercent => (int)MathF.Round(sound.Volume * 100f);

    private void ApplySettings(SettingsChoice choice)
    {
        // A choice without a case here changes nothing.
        switch (choice)
        {
            case SettingsChoice.VolumeDown or SettingsChoice.VolumeUp:
                // The step is clamped at both ends: 95 goes up to 100, not 105, and 0 stays at 0
                // when turned down.
                var percent = Math.Clamp(VolumePercent + (choice == SettingsChoice.VolumeUp ? VolumeStep : -VolumeStep), 0, 100);
                sound.Volume = percent / 100f;
                SavePreference(VolumeKey, percent);
                break;
            case SettingsChoice.Mute:
                ToggleMute();
                break;
            case SettingsChoice.Shake:
                Shake.Enabled = !Shake.Enabled;
                SavePreference(ShakeKey, Shake.Enabled ? 1 : 0);
                break;
            case SettingsChoice.Fullscreen:
                ToggleFullscreen();
                break;
            case SettingsChoice.Back:
                settingsOpen = false;
                break;
        }
    }

    private void ToggleMute()
    {
        sound.Muted = !sound.Muted;
        SavePreference(MutedKey, sound.Muted ? 1 : 0);
    }

    private int Loop(StopSignals stop)
    {
        var automated = options.ScreenshotPath is not null || options.ProfileFrames is not null;
        var fixedStep = options.ScreenshotPath is not null;
        // Turns seconds into a number of fixed steps: 2.5 s at 60 steps a second gives 150, so 150
        // frames are presented before the one that is saved.
        var screenshotFrame = (int)Math.Round(options.ScreenshotAfter / FixedFrameSeconds);
        var profile = options.ProfileFrames is { } n ? new ProfileSession(n, ProfileWarmupFrames, options.BareGeometry, timeline) : null;
        var pacing = new PacingProbe();
        FramePacer? pacer = null;
        var pacedRate = 0;
        var last = Stopwatch.GetTimestamp();
        var frame = 0;
        while (!quit && !stop.Requested() && !Raylib.WindowShouldClose())
        {
            var start = Stopwatch.GetTimestamp();
            var interval = Stopwatch.GetElapsedTime(last, start).TotalSeconds;
            last = start;
            // Read before any of the frame's work. The profile later subtracts this from the count
            // after presenting, while byGame covers just the runtime and autopilot steps.
            var allocatedBefore = GC.GetAllocatedBytesForCurrentThread();
            // A screenshot run advances by a fixed step, so the picture shows the same game time
            // however fast the machine draws. Other runs follow the clock.
            var dt = fixedStep ? FixedFrameSeconds : Math.Clamp(interval, 0, MaxFrameSeconds);

            UpdateWindowState(automated);
            // The order matters: the card's state is read first so that Esc goes to the card, and
            // UpdateHold runs after the keys so that the time scale is right before runtime.Frame.
            cardUp = ads.Card.Shown;
            HandleKeys();
            UpdateHold();
            if (swallowPress && !Raylib.IsMouseButtonDown(MouseButton.Left))
            {
                swallowPress = false;
            }

            // While something covers the game its input is released, so a button or key held at
            // that moment does not go on acting underneath.
            if (paused || cardUp || swallowPress)
            {
                InputBridge.Release(runtime.Input);
            }
            else
            {
                // With the bot on, the axes are not fed from the keyboard here, while the pointer
                // still reaches the game.
                InputBridge.Apply(runtime.Input, runtime.Screen.Height, pointerAllowed: true, axes: !options.Bot);
            }

            var beforeGame = GC.GetAllocatedBytesForCurrentThread();
            var gameStart = Stopwatch.GetTimestamp();
            runtime.Frame(dt);
            // Steps after the game's frame but inside the measured span, so its time and
            // allocations count as the game's.
            autopilot?.Step();

            var gameSeconds = Stopwatch.GetElapsedTime(gameStart).TotalSeconds;
            var byGame = GC.GetAllocatedBytesForCurrentThread() - beforeGame;
            renderer.Effects.Update(runtime.Time.FrameDeltaTime);
            renderer.CameraOffset = Shake.Update(runtime.Time.FrameDeltaTime);
            if (!automated && Raylib.IsWindowMinimized())
            {
                // Nothing shows: take the window's events, draw nothing, and leave the machine alone meanwhile.
                Raylib.PollInputEvents();
                // This path skips EndDrawing, which normally polls events, and also the frame
                // count and the pacing below. The sleep is what keeps the loop from spinning.
                Thread.Sleep(HiddenFrameMilliseconds);
                continue;
            }

            // The shown ads are packed into bits, 1 for the banner and 2 for the card, so both
            // together give 3. DrawAdsAgain unpacks the same bits for the bare run.
            profile?.BeforeDrawing(renderer, canvasRenderer, (ads.Banner.Shown ? 1 : 0) | (ads.Card.Shown ? 2 : 0));
            Raylib.BeginDrawing();
            renderer.Render(runtime, runtime.Screen.Width, runtime.Screen.Height);
            canvasRenderer.Draw(runtime, runtime.Screen.Width, runtime.Screen.Height);
            DrawOverlay();
            // The picture is taken after everything is drawn and before the buffers swap.
            // EndDrawing still follows, to close the frame that BeginDrawing opened.
            if (fixedStep && frame >= screenshotFrame)
            {
                var saved = SaveScreenshot(options.ScreenshotPath!);
                Raylib.EndDrawing();
                return saved ? ExitCodes.Ok : ExitCodes.CannotWrite;
            }

            var presentStart = Stopwatch.GetTimestamp();
            Raylib.EndDrawing();
            var presentSeconds = Stopwatch.GetElapsedTime(presentStart).TotalSeconds;
            // Taken after the swap but before the pacer's wait, so busy time includes presenting
            // and leaves out the host's own waiting.
            var work = Stopwatch.GetElapsedTime(start).TotalSeconds;
            frame++;
            timeline.MarkFirstFrame();

            if (profile is not null)
            {
                profile.Add(work, interval, GC.GetAllocatedBytesForCurrentThread() - allocatedBefore, byGame, gameSeconds, presentSeconds);
                if (profile.IsFull)
                {
                    var lastFrame = $"pacing: {(pacing.VsyncWorks ? "vsync" : "own pacing loop")}; last frame: {Describe(renderer.Stats)}";
                    // The bare frames get a pacer of their own only if this loop was pacing
                    // itself, so both sets of figures are taken under the same kind of pacing.
                    profile.Finish(output, runtime.Screen.Width, runtime.Screen.Height, lastFrame, renderer, canvasRenderer, DrawAdsAgain,
                        pacing.VsyncWorks || pacer is null ? null : new FramePacer(pacedRate));
                    return 0;
                }
            }

            if (fixedStep)
            {
                continue;
            }

            // A target of zero or less means no rate was set, and 60 is used.
            var target = runtime.Time.TargetFrameRate > 0 ? runtime.Time.TargetFrameRate : 60;
            // Until the probe has decided, the host adds no wait, because its own pacing would
            // distort the intervals being judged.
            if (!pacing.Decided)
            {
                pacing.Add(interval, target);
                continue;
            }

            if (pacing.VsyncWorks)
            {
                continue;
            }

            // A pacer is built for one rate, so it is replaced when the game changes its target.
            if (pacer is null || pacedRate != target)
            {
                pacer = new FramePacer(target);
                pacedRate = target;
            }

            pacer.Wait();
        }

        return 0;
    }

    private static string Describe(in RenderStats s) =>
        $"{s.DrawCalls} draw calls, {s.Instances} meshes, {s.Triangles} triangles, {s.Labels} labels, {s.Shadows} shadows, {s.Culled} culled";

    private void UpdateWindowState(bool automated)
    {
        // The game is given a size of at least 1 by 1 even when the window reports 0, so a ratio
        // of the two can be computed.
        runtime.Screen.Width = Math.Max(1, Raylib.GetScreenWidth());
        runtime.Screen.Height = Math.Max(1, Raylib.GetScreenHeight());
        sizeLog ??= new WindowSizeLog(log);
        sizeLog.Observe(runtime.Screen.Width, runtime.Screen.Height);
        // Automated runs get the window size but skip the focus handling, so losing focus does not
        // pause them.
        if (automated)
        {
            return;
        }

        var focused = Raylib.IsWindowFocused();
        var minimised = Raylib.IsWindowMinimized();
        if (!windowStateKnown)
        {
            // Only changes count: a window that opens without focus (no window manager) is not "in the background".
            windowStateKnown = true;
            wasFocused = focused;
            wasMinimised = minimised;
            return;
        }

        // Both tests look for a change since the last frame, not a state. A window restored
        // without focus does not count as foreground yet; it does on the later frame when focus
        // arrives, because focused is then newly true and minimised is false.
        var background = (!focused && wasFocused) || (minimised && !wasMinimised);
        var foreground = (focused && !wasFocused && !minimised) || (!minimised && wasMinimised && focused);
        wasFocused = focused;
        wasMinimised = minimised;
        if (background)
        {
            log.Info(minimised ? "the game went to the background (minimised)" : "the game went to the background (focus lost)");
            runtime.Input.CancelPointer();
            ads.SetWindowFocused(false);
            Pause();
        }
        else if (foreground)
        {
            // Only the ads are told of the return. The game stays on the pause panel until the
            // player resumes it.
            log.Info("the game came back to the foreground");
            ads.SetWindowFocused(true);
        }
    }

    private void HandleKeys()
    {
        // Taps are counts, handled one after another. Two Esc taps in one frame during play pause
        // and then resume, as they would over two frames.
        var taps = KeyTaps.Read();
        for (var i = 0; i < taps.Escape; i++)
        {
            // A house card takes Esc before the pause panel does.
            if (cardUp)
            {
                ads.CloseCard();
                // Read again so that a second tap in the same frame goes on to the settings or
                // pause panel instead of the closed card.
                cardUp = ads.Card.Shown;
            }
            else if (settingsOpen)
            {
                settingsOpen = false;
            }
            else if (paused)
            {
                Resume();
            }
            else
            {
                Pause();
            }
        }

        for (var i = 0; i < taps.F11; i++)
        {
            ToggleFullscreen();
        }

        for (var i = 0; i < taps.M; i++)
        {
            ToggleMute();
        }
    }

    private void Pause()
    {
        if (paused)
        {
            return;
        }

        paused = true;
        UpdateHold();
    }

    /// <summary>The game's time stands still while the pause panel or a house card is up.</summary>
    private void UpdateHold()
    {
        // Two causes share one hold, and the scale is saved only on entering it. If a card appears
        // while paused, nothing is saved again; otherwise the stored 1 would become 0 and time
        // would stay stopped after both had gone.
        var hold = paused || cardUp;
        if (hold && !held)
        {
            held = true;
            timeScaleBeforePause = runtime.Time.TimeScale;
            runtime.Time.TimeScale = 0f;
        }
        else if (!hold && held)
        {
            held = false;
            runtime.Time.TimeScale = timeScaleBeforePause;
        }
    }

    private void Resume()
    {
        if (!paused)
        {
            return;
        }

        paused = false;
        // Closed as well, so the next pause opens on the pause panel and not on the settings.
        settingsOpen = false;
        UpdateHold();
    }

    private void DrawOverlay()
    {
        var width = runtime.Screen.Width;
        var height = runtime.Screen.Height;
        var unit = PausePanel.Scale(width, height);
        if (renderer.Stats.DebugView && canvasRenderer.LabelsDrawn == 0)
        {
            font.DrawOutlined(font.Encode("No scene renderers yet: showing where the scene's objects are"), new Vector2(16 * unit, 12 * unit), 24 * unit, Color.White, new Color(0, 0, 0, 200), 2f);
        }

        if (sound.Muted)
        {
            font.DrawOutlined(font.Encode("Muted (M)"), new Vector2(width - 150 * unit, 12 * unit), 24 * unit, Color.White, new Color(0, 0, 0, 200), 2f);
        }

        var mouse = Raylib.GetMousePosition();
        // Drawn before the card and the panels, so they lie on top of the banner.
        DrawBanner();

        var card = ads.Card;
        if (card.Shown)
        {
            if (adOverlay.DrawCard(card, width, height, mouse, Raylib.IsMouseButtonPressed(MouseButton.Left)))
            {
                // The press that closed the card is not also a press on the game beneath it.
                ads.CloseCard();
                swallowPress = true;
            }

            // The card hides the pause panel and ends the overlay here, so one click cannot act on
            // both.
            return;
        }

        if (!paused)
        {
            return;
        }

        mouse = Raylib.GetMousePosition();
        var click = Raylib.IsMouseButtonPressed(MouseButton.Left);
        if (settingsOpen)
        {
            // The panel draws from this snapshot and the pick is applied afterwards, so a changed
            // setting shows in the next frame.
            var state = new SettingsState(VolumePercent, sound.Muted, Shake.Enabled, fullscreen);
            ApplySettings(settingsPanel.DrawAndPick(width, height, state, mouse, click));
            return;
        }

        switch (pausePanel.DrawAndPick(width, height, mouse, click))
        {
            case PauseChoice.Resume:
                Resume();
                break;
            case PauseChoice.Restart:
                log.Info($"restarting scene {runtime.Scenes.ActiveScene.Name}");
                // Resuming first gives the time scale back and closes the panel, so the reloaded
                // scene does not begin at a standstill.
                Resume();
                runtime.Scenes.LoadScene(runtime.Scenes.ActiveScene.Name);
                break;
            case PauseChoice.Settings:
                settingsOpen = true;
                break;
            case PauseChoice.Quit:
                // Takes effect at the loop's next check; the current frame is still presented.
                quit = true;
                break;
        }
    }

    private void DrawBanner()
    {
        if (ads.Banner is { Shown: true } banner)
        {
            adOverlay.DrawBanner(banner, runtime.Screen.Width, runtime.Screen.Height);
        }
    }

    /// <summary>The house ads as a bare frame shows them: 1 the banner, 2 the card.</summary>
    private void DrawAdsAgain(int shown)
    {
        var (width, height) = (runtime.Screen.Width, runtime.Screen.Height);
        if ((shown & 1) != 0)
        {
            adOverlay.DrawBanner(ads.Banner, width, height);
        }

        if ((shown & 2) != 0)
        {
            // Passing no click means the repeated card cannot be closed, so each bare frame draws
            // the same thing.
            adOverlay.DrawCard(ads.Card, width, height, Raylib.GetMousePosition(), clicked: false);
        }
    }

    private bool SaveScreenshot(string path)
    {
        // Raylib collects draw calls in a batch. It is flushed here, or the latest ones, such as
        // the overlay's text, could be missing from the pixels read back.
        Rlgl.DrawRenderBatchActive();
        var full = Path.GetFullPath(path);
        if (Commands.OutputPaths.PrepareFile(full) is { } problem)
        {
            log.Error($"screenshot not saved: {full}: {problem}");
            return false;
        }

        var image = Raylib.LoadImageFromScreen();
        var ok = Raylib.ExportImage(image, full);
        // Frees the pixels, which the garbage collector does not manage. The image is a struct
        // passed by value, so its width and height can still be logged.
        Raylib.UnloadImage(image);
        if (ok)
        {
            log.Info($"screenshot saved: {full} ({image.Width}x{image.Height})");
        }
        else
        {
            log.Error($"screenshot not saved: {full}");
        }

        return ok;
    }

    /// <summary>
    /// Watches the first frames' intervals: when vsync already holds them near the target period, the host
    /// leaves pacing to it; otherwise it turns vsync off and paces frames itself.
    /// </summary>
    private sealed class PacingProbe
    {
        /// <summary>
        /// The first 30 intervals are dropped and the next 60 recorded, so the verdict falls on the
        /// 90th call to Add.
        /// </summary>
        private const int Skip = 30;
        private const int Frames = 60;
        private readonly double[] intervals = new double[Frames];
        private int seen;
        private int count;

        public bool Decided { get; private set; }

        public bool VsyncWorks { get; private set; }

        public void Add(double interval, int target)
        {
            // The first frames include start-up work and compilation: skip them.
            if (++seen <= Skip)
            {
                return;
            }

            intervals[count++] = interval;
            if (count < Frames)
            {
                return;
            }

            // Sorted in place, which is fine because the intervals are judged once. Index 30 then
            // gives the median and index 6 a value near the fast end.
            Array.Sort(intervals);
            // At a target of 60 the period is 16.67 ms, so the median must lie between about 15.5
            // and 17.8 ms and the fast value above 14.2 ms. A 144 Hz display gives a median near
            // 6.9 ms and fails, and the host paces itself.
            var period = 1.0 / target;
            var median = intervals[Frames / 2];
            var fast = intervals[Frames / 10];
            // Vsync at the target rate holds every frame to the period; without it frames come as fast as they are made.
            VsyncWorks = median > period * 0.93 && median < period * 1.07 && fast > period * 0.85;
            // Vsync is turned off so that its wait in the swap does not add to the pacer's.
            if (!VsyncWorks)
            {
                Raylib.ClearWindowState(ConfigFlags.VSyncHint);
            }

            // The verdict is final: the loop stops calling Add, even if the game's target rate
            // changes later.
            Decided = true;
        }
    }
}
