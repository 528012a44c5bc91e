/*
 * Turns the command line into one run of the game, in a window or headless, and gives the process
 * its exit code. Main wraps Start, which declares the options, parses them and, if they hold no
 * error, invokes the root command. That command's action fills a LaunchOptions and passes it to
 * Launch, which picks RunHeadless or DesktopHost.Run; both routes apply the options that change
 * the world through Configure. The game's content is made on a task begun before parsing, so
 * Launch receives a task that may still be running.
 */
using System.CommandLine;
using GetawayGrid.Engine;
using GetawayGrid.Game;

namespace GetawayGrid.Desktop;

public static class Program
{
    public static int Main(string[] args)
    {
        try { return Start(args); }
        finally
        {
            // The finally block runs on a normal return and while an exception leaves Start; the
            // mark comes before the flush so that it is part of what is flushed.
            StartupTrace.Mark("exit");
            StartupTrace.Flush();
        }
    }

    private static int Start(string[] args)
    {
        StartupTrace.Mark("main");
        // The parser has not run yet, so the raw arguments are searched for this exact word. It
        // only decides whether display work is begun early; Launch makes the real choice from the
        // parsed value.
        if (Array.IndexOf(args, "--headless") < 0)
        {
            DesktopHost.AskDisplayAhead();
            DisplaySettings.ReadAhead();
        }
        // Making the game's content takes a while; the options are read and the window opens meanwhile.
        var making = Task.Run(GameContent.Create);
        // One array serves the help texts and the check on --scene, so the names listed and the
        // names accepted cannot differ.
        var scenes = GameContent.Scenes.ToArray();
        var dataDir = new Option<string?>("--data-dir") { Description = "Folder for saves, settings and the log (default: the user's data folder; also GETAWAY_GRID_DATA_DIR)." };
        // With the full int range as bounds, only text that is no int is refused. Left out, the
        // option gives null rather than 0, which keeps 0 usable as a seed.
        var seed = new Option<int?>("--seed") { Description = "Seed of the random source, so a run can be repeated exactly (a whole number)." }
            .WholeNumber(int.MinValue, int.MaxValue, "42");
        var frames = new Option<int?>("--frames") { Description = "Quit after this many frames." }
            .WholeNumber(1, int.MaxValue, "300");
        var screenshot = new Option<string?>("--screenshot") { Description = "Write the last frame as a PNG to this path before quitting." };
        var press = new Option<string?>("--press") { Description = "Press these buttons by their object names, comma-separated, one every 20 frames (to open a panel for --screenshot), e.g. \"Pause Button,Pause Settings Button\"; \"Key Escape\" types a key." };
        var textReport = new Option<string?>("--text-report") { Description = "Write, as JSON, where each text of the last frame was drawn and the panel under it (for layout checks)." };
        var headless = new Option<bool>("--headless") { Description = "Run without a window, drawing or sound (with --frames; default 600)." };
        var frameStats = new Option<bool>("--frame-stats") { Description = "Print frame-time statistics when quitting." };
        var autoplay = new Option<bool>("--autoplay") { Description = "Let the computer drive the car; without --scene it plays the whole campaign through the menus." };
        var antialias = new Option<string?>("--antialias") { Description = "Multisampling for this run: auto (on for a GPU, off on a software renderer), on or off; display.json keeps the default." }
            .OneOf("auto", "on", "off");
        var stillScenery = new Option<string?>("--still-scenery") { Description = "Keep the still scenery as a picture while the camera rests, and draw only what moves: auto (on a software renderer), on or off; check draws the last frame both ways and prints how many pixels differ." }
            .OneOf("auto", "on", "off", "check");
        var lang = new Option<string?>("--lang") { Description = "Language of the screens for this run: zh (Chinese, the default) or en (English); the options page keeps the choice." }
            .OneOf("zh", "en");
        // WindowSize returns the complaint or null, which is the form Checked wants; the size
        // itself is dropped here and read again when the LaunchOptions is filled.
        var window = new Option<string?>("--window") { Description = "Window size for this run, as WIDTHxHEIGHT in pixels (at least 800x600), e.g. 1920x1080." }
            .Checked(v => WindowSize(v, out _));
        var uiScale = new Option<int?>("--ui-scale") { Description = "Interface size for this run in per cent, 100 to 200; the settings panel keeps the stored choice." }
            .WholeNumber(Game.Presentation.Accessibility.MinUiScale, Game.Presentation.Accessibility.MaxUiScale, "150");
        var level = new Option<string?>("--level")
        {
            Description = "Play a level of your own making in NormalGameScene, without the level map. Give its size as " +
                          "columns x rows (2 to 64 each), then optionally, separated by colons: how many road links to remove, " +
                          "enemy cars, police cars among them, helicopters and coins. E.g. 12x14 or 12x14:40:20:5:2:3.",
        }.Checked(v => Game.Map.LevelOverride.Parse(v, out _));

        var theme = new Option<int?>("--theme") { Description = "Map theme (level type) of the game scene's level: 0 school, 1 village, 2 suburb, 3 town, 4 city." }
            .WholeNumber(0, 4, "2");

        // The match is exact, capitals included, and a wrong name is answered with the list of
        // scenes.
        var scene = new Option<string?>("--scene") { Description = "Start in this scene instead of the loader scene: " + string.Join(", ", scenes) + "." }
            .Matching(scenes.Contains, "a scene of the game; the scenes are " + string.Join(", ", scenes));
        var overview = new Option<bool>("--overview") { Description = "Open the game scene on the whole-map view instead of the follow view." };

        var root = new RootCommand("Getaway Grid — a turn-based car-escape puzzle. Scenes: " + string.Join(", ", scenes) + ".")
        {
            dataDir, seed, scene, frames, screenshot, headless, frameStats, autoplay, level, theme, overview, antialias, stillScenery, lang, window, uiScale, textReport, press,
        };
        // The action returns no value, so it leaves Launch's code in this captured variable for
        // Start to read after Invoke.
        var exit = 0;
        root.SetAction(result =>
        {
            // Options left out mostly become null, so later code can tell "not given" from a
            // chosen value. For --still-scenery, "auto" and no option both give null, while
            // "check" sets CheckStillScenery and also turns StillScenery on; for --antialias,
            // "auto" stays distinct from null. Button names are trimmed and empty ones dropped:
            // "A, ,B" gives A and B.
            var o = new LaunchOptions
            {
                DataDir = result.GetValue(dataDir),
                Seed = result.GetValue(seed),
                Scene = result.GetValue(scene),
                Frames = result.GetValue(frames),
                ScreenshotPath = result.GetValue(screenshot),
                Headless = result.GetValue(headless),
                FrameStats = result.GetValue(frameStats),
                AutoPlay = result.GetValue(autoplay),
                Level = result.GetValue(level),
                Theme = result.GetValue(theme),
                WindowSize = result.GetValue(window) is { } size && WindowSize(size, out var wh) == null ? wh : null,
                UiScale = result.GetValue(uiScale),
                TextReportPath = result.GetValue(textReport),
                Presses = result.GetValue(press)?.Split(',', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries) ?? [],
                Overview = result.GetValue(overview),
                Language = result.GetValue(lang) switch
                {
                    "en" => Game.Presentation.Language.English,
                    "zh" => Game.Presentation.Language.Chinese,
                    _ => null,
                },
                CheckStillScenery = result.GetValue(stillScenery) == "check",
                StillScenery = result.GetValue(stillScenery) switch
                {
                    "on" or "check" => true,
                    "off" => false,
                    _ => null,
                },
                Antialias = result.GetValue(antialias) switch
                {
                    "on" => Antialiasing.On,
                    "off" => Antialiasing.Off,
                    "auto" => Antialiasing.Auto,
                    _ => null,
                },
            };
            exit = Launch(making, o);
        });
        StartupTrace.Mark("options declared");
        var parse = root.Parse(args);
        StartupTrace.Mark("options parsed");
        // This must come before Invoke, which would otherwise report the errors in the library's
        // own way instead of as the single line from ErrorLine.
        if (parse.Errors.Count > 0)
        {
            Console.Error.WriteLine(OptionRules.ErrorLine(parse));
            return OptionRules.UsageError;
        }
        var code = parse.Invoke();
        // A failure reported by Invoke itself wins; otherwise the action's code counts. With no
        // display, Invoke gives 0 and exit holds 2, so 2 is returned. For --help the action does
        // not run and exit stays 0.
        return code != 0 ? code : exit;
    }

