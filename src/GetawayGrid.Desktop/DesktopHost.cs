using System.Diagnostics;
using System.Numerics;
using GetawayGrid.Engine;
using Raylib_cs;

namespace GetawayGrid.Desktop;

/// <summary>What the launcher asks of a run.</summary>
public sealed record LaunchOptions
{
    public string? DataDir { get; init; }
    public int? Seed { get; init; }
    public string? Scene { get; init; }
    public int? Frames { get; init; }
    public string? ScreenshotPath { get; init; }
    public bool Headless { get; init; }
    public bool FrameStats { get; init; }
    public bool AutoPlay { get; init; }
    public string? Level { get; init; }
    public int? Theme { get; init; }
    public bool Overview { get; init; }
    public Game.Presentation.Language? Language { get; init; }

    /// <summary>The window's size for this run, in place of the remembered one.</summary>
    public (int Width, int Height)? WindowSize { get; init; }

    /// <summary>Where to write, as JSON, where each text of the last frame was drawn and the panel under it.</summary>
    public string? TextReportPath { get; init; }

    /// <summary>Buttons to press by name, one after another, once the first scene runs.</summary>
    public string[] Presses { get; init; } = [];

    /// <summary>The interface size in per cent for this run, in place of the stored one.</summary>
    public int? UiScale { get; init; }

    /// <summary>Whether still scenery is kept as a picture while the camera rests; null: on a software renderer.</summary>
    public bool? StillScenery { get; init; }

    /// <summary>Draw the last frame with the kept picture and without, and print how many pixels differ.</summary>
    public bool CheckStillScenery { get; init; }

    /// <summary>Multisampling for this run; null keeps what display.json says.</summary>
    public Antialiasing? Antialias { get; init; }
}

/// <summary>The game in a native window: the world's loop at the frame rate the game asks for, drawn by raylib.</summary>
public sealed class DesktopHost
{
    // Seconds of a frame an undo's replay may take before the frame is drawn.
    private const double CatchUpBudget = 0.012;

    // Frames a gone scene's garbage waits for one with time to spare before it is collected anyway.
    private const int GarbageWaitFrames = 120;

    public const int Width = 1280;
    public const int Height = 720;
    public const string Title = "Getaway Grid";

    private static Task<bool?>? _displayAnswers;

