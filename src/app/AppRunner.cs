/*
 * Carries the parsed options through a whole run and turns the outcome into the process's exit
 * code. Run first settles what needs no window: settings, script, language and handing a link to a
 * running instance. It then registers the log sinks and calls RunWindow, which builds the
 * simulator and the main scene and drives frames until something ends the loop. FinishMedia runs
 * further frames so that recordings are saved while the app still exists. The sinks sit in the
 * static Log around all of RunWindow, so they also receive what is logged during start-up and
 * closing.
 */
using Kestrel.App.Automation;
using Kestrel.Platform;
using Kestrel.Platform.Media;
using Kestrel.Platform.Desktop.Hosting;
using Kestrel.Platform.Services;
using Kestrel.Platform.Desktop.Services;
using Kestrel.Platform.Desktop.Simulator;
using Kestrel.Shell.Content;
using Kestrel.Shell.Experiences;

namespace Kestrel.App;

/// <summary>Builds the main scene on the simulated phone and runs it until the window closes, the time is up or the script ends.</summary>
public static class AppRunner
{
    /// <summary>
    /// Returned when a step fails and also when the script is cut short. Run itself returns 2 for
    /// unusable settings, script or language code, and 0 for a handed-over link.
    /// </summary>
    public const int ExitScriptFailed = 3;
    public const int ExitCannotStart = 1;

    public static int Run(AppOptions options)
    {
        AppSettings settings;
        IReadOnlyList<ScriptStep>? steps = null;
        try
        {
            // Both files are loaded before anything opens, so a mistake in a script shows at once
            // and not after the simulator has started.
            settings = options.SettingsFile is null ? new AppSettings() : AppSettings.Load(options.SettingsFile);
            if (options.ScriptFile is not null) steps = Script.Load(options.ScriptFile);
        }
        catch (Exception e) when (e is SettingsException or ScriptException)
        {
            Console.Error.WriteLine("kestrel: " + e.Message);
            return 2;
        }
        // Only a check; RunWindow parses the code again for its value. Done here, a bad code ends
        // the run before a link is sent or a window opens.
        if (options.Language is not null && !SystemLanguageCodes.TryParse(options.Language, out _))
        {
            Console.Error.WriteLine($"kestrel: --lang: '{options.Language}' is not a language code (for example en, fr, de)");
            return 2;
        }

        // A link for a kestrel that is already running goes to it; this instance then has nothing more to do.
        if (options.LinkArgument && !string.IsNullOrEmpty(options.DeepLink) && DeepLinkChannel.TrySend(DeepLinkChannel.DefaultSocketPath, options.DeepLink))
        {
            Console.WriteLine($"kestrel: handed {options.DeepLink} to the running kestrel");
            return 0;
        }

        // Registered before the window exists and later passed to DesktopAutomation, so the
        // automation's sink has also been given the lines logged during start-up.
        var memory = new MemoryLogSink();
        var console = new ConsoleLogSink();
        Log.AddSink(console);
        Log.AddSink(memory);
        // Declared outside the try so that the finally block can reach it; it stays null when no
        // log file is wanted or opening it failed.
        FileLogSink? file = null;
        try
        {
            // An explicit --log wins. With only "--data-dir /tmp/k" the log goes to
            // /tmp/k/logs/kestrel.log, and with neither option there is no file.
            string? logPath = options.LogFile ?? (options.DataDir is null ? null : Path.Combine(options.DataDir, "logs", "kestrel.log"));
            try
            {
                if (options.DataDir is not null) Directory.CreateDirectory(options.DataDir);
                if (logPath is not null) file = new FileLogSink(logPath);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                // With only --data-dir the log lies inside that folder, so the folder is named as
                // the cause; otherwise the log file is.
                Console.Error.WriteLine(options.LogFile is null && options.DataDir is not null
                    ? $"kestrel: cannot use the data folder {options.DataDir}: {e.Message}"
                    : $"kestrel: cannot write the log file {logPath}: {e.Message}");
                return ExitCannotStart;
            }
            if (file is not null) Log.AddSink(file);
            return RunWindow(options, settings, steps, memory);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or InvalidOperationException)
        {
            Console.Error.WriteLine("kestrel: " + e.Message);
            return ExitCannotStart;
        }
        finally
        {
            // Log is static, so a sink left registered would go on receiving lines after this run.
            Log.RemoveSink(memory);
            Log.RemoveSink(console);
            if (file is not null)
            {
                // Taken out of the log before it is disposed, so no later line is sent to a closed
                // sink.
                Log.RemoveSink(file);
                file.Dispose();
                // Goes straight to standard error, since the console sink has been removed by now.
                if (file.LostLines > 0)
                    Console.Error.WriteLine($"kestrel: {file.LostLines} log lines could not be written to {file.FilePath}: {file.FirstFailure}");
            }
        }
    }