    private static int Launch(Task<Content> content, LaunchOptions o)
    {
        // Headless is settled before the display check, so such a run needs no display. GetResult
        // waits for the content and rethrows a failure in making it as the original exception, not
        // wrapped in an AggregateException.
        if (o.Headless) return RunHeadless(content.GetAwaiter().GetResult(), o);
        if (!DesktopHost.DisplayAvailable(out var why))
        {
            Console.Error.WriteLine(why);
            return 2;
        }
        // The task is handed over without waiting for it, and Configure goes along as a callback
        // because the world is not at hand here.
        return DesktopHost.Run(content, o, world => Configure(world, o));
    }

    private static void Configure(World world, LaunchOptions o)
    {
        // Started the default way, the computer goes round the whole campaign through the menus.
        if (o.AutoPlay && o.Scene == null) GameHooks.EnableDemo(world, paced: !o.Headless);
        else if (o.AutoPlay) GameHooks.EnableAutoPlay(world, planOnWorker: !o.Headless);
        // The text passed the parser's check already; it is parsed again because that check kept
        // only the complaint. Without --level this is null.
        var level = o.Level != null && Game.Map.LevelOverride.TryParse(o.Level, out var lv) ? lv : null;
        if (o.Theme is { } theme)
        {
            var own = Game.Scenes.NormalGameScene.SceneLevel;
            // A theme alone still needs a map size, so the scene's own is borrowed. With --level
            // 12x14 --theme 2, the 12x14 level is kept and only its LevelType becomes 2.
            level = (level ?? new Game.Map.LevelOverride(own.MapX, own.MapY)) with { LevelType = theme };
        }
        level?.Use(world);
        if (o.Overview) Game.Presentation.OverviewZoom.StartWholeMap(world);
        if (o.Language is { } language) Game.Presentation.Strings.UseForRun(world, language);
        if (o.UiScale is { } percent) Game.Presentation.Accessibility.UseForRun(world, percent);
        if (o.Presses.Length > 0) Game.Platform.LauncherPresses.Start(world, o.Presses);
    }

