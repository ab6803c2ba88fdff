/*
 * Starts the game in dependency order: content folder and startup checks first, then log,
 * preference store and runtime, then the window and the objects that draw and play sound. Run
 * gives up with an exit code as soon as a step it cannot do without fails, while faulty content,
 * physics layers or font are only logged. Automation and ChooseMode turn the options into an
 * optional autopilot and a run mode, which FrameLoop uses until it returns the exit code.
 * Everything made once the window is open is released in one finally block, on early returns too.
 */
using Raylib_cs;
using Twofold.Desktop.Audio;
using Twofold.Desktop.Branding;
using Twofold.Desktop.Host.RunModes;
using Twofold.Desktop.Measuring;
using Twofold.Desktop.Overlays;
using Twofold.Desktop.Platform;
using Twofold.Desktop.Rendering;
using Twofold.Desktop.Text;
using Twofold.Engine;
using Twofold.Engine.Diagnostics;
using Twofold.Engine.Storage;
using Twofold.Game.Content;
using Twofold.Game.Flow;
using Twofold.Game.Platform;
using Twofold.Game.Scenes;
using Twofold.Game.Simulation;

namespace Twofold.Desktop.Host;

/// <summary>
/// The desktop program's composition root: loads the content, builds the runtime, opens the window, builds the
/// renderers, sound and panels, picks the run mode and hands all of it to the <see cref="FrameLoop"/>.
/// </summary>
internal sealed class DesktopApp(HostOptions options, TextWriter output, StartupTimeline timeline)
{
    /// <summary>Runs the program; returns the process exit code.</summary>
    public int Run()
    {
        var contentDirectory = ContentDirectory.Find(options.ContentDirectory);
        // Find can give null or a path with no folder behind it, so both are tested here; the log
        // does not exist yet, and the message goes to standard error.
        if (contentDirectory is null || !Directory.Exists(contentDirectory))
        {
            Console.Error.WriteLine($"Twofold: content directory not found: {contentDirectory ?? "no content/ beside the executable (give one with --content)"}");
            return ExitCodes.BadContent;
        }

        // A non-null result is the exit code to end with. Null lets startup go on with the data
        // folder handed out here, which the log file and the saved preferences share.
        if (StartupChecks.Fail(options, out var dataDirectory) is { } failure)
        {
            return failure;
        }

        var loaded = ContentLoader.Load(contentDirectory);
        timeline.Mark("content");
        var log = new Log(new ConsoleLogSink(), new FileLogSink(dataDirectory));
        log.Info($"{GameVersion.Text} starting");
        // Started before the window opens, so compiling overlaps the rest of startup; nothing
        // below waits for it.
        CodeWarmup.StartInBackground(log);
        // Problems do not stop the game as they do the validate command: it goes on with whatever
        // content was loaded.
        foreach (var problem in loaded.Problems)
        {
            log.Error(problem.ToString());
        }

        IPreferenceStore store = new FilePreferenceStore(log, dataDirectory, GameManager.SavedBounds);
        // The store is wrapped before anything receives it, so the runtime and the player settings
        // both read through the override.
        if (options.Level is { } level)
        {
            store = new LevelOverrideStore(store, GameManager.level, level);
        }

        var runtime = new GameRuntime(store, log);
        // Only null skips this, so a seed of 0 counts as given. It has to precede the first scene
        // load, or that scene could draw numbers from another state.
        if (options.Seed is { } seed)
        {
            runtime.Random.InitState(seed);
        }

        // FileNotFoundException is an IOException, so a missing file is logged here just as a
        // malformed one is.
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
        var window = new GameWindow(log);
        // The fullscreen option wins even over the windowed one. The saved choice counts only when
        // neither the windowed option nor an automated run rules it out: a saved 1 with a
        // screenshot path still opens a window.
        if (!window.Open(options.Width, options.Height,
            options.Fullscreen || (!automated && !options.Windowed && store.GetInt(PlayerSettings.FullscreenKey) != 0)))
        {
            // Raylib carries on without a window and crashes at the first drawing call: stop here.
            log.Error("the window could not be opened: the display refused it or has no OpenGL 3.3");
            return ExitCodes.NoGraphics;
        }

        timeline.Mark("window");
        // Declared outside the try and null at first, so the finally block can release just those
        // that were made.
        GameFont? font = null;
        SceneRenderer? renderer = null;
        CanvasRenderer? canvas = null;
        SoundBank? sound = null;
        try
        {
            font = new GameFont(contentDirectory);
            if (font.IsFallback)
            {
                log.Error($"{Path.Combine(contentDirectory, "fonts", GameFont.FileName)}: {font.Problem}; using raylib's built-in font");
            }

            WindowIcon.Apply(font.IsFallback ? null : Path.Combine(contentDirectory, "fonts", GameFont.FileName));

            // The return in the catch still passes through the finally block, which frees the font
            // and closes the window.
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
            canvas = new CanvasRenderer(font);
            sound = new SoundBank(log, muted: false);
            var shake = new CameraShake();
            var settings = new PlayerSettings(store, sound, shake, window);
            settings.Load();
            // Feedback and scenes are registered before LoadScene, so the first scene can find
            // them.
            runtime.Services.Set<IFeedback>(new DesktopFeedback(renderer.Effects, shake, sound));
            var platform = PlatformSettingsReader.Load(contentDirectory, log);
            var ads = LocalAdsSdk.FromSettings(platform.DesktopAds);
            var services = new GameServices(platform, ads, LocalAnalyticsSdk.FromSettings(platform.DesktopAnalytics), new DesktopUrlOpener(log));
            GameScenes.Register(runtime, loaded.Content, services);
            // --level goes straight to the level, but a first run still asks for consent on the splash first.
            var straight = options.Level is not null && store.GetInt(SplashScreen.ConsentKey) == 1;
            runtime.Scenes.LoadScene(straight ? StartSceneBuilder.SceneName : SplashSceneBuilder.SceneName);
            timeline.Mark("first scene");

            var overlays = new OverlayStack(runtime, ads, settings, log);
            var parts = new FrameParts(runtime, new InputPhase(runtime, window, settings, ads, automated), overlays,
                Automation(runtime, ads), renderer, canvas, shake, timeline, new SceneLoadCollector(runtime.Scenes.LoadCount));
            var mode = ChooseMode(window, parts);
            // Disposed on leaving the try block, before the finally block releases the rest.
            using var stop = new StopSignals(log);
            return new FrameLoop(parts, mode, stop).Run();
        }
        finally
        {
            // Renderer and canvas go before the font they were given, and the window last, because
            // closing it destroys the OpenGL context their resources live in.
            sound?.Dispose();
            renderer?.Dispose();
            canvas?.Dispose();
            font?.Dispose();
            Raylib.CloseWindow();
        }
    }

    /// <summary>
    /// The game's autopilot as <c>--bot</c> and <c>--force-result</c> ask (null for play): the host's one call into
    /// automation, once after every game frame. A forced result without the bot starts the level by itself.
    /// </summary>
    private Autopilot? Automation(GameRuntime runtime, LocalAdsSdk ads) =>
        options.Bot || options.ForceResult is not null
            ? new Autopilot(runtime, new AutopilotOptions
            {
                Drive = options.Bot,
                StartLevel = true,
                KeepRacing = options.Bot && options.ForceResult is null,
                ForceResult = options.ForceResult,
                ForceAfter = options.ForceAfter,
            }, ads)
            : null;

    /// <summary>
    /// A screenshot path takes precedence: with profile frames also given, no profile is made.
    /// </summary>
    private IRunMode ChooseMode(GameWindow window, FrameParts parts) =>
        options.ScreenshotPath is { } path ? new ScreenshotMode(path, options.ScreenshotAfter, window)
        : options.ProfileFrames is { } frames ? new ProfileMode(frames, options.BareGeometry, timeline, output, parts)
        : new InteractiveMode();
}