    /// <summary>
    /// Runs the app from opening the window to the last screenshot and returns the exit code. The
    /// app is disposed on leaving this method, so whatever needs the engine, such as FinishMedia
    /// and the screenshot, has to come before the return.
    /// </summary>
    private static int RunWindow(AppOptions options, AppSettings settings, IReadOnlyList<ScriptStep>? steps, MemoryLogSink memory)
    {
        var sim = settings.Simulation;
        if (options.NoFaceTracking) sim.FaceTracking = false;
        var (w, h) = options.PhoneSize ?? (settings.PhoneWidth, settings.PhoneHeight);
        if (DisplayCheck.Problem() is { } noDisplay)
        {
            Log.Error("kestrel: " + noDisplay);
            return ExitCannotStart;
        }
        // The services' code compiles on a worker while the window opens.
        _ = MainSceneServices.WarmUp();
        // Run has already turned away codes that do not parse, so null here means that --lang was
        // not given.
        SystemLanguage? language = options.Language is null ? null : SystemLanguageCodes.TryParse(options.Language, out var parsed) ? parsed : null;
        using var app = new SimulatorApp(new SimulatorOptions
        {
            Simulation = sim,
            ScreenWidth = w,
            ScreenHeight = h,
            WindowWidth = settings.WindowWidth,
            WindowHeight = settings.WindowHeight,
            DataDir = options.DataDir,
            Language = language,
            LaunchUrl = options.DeepLink ?? "",
            RenderScale = options.RenderScale ?? settings.RenderScale,
            AnalyticsEndpoint = settings.AnalyticsEndpoint,
        });
        // StartupBench picks step names out of the first-frame line with a pattern of lower-case
        // letters and spaces, so names of marks should keep to those.
        StartupTimeline.Mark("simulator");
        Log.Info($"Kestrel: starting the {options.Experience} experience on a simulated phone of {w} x {h} pixels");
        if (language is not null) Log.Info($"Kestrel: the phone's language is {app.Services.SystemInfo.Language}");
        if (!string.IsNullOrEmpty(options.DeepLink)) Log.Info($"Kestrel: opened with the link {app.Services.DeepLinks.LaunchUrl}");
        // Installed before the main scene is loaded, so the engine already has the chosen
        // experience when the scene is assembled.
        ExperienceCatalog.Install(app.Engine, options.Experience, options.Gallery ? "gallery" : null);
        StartupTimeline.Mark("experience");
        app.LoadMainScene(MainScene.Name, _ => MainScene.Assemble(new MainScene.Settings { ImageLibrary = app.PrintLibrary, AutomaticLoad = settings.AutomaticLoad, Services = settings.Services, DeveloperControls = options.Dev }));
        // A drawing that cannot be loaded is reported, but the run goes on without it and the exit
        // code does not change.
        if (options.DrawingFile is not null && !app.LoadDrawing(options.DrawingFile, out var drawingError))
            Console.Error.WriteLine("kestrel: " + drawingError);
        StartupTimeline.Mark("main scene");

        var automation = new DesktopAutomation(app, memory);
        var runner = steps is null ? null : new ScriptRunner(steps, automation);
        int exit = 0;
        using var quit = new QuitSignals();
        // Tested between frames: a close request or signal that arrives during a frame still lets
        // that frame's script tick happen.
        while (!app.Host.CloseRequested && !quit.Requested)
        {
            app.RunFrame();
            automation.EndFrame();
            // Script steps are timed by the engine's clock, as the frame tasks they wait on are.
            if (runner is not null && runner.Tick(app.Engine.Clock.UnscaledDeltaTimeAsDouble) != ScriptStatus.Running)
            {
                // Any status but Running ends the loop; only Failed changes the exit code, so a
                // script that passed leaves it at 0.
                if (runner.Status == ScriptStatus.Failed)
                {
                    Console.Error.WriteLine("kestrel: " + runner.Failure);
                    exit = ExitScriptFailed;
                }
                break;
            }
            // Comes after the script's tick, so a script that finishes on the very frame that
            // reaches the limit counts as finished, not as cut short.
            if (options.QuitAfter is { } limit && app.Engine.Clock.RealTimeAsDouble >= limit) break;
        }
        // A script still running here was stopped from outside. The signal is named first, then
        // the window; with both ruled out, only the time limit can have ended the loop.
        if (runner is { Status: ScriptStatus.Running })
        {
            // Exit code 0 means every step passed; a script that did not get to its end did not.
            string why = quit.Requested ? $"{quit.Signal} was received" : app.Host.CloseRequested ? "the window was closed" : $"--quit-after {options.QuitAfter} s was reached";
            Console.Error.WriteLine($"kestrel: the script was cut short: {why} during {runner.CurrentStep?.Describe() ?? "its first step"}");
            exit = ExitScriptFailed;
        }
        if (quit.Requested) Log.Info($"Kestrel: {quit.Signal} received, closing down");
        // Runs before the screenshot, so the picture shows the screen after any extra frames.
        FinishMedia(app);
        if (options.ScreenshotFile is not null)
        {
            app.Host.SaveScreenshot(options.ScreenshotFile);
            Log.Info($"Screenshot: {options.ScreenshotFile}");
        }
        return exit;
    }

    /// <summary>
    /// Recordings in progress are finished and saved, and videos being finished are waited for,
    /// before the engine goes: frames keep running meanwhile, since the saves continue on the main
    /// thread. Bounded by the encoder's own finish timeout.
    /// </summary>
    private static void FinishMedia(SimulatorApp app)
    {
        if (PendingMedia.Count == 0) return;
        Log.Info("Kestrel: finishing the videos being recorded before closing");
        var done = PendingMedia.FinishAll();
        // A limit in wall-clock time, so closing cannot hang on a video that never completes. The
        // loop below does not look at close requests or signals, so a second one does not shorten
        // the wait.
        var deadline = DateTime.UtcNow.AddSeconds(70);
        while (!done.IsCompleted && DateTime.UtcNow < deadline) app.RunFrame();
        // Giving up is only logged; the run still closes and keeps the exit code it had.
        if (!done.IsCompleted) Log.Error("Kestrel::ERROR: a video could not be finished before closing");
    }
}