    /// <summary>Reads "1920x1080"; what is wrong with it, or null when it is a size the window can take.</summary>
    private static string? WindowSize(string text, out (int width, int height) size)
    {
        size = default;
        // Lower-casing first lets "1920X1080" through as well; "1x2x3" splits into three parts and
        // is refused below.
        var parts = text.ToLowerInvariant().Split('x');
        if (parts.Length != 2 || !int.TryParse(parts[0], out var w) || !int.TryParse(parts[1], out var h))
            return $"\"{text}\" is not WIDTHxHEIGHT, e.g. --window 1920x1080";
        // Both limits are inclusive: a width of 16384 passes and 16385 does not. The messages
        // leave out the option's name at the start because Checked puts it there.
        if (w < WindowPlacement.MinWidth || h < WindowPlacement.MinHeight || w > 16384 || h > 16384)
            return $"\"{text}\" is outside {WindowPlacement.MinWidth}x{WindowPlacement.MinHeight} to 16384x16384";
        size = (w, h);
        return null;
    }

    private static int RunHeadless(Content content, LaunchOptions o)
    {
        // Refused before the log is opened or the host built. If both options are given, the
        // message names --screenshot.
        if (o.ScreenshotPath != null || o.TextReportPath != null)
        {
            Console.Error.WriteLine((o.ScreenshotPath != null ? "--screenshot" : "--text-report") + " needs the window; it cannot be used with --headless.");
            return 2;
        }
        var paths = Engine.Storage.DataPaths.Resolve(o.DataDir);
        var log = new GameLog();
        log.OpenFile(paths.DataFile("getaway-grid.log"));
        using var host = new HeadlessHost(content, o.Seed ?? Environment.TickCount, paths, throwOnHandlerException: false, log);
        log.WriteToStdErr = true;
        // Has to precede Load, so that the level, language and other choices are in place when the
        // first scene is loaded.
        Configure(host.World, o);
        host.Load(o.Scene ?? content.FirstScene!);
        var n = o.Frames ?? 600;
        var stats = o.FrameStats ? new FrameStats() : null;
        var clock = System.Diagnostics.Stopwatch.StartNew();
        for (var i = 0; i < n && !host.World.QuitRequested; i++)
        {
            var t0 = clock.Elapsed.TotalMilliseconds;
            host.Step();
            var ms = clock.Elapsed.TotalMilliseconds - t0;
            // The same time is passed as frame time and game time. FrameStats skips its first 10
            // frames, so 300 steps are reported as 290, and a run of 10 or fewer prints zeros.
            stats?.Add(ms, ms);
        }
        Console.WriteLine($"headless: {host.World.Time.frameCount} frames, scene \"{host.World.Scenes.ActiveScene}\"");
        if (stats != null)
        {
            // Nothing is drawn without a window: the whole frame is the game's own work.
            Console.WriteLine(stats.FrameLine(0));
            Console.WriteLine(stats.GameLine());
        }
        return 0;
    }
}