    /// <summary>
    /// Starts asking the X server at DISPLAY whether it answers, on a worker, so the answer is in
    /// by the time the options are read and the window is about to open.
    /// </summary>
    public static void AskDisplayAhead()
    {
        if ((OperatingSystem.IsLinux() || OperatingSystem.IsFreeBSD()) && !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
            _displayAnswers = Task.Run(XDisplayAnswers);
    }

    /// <summary>True when a window can be opened here (Linux needs an X or Wayland display that answers).</summary>
    public static bool DisplayAvailable(out string why)
    {
        why = "";
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsFreeBSD()) return true;
        var x = Environment.GetEnvironmentVariable("DISPLAY");
        if (string.IsNullOrEmpty(x) && string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY")))
        {
            why = "No display found (neither DISPLAY nor WAYLAND_DISPLAY is set). Run the game from a desktop session, " +
                  "or under a virtual display: xvfb-run -a -s \"-screen 0 1280x720x24\" ./run.sh";
            return false;
        }
        // raylib goes on after its window system fails to start and crashes on the first drawing
        // call, so a display that is named but does not answer is found out here.
        if (!string.IsNullOrEmpty(x) && (_displayAnswers?.Result ?? XDisplayAnswers()) == false)
        {
            why = $"The display \"{x}\" (DISPLAY) cannot be reached: no X server answers there. Run the game from a desktop " +
                  "session, or under a virtual display: xvfb-run -a -s \"-screen 0 1280x720x24\" ./run.sh";
            return false;
        }
        return true;
    }

    // The probe's connection to the X server, held until the window has its own.
    private static nint _probe, _closeProbe;

    /// <summary>
    /// Whether an X server answers at DISPLAY; null when Xlib is not there to ask. The connection
    /// that answered stays open until <see cref="ReleaseDisplayProbe"/>.
    /// </summary>
    private static unsafe bool? XDisplayAnswers()
    {
        if (!System.Runtime.InteropServices.NativeLibrary.TryLoad("libX11.so.6", out var xlib)) return null;
        if (!System.Runtime.InteropServices.NativeLibrary.TryGetExport(xlib, "XOpenDisplay", out var open) ||
            !System.Runtime.InteropServices.NativeLibrary.TryGetExport(xlib, "XCloseDisplay", out var close)) return null;
        // An X server whose last client leaves resets itself and refuses connections meanwhile. On
        // a virtual display with short-lived clients beside the game (a test's xdotool, another
        // game's probe) the window's own connection could land in such a reset, and raylib then
        // goes on without a window system and crashes in its first GL call. While this connection
        // stays open the server cannot reset, so it is held until the window has opened; a probe
        // that lands in a reset tries again, and only a display that never answers is reported.
        for (var attempt = 0; attempt < 5; attempt++)
        {
            if (attempt > 0) Thread.Sleep(200);
            var display = ((delegate* unmanaged<byte*, nint>)open)(null);
            if (display == 0) continue;
            ReleaseDisplayProbe();
            (_probe, _closeProbe) = (display, close);
            return true;
        }
        return false;
    }

    /// <summary>Closes the probe's connection, once the window holds a connection of its own.</summary>
    private static unsafe void ReleaseDisplayProbe()
    {
        if (_probe == 0) return;
        ((delegate* unmanaged<nint, int>)_closeProbe)(_probe);
        _probe = 0;
    }

    /// <summary>Runs the game in a window; the content may still be being made, and is waited for off the window's thread.</summary>
    public static int Run(Task<Content> making, LaunchOptions o, Action<World>? configure)
    {
        StartupTrace.Mark("host run");
        var paths = Engine.Storage.DataPaths.Resolve(o.DataDir);
        var log = new GameLog();
        log.OpenFile(paths.DataFile("getaway-grid.log"));

        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        var display = DisplaySettings.Load(paths, log);
        StartupTrace.Mark("settings read");
        // The window opens hidden and shows once it sits where the last run left it, so its
        // place and size are only needed once it is open: they are read meanwhile, before the
        // world opens its own preference store.
        var placing = Task.Run(() =>
        {
            var p = ReadPlacement(paths);
            return o.WindowSize is { } size ? p with { Width = size.Width, Height = size.Height, Fullscreen = false } : p;
        });
        // Opening the window takes longest; the sound device, the font and the game's whole
        // first frame need no window, so they are made meanwhile on workers.
        var opening = Task.Run(() => RaylibAudio.TryOpen(log));
        var fonts = new FontCache(FontCache.DefaultPath);
        var starting = Task.Run(() =>
        {
            var content = making.GetAwaiter().GetResult();
            var firstSize = (placing.Result.Width, placing.Result.Height);
            var w = new World(content, new WorldOptions
            {
                Seed = o.Seed ?? Environment.TickCount,
                Log = log,
                Paths = paths,
                Audio = opening.Result,
                OpenLink = OpenWithSystem,
                Today = DateOnly.FromDateTime(DateTime.Now),
                // A save forced to disk takes 5-60 ms: a frame that saves must not wait for it.
                BackgroundSaves = true,
            });
            StartupTrace.Mark("world: made");
            configure?.Invoke(w);
            w.Scenes.LoadImmediately(o.Scene ?? content.FirstScene ?? throw new InvalidOperationException("No first scene."));
            StartupTrace.Mark("world: scene loaded");
            w.Frame(1.0 / 60, new InputSnapshot { ScreenWidth = firstSize.Width, ScreenHeight = firstSize.Height });
            StartupTrace.Mark("world: first frame run");
            fonts.PrepareAhead(RaylibRenderer.TextsOf(w.LayoutWidgets(firstSize.Width, firstSize.Height)));
            StartupTrace.Mark("world: atlas staged");
            PrepareWindowCode();
            return w;
        });

        var flags = ConfigFlags.VSyncHint | ConfigFlags.ResizableWindow | ConfigFlags.HiddenWindow;
        if (display.WantsMsaa(o.Antialias)) flags |= ConfigFlags.Msaa4xHint;
        Raylib.SetConfigFlags(flags);
        StartupTrace.Mark("window: opening");
        Raylib.InitWindow(o.WindowSize?.Width ?? Width, o.WindowSize?.Height ?? Height, Title);
        ReleaseDisplayProbe();
        StartupTrace.Mark("window: open");
        if (!Raylib.IsWindowReady())
        {
            Console.Error.WriteLine("The game window could not be opened (no usable OpenGL 3.3 display).");
            starting.GetAwaiter().GetResult().Dispose();
            opening.Result?.Dispose();
            return 3;
        }
        var rendererName = DisplaySettings.QueryRenderer();
        if (rendererName != null && rendererName != display.renderer)
        {
            display.renderer = rendererName;
            display.Save(paths, log);
        }
        // Escape has meanings of its own in the game (pause, back); it must not close the window.
        Raylib.SetExitKey(KeyboardKey.Null);
        Raylib.SetWindowMinSize(WindowPlacement.MinWidth, WindowPlacement.MinHeight);
        var placement = PlaceWindow(placing.Result, explicitSize: o.WindowSize != null);

        StartupTrace.Mark("window: placed");
        var renderer = new RaylibRenderer(fonts)
        {
            KeepStillScenery = (o.StillScenery ?? (rendererName != null && DisplaySettings.IsSoftwareRenderer(rendererName))) && !display.WantsMsaa(o.Antialias),
        };
        var audio = opening.Result;
        StartupTrace.Mark("audio ready");
        using var world = starting.GetAwaiter().GetResult();
        StartupTrace.Mark("world ready");
        world.Fullscreen = Raylib.IsWindowState(ConfigFlags.BorderlessWindowMode);
        StartupTrace.Memory("world ready");

        var input = new InputSnapshot();
        var stats = o.FrameStats ? new FrameStats() : null;
        var pacer = new FramePacer();
        var sw = Stopwatch.StartNew();
        var last = sw.Elapsed.TotalSeconds;
        var focused = true;
        var windowed = placement with { Fullscreen = false };
        var windowKeys = new WindowKeys(paths, log);
        var frames = 0L;
        var exitCode = 0;
        var garbageWaited = 0;
        Game.Platform.LevelWarmUp? warmUp = null;

        while (!Raylib.WindowShouldClose() && !world.QuitRequested)
        {
            var nowFocused = Raylib.IsWindowFocused() && !Raylib.IsWindowMinimized();
            if (nowFocused != focused) { focused = nowFocused; world.NotifyPause(!focused); }

            var t0 = sw.Elapsed.TotalSeconds;
            var allocated0 = stats != null ? GC.GetAllocatedBytesForCurrentThread() : 0;
            // The first frame ran while the window opened; it only needs drawing.
            string? shotPath = null;
            var (saves0, ends0) = (world.Saves.Submitted, world.Results.Recorded);
            var loads0 = world.Scenes.LoadCount;
            if (frames > 0)
            {
                RaylibInput.Poll(input);
                shotPath = windowKeys.Handle(input, world);
                if (!Raylib.IsWindowState(ConfigFlags.BorderlessWindowMode)) windowed = CurrentWindow(windowed);
                world.Fullscreen = Raylib.IsWindowState(ConfigFlags.BorderlessWindowMode);
                world.Frame(t0 - last, input);
                // Replayed frames run at the fixed rate, as many as fit in most of a frame.
                var idle = new InputSnapshot { ScreenWidth = input.ScreenWidth, ScreenHeight = input.ScreenHeight };
                while (world.CatchingUp && !world.QuitRequested && sw.Elapsed.TotalSeconds - t0 < CatchUpBudget)
                    world.Frame(1.0 / 60, idle);
                // The settings' switch asks for what F11 does.
                if (world.Fullscreen != Raylib.IsWindowState(ConfigFlags.BorderlessWindowMode)) windowKeys.ToggleFullscreen(world);
            }
            last = t0;
            var tGame = sw.Elapsed.TotalSeconds;
            var lastFrame = o.Frames is { } n && frames + 1 >= n;
            if (lastFrame && o.TextReportPath != null) renderer.TextLog = new();
            Raylib.BeginDrawing();
            // The second frame: the launch has shown its first, and the player is still reading the menu.
            if (frames == 1 && !lastFrame) renderer.WarmPictureCopy();
            renderer.Render(world);
            if (lastFrame && o.CheckStillScenery) CheckStillScenery(renderer, world);
            frames++;
            if (renderer.TextLog is { } drawn && !WriteTextReport(o.TextReportPath!, drawn, log)) exitCode = 4;
            var shot = lastFrame && o.ScreenshotPath != null;
            if (shot && !Screenshot(o.ScreenshotPath!, log)) exitCode = 4;
            if (shotPath != null)
            {
                var ok = Screenshot(shotPath, log);
                if (ok) log.Info("screenshot saved: " + shotPath);
                Game.Presentation.Notice.Show(world, ok ? "shell.screenshot" : "shell.screenshotFailed", shotPath);
            }
            if (frames == 1) StartupTrace.Mark("first frame: drawn");
            Raylib.EndDrawing();
            if (frames == 1) { StartupTrace.Mark("first frame: shown"); StartupTrace.Memory("first frame"); }
            // Opened on the menus, the player takes seconds to reach a level: time to prepare one.
            if (frames == 1 && !lastFrame && world.Scenes.ActiveScene != Game.Platform.SceneNames.NormalGame) warmUp = Game.Platform.LevelWarmUp.Start(world.Content, Game.Progress.Campaign.NextLevelType(world), log.Info);
            if (warmUp is { Done: true })
            {
                warmUp = null;
                renderer.GarbageLeft();
            }
            if (renderer.GarbageDue)
            {
                // The frame is shown already; with half its time still to spare the pause fits in it.
                var spare = world.TargetFrameRate > 0 && sw.Elapsed.TotalSeconds - t0 < 0.5 / world.TargetFrameRate;
                if (spare || ++garbageWaited > GarbageWaitFrames)
                {
                    renderer.CollectGarbage();
                    garbageWaited = 0;
                }
            }
            var tEnd = sw.Elapsed.TotalSeconds;
            if (!shot) stats?.Add((tEnd - t0) * 1000.0, (tGame - t0) * 1000.0, GC.GetAllocatedBytesForCurrentThread() - allocated0, world.Saves.Submitted != saves0, world.Scenes.LoadCount != loads0, world.Results.Recorded != ends0,
                world.Scenes.ActiveScene == Game.Platform.SceneNames.NormalGame);
            if (lastFrame) { StartupTrace.Memory("last frame"); break; }
            pacer.WaitForNextFrame(sw, t0, world.TargetFrameRate);
        }

        warmUp?.Stop();
        (windowed with { Fullscreen = Raylib.IsWindowState(ConfigFlags.BorderlessWindowMode), Monitor = Raylib.GetCurrentMonitor() }).Save(world.Preferences);
        if (stats != null)
        {
            Console.WriteLine(stats.FrameLine(renderer.LastDrawCalls));
            var (near, far, farTriangles) = renderer.LastSquares;
            Console.WriteLine($"triangles: {renderer.LastTriangles} sent in the last frame, {farTriangles} of them from plainer copies  scenery squares: {near} full, {far} plain");
            Console.WriteLine(stats.GameLine());
            Console.WriteLine(stats.GarbageLine());
            Console.WriteLine(stats.CpuLine());
            Console.WriteLine(stats.SavingLine());
            Console.WriteLine(stats.SceneStartLine());
            Console.WriteLine(stats.LevelStartLine());
            Console.WriteLine(stats.LevelEndLine());
            var (fromPicture, pictures) = renderer.StillFrames;
            Console.WriteLine($"still scenery: {(renderer.KeepStillScenery ? "kept" : "off")}  frames from the picture: {fromPicture} of {frames}  pictures made: {pictures}");
        }
        renderer.Dispose();
        fonts.Dispose();
        audio?.Dispose();
        Raylib.CloseWindow();
        StartupTrace.Mark("window closed");
        return exitCode;
    }

    /// <summary>
    /// Code the window's thread runs first once the window is open, run beforehand on the
    /// worker that made the world, so it is compiled and its tables made by then.
    /// </summary>
    private static void PrepareWindowCode()
    {
        RaylibInput.Prepare();
        RaylibRenderer.PrepareCode();
        var monitors = new List<MonitorArea> { new(0, 0, Width, Height) };
        _ = new WindowPlacement(0, 0, Width, Height, false, 0, false).Clamp(monitors);
        _ = monitors.Count;
    }

    /// <summary>The placement the last run saved, read before the window (and the world's own store) opens.</summary>
    private static WindowPlacement ReadPlacement(Engine.Storage.DataPaths paths)
    {
        using var prefs = new Engine.Storage.PreferenceStore(paths);
        return WindowPlacement.Load(prefs);
    }

    private static List<MonitorArea> Monitors()
    {
        var list = new List<MonitorArea>();
        for (var i = 0; i < Raylib.GetMonitorCount(); i++)
        {
            var p = Raylib.GetMonitorPosition(i);
            list.Add(new MonitorArea((int)p.X, (int)p.Y, Raylib.GetMonitorWidth(i), Raylib.GetMonitorHeight(i)));
        }
        return list;
    }

    /// <summary>Puts the hidden window where it belongs, shows it, and goes fullscreen if it was.</summary>
    private static WindowPlacement PlaceWindow(WindowPlacement saved, bool explicitSize)
    {
        if (!saved.HasPosition && !explicitSize)
        {
            // A first start on a high-density monitor: the default size in the monitor's own units.
            var dpi = Raylib.GetWindowScaleDPI();
            var scale = Math.Clamp(dpi.X, 1f, 3f);
            saved = saved with { Width = (int)(saved.Width * scale), Height = (int)(saved.Height * scale) };
        }
        var p = saved.Clamp(Monitors());
        Raylib.SetWindowSize(p.Width, p.Height);
        Raylib.SetWindowPosition(p.X, p.Y);
        Raylib.ClearWindowState(ConfigFlags.HiddenWindow);
        if (p.Fullscreen) Raylib.ToggleBorderlessWindowed();
        return p;
    }

    private static WindowPlacement CurrentWindow(WindowPlacement last)
    {
        if (Raylib.IsWindowMinimized() || Raylib.IsWindowMaximized() || Raylib.IsWindowHidden()) return last;
        // Window managers keep the minimum size; without one (or with one that ignores it) the game does.
        if (Raylib.GetScreenWidth() < WindowPlacement.MinWidth || Raylib.GetScreenHeight() < WindowPlacement.MinHeight)
            Raylib.SetWindowSize(Math.Max(Raylib.GetScreenWidth(), WindowPlacement.MinWidth), Math.Max(Raylib.GetScreenHeight(), WindowPlacement.MinHeight));
        var pos = Raylib.GetWindowPosition();
        return last with { X = (int)pos.X, Y = (int)pos.Y, Width = Raylib.GetScreenWidth(), Height = Raylib.GetScreenHeight(), HasPosition = true };
    }

    /// <summary>
    /// The window's own keys, which no screen sees: F11 and Alt+Enter toggle borderless
    /// fullscreen on the window's monitor, F12 asks for a screenshot of this frame.
    /// </summary>
    private sealed class WindowKeys(Engine.Storage.DataPaths paths, GameLog log)
    {
        private bool altLastFrame;

        /// <summary>
        /// Switches between the window and borderless fullscreen. The choice is kept at once, not
        /// only when the game closes, so a run that ends badly still comes back the way it was.
        /// </summary>
        public void ToggleFullscreen(World world)
        {
            Raylib.ToggleBorderlessWindowed();
            var now = Raylib.IsWindowState(ConfigFlags.BorderlessWindowMode);
            world.Fullscreen = now;
            world.Preferences.SetInt(WindowPlacement.FullscreenKey, now ? 1 : 0);
            log.Info(now ? "window: fullscreen" : "window: windowed");
        }

        /// <summary>Handles this frame's keys; the path for a screenshot when F12 was pressed.</summary>
        public string? Handle(InputSnapshot s, World world)
        {
            var altNow = s.KeysHeld.Contains(Key.LeftAlt) || s.KeysHeld.Contains(Key.RightAlt) ||
                         s.KeysPressed.Contains(Key.LeftAlt) || s.KeysPressed.Contains(Key.RightAlt);
            // Alt let go in the same frame as Enter came (a quick chord) was still down for the chord.
            var alt = altNow || altLastFrame;
            altLastFrame = altNow;
            if (s.KeysPressed.Contains(Key.F11) || (alt && s.KeysPressed.Contains(Key.Enter))) ToggleFullscreen(world);
            if (alt) { s.KeysPressed.Remove(Key.Enter); s.KeysHeld.Remove(Key.Enter); }
                if (s.KeysPressed.Contains(Key.F12)) framesToRayShot = 3;
            if (framesToRayShot > 0) { framesToRayShot--; DropRaylibCopy(); }
            return s.KeysPressed.Contains(Key.F12) ? PicturesFolder.NewShotPath(PicturesFolder.Resolve(paths), DateTime.Now) : null;
        }

        // raylib answers F12 with a copy of its own, "screenshot000.png" in the working folder, as
        // the key comes in; the player asked for one shot, in the pictures folder, so a copy of that
        // name written in the last moments is removed.
        private int framesToRayShot;

        private static void DropRaylibCopy()
        {
            try
            {
                foreach (var f in Directory.GetFiles(Environment.CurrentDirectory, "screenshot???.png"))
                    if ((DateTime.Now - File.GetLastWriteTime(f)).TotalSeconds < 2) File.Delete(f);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
        }
    }

    private static bool WriteTextReport(string path, List<RaylibRenderer.DrawnText> drawn, GameLog log)
    {
        try
        {
            var full = Path.GetFullPath(path);
            Directory.CreateDirectory(Path.GetDirectoryName(full)!);
            File.WriteAllText(full, System.Text.Json.JsonSerializer.Serialize(drawn, new System.Text.Json.JsonSerializerOptions { IncludeFields = true }));
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException)
        {
            log.Error($"text report could not be written: {e.Message}");
            return false;
        }
    }

    /// <summary>
    /// Draws the frame just drawn once more without the kept picture of the still scenery and
    /// prints how many pixels the two differ in; the world does not step in between, so any
    /// difference is the picture's.
    /// </summary>
    private static unsafe void CheckStillScenery(RaylibRenderer renderer, World world)
    {
        var fromPicture = renderer.LastFrameFromPicture;
        Rlgl.DrawRenderBatchActive();
        var kept = Raylib.LoadImageFromScreen();
        renderer.KeepStillScenery = false;
        renderer.Render(world);
        Rlgl.DrawRenderBatchActive();
        var whole = Raylib.LoadImageFromScreen();
        renderer.KeepStillScenery = true;
        var a = (byte*)kept.Data;
        var b = (byte*)whole.Data;
        var differ = 0;
        for (var i = 0; i < kept.Width * kept.Height; i++)
            if (a[i * 4] != b[i * 4] || a[i * 4 + 1] != b[i * 4 + 1] || a[i * 4 + 2] != b[i * 4 + 2]) differ++;
        Console.WriteLine($"still scenery check: {differ} of {kept.Width * kept.Height} pixels differ (last frame {(fromPicture ? "from the picture" : "drawn whole")})");
        Raylib.UnloadImage(kept);
        Raylib.UnloadImage(whole);
    }

    /// <summary>Writes what is drawn so far this frame as a PNG.</summary>
    private static bool Screenshot(string path, GameLog log)
    {
        try
        {
            var full = Path.GetFullPath(path);
            Directory.CreateDirectory(Path.GetDirectoryName(full)!);
            Rlgl.DrawRenderBatchActive();
            var img = Raylib.LoadImageFromScreen();
            var ok = Raylib.ExportImage(img, full);
            Raylib.UnloadImage(img);
            if (!ok) log.Error($"screenshot could not be written: {full}");
            return ok;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException)
        {
            log.Error($"screenshot could not be written: {e.Message}");
            return false;
        }
    }

    private static bool OpenWithSystem(Uri uri)
    {
        try
        {
            ProcessStartInfo psi;
            if (OperatingSystem.IsWindows()) psi = new ProcessStartInfo(uri.AbsoluteUri) { UseShellExecute = true };
            else
            {
                // The link goes to the opener as one argument; no shell ever sees it.
                psi = new ProcessStartInfo(OperatingSystem.IsMacOS() ? "open" : "xdg-open") { UseShellExecute = false };
                psi.ArgumentList.Add(uri.AbsoluteUri);
            }
            Process.Start(psi)?.Dispose();
            return true;
        }
        catch (Exception e) when (e is System.ComponentModel.Win32Exception or InvalidOperationException)
        {
            return false;
        }
    }
}
