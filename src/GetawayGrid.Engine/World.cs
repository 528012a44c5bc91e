using System.Numerics;
using System.Reflection;

namespace GetawayGrid.Engine;

/// <summary>What a world is made with; the hosts fill it in.</summary>
public sealed class WorldOptions
{
    public int Seed { get; init; } = Environment.TickCount;
    public IAudioBackend? Audio { get; init; }
    public GameLog? Log { get; init; }
    /// <summary>Opens a checked http(s) link; null records the link and opens nothing.</summary>
    public Func<Uri, bool>? OpenLink { get; init; }
    /// <summary>Rethrow exceptions from handlers (tests) instead of logging them and going on (players).</summary>
    public bool ThrowOnHandlerException { get; init; }
    /// <summary>The calendar date the host says it is (the daily maze's); null where there is none (tests, tools).</summary>
    public DateOnly? Today { get; init; }
    /// <summary>Where the stores and the log live; null gives a fresh temporary folder, so tests never touch a player's files.</summary>
    public Storage.DataPaths? Paths { get; init; }
    /// <summary>
    /// The stores write on a thread of their own, so no frame waits for the disk (the window);
    /// otherwise each save is on disk when it returns (tests and tools, which read the files).
    /// </summary>
    public bool BackgroundSaves { get; init; }
}

/// <summary>
/// One running game: its objects, its loop, its time, its random source, its input and sound,
/// its stores and its scenes. The hosts drive it one frame at a time.
/// </summary>
public sealed partial class World : IDisposable
{
    private readonly List<GameObject> _objects = new();
    private readonly HandlerRoll _fixedUpdaters = new(rests: false);
    private readonly HandlerRoll _updaters = new(rests: true);
    private readonly List<Component> _pointerHandlers = new();
    private readonly List<Component> _pauseHandlers = new();
    private readonly List<Canvas> _canvases = new();
    private readonly List<Component> _startQueue = new();
    private readonly List<GameObject> _destroyQueue = new();
    private readonly List<Component> _deferredAwake = new();
    private readonly Dictionary<Type, object?> _singletons = new();
    private readonly ContactSystem _contacts = new();
    private readonly Func<Uri, bool>? _openLink;
    private readonly bool _throw;
    private long _nextObjectId;
    private long _nextComponentId;
    private int _deferDepth;
    private double _accumulator;
    private bool _listsDirty;

    [ThreadStatic] private static World? _current;

    public World(Content content, WorldOptions? options = null)
    {
        options ??= new WorldOptions();
        Content = content;
        Random = new RandomSource(options.Seed);
        Today = options.Today;
        Log = options.Log ?? new GameLog();
        Audio = options.Audio ?? new SilentAudio(Time);
        Routines = new RoutineRunner(this);
        Scenes = new SceneManager(this);
        _openLink = options.OpenLink;
        _throw = options.ThrowOnHandlerException;
        Paths = options.Paths ?? new Storage.DataPaths(Path.Combine(Path.GetTempPath(), "getaway-grid-" + Guid.NewGuid().ToString("N")));
        SaveHealth = new Storage.SaveHealth(Log.Info);
        Saves = new Storage.SaveWriter(options.BackgroundSaves, Log.Info);
        Preferences = new Storage.PreferenceStore(Paths, Log.Info, SaveHealth, Saves);
        Inventory = new Storage.InventoryStore(content.Catalogue, Paths, Log.Info, SaveHealth, Saves);
        Results = new Storage.ResultsStore(Paths, Log.Info, SaveHealth, Saves);
        SaveHealth.CheckWritable(Paths.DataDir, Paths.ConfigDir);
    }

    /// <summary>The world whose frame is running on this thread (for the few static slots the game keeps).</summary>
    public static World? Current => _current;

    public Content Content { get; }
    public GameTime Time { get; } = new();
    public RandomSource Random { get; }
    /// <summary>The date the host gave at start; game code never reads the clock for it.</summary>
    public DateOnly? Today { get; }
    public Input Input { get; } = new();
    public GameLog Log { get; }
    public IAudioBackend Audio { get; }
    public RoutineRunner Routines { get; }
    /// <summary>The turn glides, with the sines of the turns that come round again kept.</summary>
    public TurnSteps Turns { get; } = new();
    public SceneManager Scenes { get; }
    public Storage.DataPaths Paths { get; }
    public Storage.PreferenceStore Preferences { get; }
    public Storage.InventoryStore Inventory { get; }
    /// <summary>Each level's best result and the player's totals.</summary>
    public Storage.ResultsStore Results { get; }
    /// <summary>Whether progress is being kept; the game tells the player when it is not.</summary>
    public Storage.SaveHealth SaveHealth { get; }
    /// <summary>Where the stores' writes are made; how each ended is reported at the end of every frame.</summary>
    public Storage.SaveWriter Saves { get; }

    /// <summary>Frames per second the game asks for; the desktop host follows it.</summary>
    public int TargetFrameRate { get; set; } = 60;

    /// <summary>
    /// The game is replaying frames nobody needs to see (an undo playing the remaining moves
    /// again): a window host steps several frames per drawn one while this holds, and sounds rest.
    /// </summary>
    public bool CatchingUp { get; set; }

    public bool QuitRequested { get; private set; }

    /// <summary>
    /// Whether the window fills its monitor. A window host reports the window's state here
    /// before each frame and, after it, makes the window follow whatever the game set.
    /// </summary>
    public bool Fullscreen { get; set; }

    /// <summary>Links the game asked to open, in order (opened or refused).</summary>
    public List<string> LinksRequested { get; } = new();

    public IReadOnlyList<GameObject> Objects => _objects;

    /// <summary>Pairs of colliders in contact after the last fixed step, counting only pairs that someone listens to.</summary>
    public int TouchingPairs => _contacts.TouchingPairs;

    public void Quit() => QuitRequested = true;

    internal long NextObjectId() => ++_nextObjectId;

    /// <summary>
    /// Per-world slot for what the game calls a static instance: it lives as long as this world,
    /// so two worlds (two tests) never see each other's singletons.
    /// </summary>
    public T? GetSingleton<T>(Type key) where T : class => _singletons.TryGetValue(key, out var v) ? v as T : null;

    public void SetSingleton(Type key, object? value)
    {
        _singletons[key] = value;
        SingletonVersion++;
    }

    /// <summary>
    /// This world's slot for a <typeparamref name="T"/>, found by the type's own number rather
    /// than looked up: for what is read several times a frame (the play scene's lookups, the ad
    /// platform, the input holds). Null until set.
    /// </summary>
    public T? Slot<T>() where T : class
    {
        var i = SlotNumber<T>.Value;
        return i < _slots.Length ? _slots[i] as T : null;
    }

    public void SetSlot<T>(T? value) where T : class
    {
        var i = SlotNumber<T>.Value;
        if (i >= _slots.Length) Array.Resize(ref _slots, Math.Max(i + 1, _slots.Length * 2));
        _slots[i] = value;
    }

    private object?[] _slots = new object?[8];
    private static int _slotTypes;

    // Each type asked for gets the next number, once for the whole process.
    private static class SlotNumber<T>
    {
        public static readonly int Value = Interlocked.Increment(ref _slotTypes) - 1;
    }

    /// <summary>Moves on with every <see cref="SetSingleton"/>: what is read from the slots every frame can be kept until then.</summary>
    public int SingletonVersion { get; private set; }

    /// <summary>Runs <paramref name="action"/> with this world as <see cref="Current"/>.</summary>
    public void Enter(Action action)
    {
        var prev = _current;
        _current = this;
        try { action(); }
        finally { _current = prev; }
    }

    public T Enter<T>(Func<T> f)
    {
        var prev = _current;
        _current = this;
        try { return f(); }
        finally { _current = prev; }
    }

    // --- Objects --------------------------------------------------------------------------

    public GameObject CreateObject(string name, Transform? parent = null)
    {
        var go = new GameObject(this, name);
        _objects.Add(go);
        if (parent != null) go.transform.SetParent(parent, false);
        return go;
    }

    /// <summary>
    /// Creates an object hierarchy from the template at <paramref name="resourcePath"/>; its
    /// creation-time handlers run before this returns. Null (and a log line) when no such template.
    /// </summary>
    public GameObject? Instantiate(string resourcePath, Transform? parent = null)
    {
        var build = Content.GetTemplate(resourcePath);
        if (build == null)
        {
            Log.Error($"no template at \"{resourcePath}\"");
            return null;
        }
        GameObject root;
        using (DeferAwake())
        {
            root = build(this);
            if (parent != null) root.transform.SetParent(parent, false);
        }
        return root;
    }

    /// <summary>Creation-time handlers wait until the returned scope ends (scene and template building).</summary>
    public IDisposable DeferAwake()
    {
        _deferDepth++;
        return new Scope(this);
    }

    private sealed class Scope(World w) : IDisposable
    {
        private bool _done;
        public void Dispose()
        {
            if (_done) return;
            _done = true;
            w.EndDefer();
        }
    }

    private void EndDefer()
    {
        if (--_deferDepth > 0) return;
        // Awake may create more objects; those awake at once (depth is 0 now).
        var batch = _deferredAwake.ToArray();
        _deferredAwake.Clear();
        foreach (var c in batch) TryAwake(c);
    }

    /// <summary>Asks for the object's removal at the end of the frame, with all objects below it.</summary>
    public void Destroy(GameObject? target)
    {
        if (target == null || target.IsDestroyed || target.IsPendingDestroy) return;
        MarkPending(target);
        _destroyQueue.Add(target);
        Removals++;
    }

    /// <summary>
    /// Moves on each time an object is asked to go (or goes at once with a scene change): a view
    /// that keeps references to objects looks them over again only when this has moved.
    /// </summary>
    public int Removals { get; private set; }

    private static void MarkPending(GameObject go)
    {
        go.IsPendingDestroy = true;
        foreach (var c in go.transform.Children) MarkPending(c.gameObject);
    }

    /// <summary>Keeps the object's whole hierarchy across scene loads.</summary>
    public void DontDestroyOnLoad(GameObject target)
    {
        var root = target.transform.Root.gameObject;
        root.KeepAcrossLoads = true;
    }

    internal static bool RootKept(GameObject go) => go.transform.Root.gameObject.KeepAcrossLoads;

    /// <summary>
    /// The first active object of that name. Objects kept across loads are searched before the
    /// loaded scene's, and objects waiting to be destroyed are never returned.
    /// </summary>
    public GameObject? Find(string name)
    {
        GameObject? sceneHit = null;
        foreach (var go in _objects)
        {
            if (go.IsDestroyed || go.IsPendingDestroy || !go.activeInHierarchy || go.name != name) continue;
            if (RootKept(go)) return go;
            sceneHit ??= go;
        }
        return sceneHit;
    }

    public List<GameObject> FindGameObjectsWithTag(string tag)
    {
        var list = new List<GameObject>();
        foreach (var go in _objects)
            if (!go.IsDestroyed && !go.IsPendingDestroy && go.activeInHierarchy && go.tag == tag) list.Add(go);
        return list;
    }

    /// <summary>The first live component of type T on an active object (kept objects first).</summary>
    public T? FindComponentOfType<T>() where T : class
    {
        T? sceneHit = null;
        foreach (var go in _objects)
        {
            if (go.IsDestroyed || go.IsPendingDestroy || !go.activeInHierarchy) continue;
            var c = go.GetComponent<T>();
            if (c == null) continue;
            if (RootKept(go)) return c;
            sceneHit ??= c;
        }
        return sceneHit;
    }

    public List<T> FindComponentsOfType<T>() where T : class
    {
        var list = new List<T>();
        FindComponentsOfType(list);
        return list;
    }

    /// <summary>Fills <paramref name="list"/> (cleared first) with what <see cref="FindComponentsOfType{T}()"/> returns: for callers that ask every frame.</summary>
    public void FindComponentsOfType<T>(List<T> list) where T : class
    {
        list.Clear();
        foreach (var go in _objects)
        {
            if (go.IsDestroyed || !go.activeInHierarchy) continue;
            // By index: a foreach over the read-only list boxes an enumerator per object, and
            // the window asks for every renderer and canvas each frame among thousands of objects.
            var comps = go.Components;
            for (var i = 0; i < comps.Count; i++)
                if (comps[i] is T t && !comps[i].IsDestroyed) list.Add(t);
        }
    }

    /// <summary>
    /// The canvases on active objects, as <see cref="FindComponentsOfType{T}"/> finds them (in the
    /// order of their objects, then of the components on each) without looking through every
    /// object: a layout of the screen asks for them, and a level holds thousands of objects.
    /// </summary>
    public List<Canvas> ActiveCanvases()
    {
        var list = new List<Canvas>(_canvases.Count);
        foreach (var c in _canvases)
            if (!c.IsDestroyed && !c.gameObject.IsDestroyed && c.gameObject.activeInHierarchy) list.Add(c);
        if (list.Count > 1) list.Sort(static (a, b) => a.gameObject.Id != b.gameObject.Id ? a.gameObject.Id.CompareTo(b.gameObject.Id) : a.ComponentId.CompareTo(b.ComponentId));
        return list;
    }

    // --- Component life -------------------------------------------------------------------

    private static readonly Dictionary<Type, HandlerMask> MaskCache = new();

    private static HandlerMask MaskOf(Type t)
    {
        lock (MaskCache)
        {
            if (MaskCache.TryGetValue(t, out var m)) return m;
            m = HandlerMask.None;
            if (Overrides(t, nameof(Component.Start))) m |= HandlerMask.Start;
            if (Overrides(t, nameof(Component.FixedUpdate))) m |= HandlerMask.FixedUpdate;
            if (Overrides(t, nameof(Component.Update))) m |= HandlerMask.Update;
            if (Overrides(t, nameof(Component.OnPointerEvent))) m |= HandlerMask.Pointer;
            if (Overrides(t, nameof(Component.OnTriggerEnter))) m |= HandlerMask.Trigger;
            if (Overrides(t, nameof(Component.OnApplicationPause))) m |= HandlerMask.Pause;
            if (Overrides(t, nameof(Component.OnDestroy))) m |= HandlerMask.Destroy;
            MaskCache[t] = m;
            return m;
        }
    }

    private static bool Overrides(Type t, string method)
    {
        var mi = t.GetMethod(method, BindingFlags.Public | BindingFlags.Instance);
        return mi != null && mi.DeclaringType != typeof(Component);
    }

    internal void OnComponentAdded(Component c)
    {
        c.ComponentId = ++_nextComponentId;
        c.Handlers = MaskOf(c.GetType());
        if ((c.Handlers & HandlerMask.FixedUpdate) != 0) _fixedUpdaters.Add(c);
        if ((c.Handlers & HandlerMask.Update) != 0) _updaters.Add(c);
        if ((c.Handlers & HandlerMask.Pointer) != 0) _pointerHandlers.Add(c);
        if ((c.Handlers & HandlerMask.Pause) != 0) _pauseHandlers.Add(c);
        if (c is Collider col) _contacts.Add(col);
        if (c is Canvas canvas) _canvases.Add(canvas);
        if (_deferDepth > 0) _deferredAwake.Add(c);
        else TryAwake(c);
    }

    internal void OnListensForContacts(GameObject go) => _contacts.Listens(go);

    private void TryAwake(Component c)
    {
        if (c.Awoken || c.IsDestroyed || c.gameObject.IsDestroyed) return;
        if (!c.gameObject.activeInHierarchy) return; // wakes when its object is activated
        c.Awoken = true;
        if (HandlerTimes == null || _timing) Invoke(c, "Awake", static (c, _) => c.Awake(), null);
        else TimedInvoke(HandlerTimes, c, "Awake", RowOfAwake(c), static (c, _) => c.Awake());
        QueueStart(c);
    }

    private void QueueStart(Component c)
    {
        if (c.Started || c.QueuedForStart || !c.Awoken) return;
        c.QueuedForStart = true;
        _startQueue.Add(c);
    }

    internal void OnActiveChanged(GameObject go, bool active)
    {
        foreach (var c in go.Components) LiveChanged(c, active);
        if (!active)
        {
            // Routines end with their object's activity, as they would with the object.
            foreach (var c in go.Components) Routines.StopAll(c);
            return;
        }
        foreach (var c in go.Components)
        {
            if (_deferDepth > 0) { if (!_deferredAwake.Contains(c) && !c.Awoken) _deferredAwake.Add(c); }
            else if (!c.Awoken) TryAwake(c);
            else QueueStart(c);
        }
    }

    internal void OnComponentEnabledChanged(Component c)
    {
        LiveChanged(c, c.enabled);
        if (c.enabled) QueueStart(c);
    }

    // Resting until the player presses something, or until the screen changes (see Component.RestUntilInput).
    private readonly Waiters _inputWaiters = new(), _screenWaiters = new();

    internal void AddInputWaiter(Component c) => _inputWaiters.Add(c);

    internal void AddScreenWaiter(Component c) => _screenWaiters.Add(c);

    // Wakes asked for at a time (see Component.WakeAfter), one a component, and the earliest of them.
    private readonly Dictionary<Component, double> _timedWakes = new(ReferenceEqualityComparer.Instance);
    private double _nextTimedWake = double.PositiveInfinity;

    internal void AddTimedWake(Component c, double time)
    {
        if (_timedWakes.TryGetValue(c, out var asked) && asked <= time) return;
        _timedWakes[c] = time;
        if (time < _nextTimedWake) _nextTimedWake = time;
    }

    private void WakeTimed()
    {
        var now = Time.time;
        List<Component>? due = null;
        _nextTimedWake = double.PositiveInfinity;
        foreach (var (c, at) in _timedWakes)
        {
            if (now > at) (due ??= new()).Add(c);
            else if (at < _nextTimedWake) _nextTimedWake = at;
        }
        if (due == null) return;
        foreach (var c in due)
        {
            _timedWakes.Remove(c);
            c.WakeFromRest();
        }
    }

    private sealed class Waiters
    {
        private List<Component> _list = new(), _spare = new();

        public int Count => _list.Count;

        // Once each: a component woken otherwise may rest again before the event comes.
        public void Add(Component c)
        {
            if (!_list.Contains(c)) _list.Add(c);
        }

        public void WakeAll()
        {
            if (_list.Count == 0) return;
            // Swapped first: a woken handler may rest again before the list is done with.
            var woken = _list;
            (_list, _spare) = (_spare, woken);
            foreach (var c in woken) c.WakeFromRest();
            woken.Clear();
        }

        public void RemoveDestroyed() => _list.RemoveAll(static c => c.IsDestroyed);
    }

    internal void OnRestingChanged(Component c, bool awake)
    {
        if ((c.Handlers & HandlerMask.Update) != 0) _updaters.Changed(awake);
    }

    // The rolls of handlers to call are made again when one of theirs may have come live or gone.
    private void LiveChanged(Component c, bool maybeLive)
    {
        if ((c.Handlers & HandlerMask.FixedUpdate) != 0) _fixedUpdaters.Changed(maybeLive);
        if ((c.Handlers & HandlerMask.Update) != 0) _updaters.Changed(maybeLive);
    }

    /// <summary>
    /// Runs pending first-frame handlers, including those of objects they create. Components
    /// with a later <see cref="Component.StartOrder"/> wait until no earlier one is pending, so
    /// scenery can start after everything the rules set up in the same frame.
    /// </summary>
    private void RunStarts()
    {
        if (_startQueue.Count == 0) return;
        for (var guard = 0; guard < 64 && _startQueue.Count > 0; guard++)
        {
            var batch = TakeEarliestStarts();
            foreach (var c in batch)
            {
                c.QueuedForStart = false;
                if (c.Started || c.IsDestroyed) continue;
                if (!c.IsLive) continue; // queued again when it becomes live
                c.Started = true;
                LiveChanged(c, true);
                if ((c.Handlers & HandlerMask.Start) == 0) continue;
                if (HandlerTimes == null || _timing) Invoke(c, "Start", static (c, _) => c.Start(), null);
                else TimedInvoke(HandlerTimes, c, "Start", RowOfStart(c), static (c, _) => c.Start());
            }
        }
    }

    /// <summary>Removes and returns the queued components of the earliest start order, in queue order.</summary>
    private Component[] TakeEarliestStarts()
    {
        var earliest = int.MaxValue;
        var mixed = false;
        foreach (var c in _startQueue)
        {
            var o = c.StartOrder;
            if (earliest != int.MaxValue && o != earliest) mixed = true;
            if (o < earliest) earliest = o;
        }
        Component[] batch;
        if (!mixed)
        {
            batch = _startQueue.ToArray();
            _startQueue.Clear();
            return batch;
        }
        batch = _startQueue.Where(c => c.StartOrder == earliest).ToArray();
        _startQueue.RemoveAll(c => c.StartOrder == earliest);
        return batch;
    }

    internal void Invoke(Component c, string handler, Action<Component, object?> call, object? arg)
    {
        if (_throw) { call(c, arg); return; }
        try { call(c, arg); }
        catch (Exception e) { ReportHandlerException(c, handler, e); }
    }

    /// <summary>
    /// Whether a failing handler is logged and the loop goes on (as in play), rather than thrown
    /// (as tests ask). A component that steps others from its own handler keeps to the same.
    /// </summary>
    public bool CatchesHandlerFailures => !_throw;

    /// <summary>Logs a failure of <paramref name="handler"/> on <paramref name="c"/> as the loop logs its own.</summary>
    public void ReportHandlerFailure(Component c, string handler, Exception e) => ReportHandlerException(c, handler, e);

    internal void ReportHandlerException(Component c, string handler, Exception e)
    {
        if (_throw) throw new HandlerException($"{c.GetType().Name}.{handler} on '{c.gameObject.name}' failed: {e.Message}", e);
        Log.Error($"{c.GetType().Name}.{handler} on '{c.gameObject.name}': {e}");
    }

    // --- The frame ------------------------------------------------------------------------

    /// <summary>
    /// One frame of <paramref name="dt"/> seconds: input, first-frame handlers, messages, widget
    /// events, the fixed steps the accumulator allows, the frame handlers, routines, then removals
    /// and scene loads.
    /// </summary>
    public void Frame(double dt, InputSnapshot input)
    {
        var prev = _current;
        _current = this;
        try { FrameCore(dt, input); }
        finally { _current = prev; }
    }

    private void FrameCore(double dt, InputSnapshot input)
    {
        dt = Math.Clamp(dt, 0, Time.maximumDeltaTime);
        Time.deltaTime = (float)dt;
        Time.time += dt;
        Time.frameCount++;
        if (Time.time > _nextTimedWake) WakeTimed();
        var (device, width, height) = (Input.LastDevice, Input.ScreenWidth, Input.ScreenHeight);
        Input.Apply(input, Time.time);
        if (_inputWaiters.Count > 0 && (Input.Stirred || Input.LastDevice != device)) _inputWaiters.WakeAll();
        if (_screenWaiters.Count > 0 && (Input.ScreenWidth != width || Input.ScreenHeight != height)) _screenWaiters.WakeAll();

        RunStarts();
        DeliverMessages();
        ProcessWidgets();
        ProcessFocus();

        _accumulator += dt;
        var step = Time.fixedDeltaTime;
        // A little slack so that 50 fixed steps per second of 60 frames never drift by rounding.
        while (_accumulator >= step - 1e-9)
        {
            _accumulator -= step;
            RunStarts();
            Time.inFixedTimeStep = true;
            if (HandlerTimes != null) TimedFixedStep(HandlerTimes);
            else
            {
                RunHandlers(_fixedUpdaters, fixedStep: true);
                _contacts.Step(this);
            }
            Time.inFixedTimeStep = false;
            Time.fixedStepCount++;
        }

        RunStarts();
        if (HandlerTimes != null)
        {
            TimedFrameHandlers(HandlerTimes);
            return;
        }
        RunHandlers(_updaters, fixedStep: false);
        Routines.ResumeAll();
        Audio.Update();
        EndOfFrame();
    }

    /// <summary>
    /// Calls the fixed-step or frame handler of every started, live component of the roll, in the
    /// order they were added. Only the roll's live ones are looked at; should one that is not come
    /// live meanwhile (a handler switching another on), the rest of the whole list is walked as it
    /// stood when the pass began, so it is called exactly when a walk over all would call it.
    /// </summary>
    private void RunHandlers(HandlerRoll roll, bool fixedStep)
    {
        var all = roll.All;
        var n = all.Count;
        var live = roll.Live(out var count);
        var woken = roll.Woken;
        for (var i = 0; i < count; i++)
        {
            var c = live[i].Component;
            if (!roll.Calls(c)) continue; // gone since the roll was made
            Call(c, fixedStep);
            if (roll.Woken == woken) continue;
            for (var j = roll.IndexAfter(c); j < n; j++)
            {
                c = all[j];
                if (roll.Calls(c)) Call(c, fixedStep);
            }
            return;
        }
    }

    // Called directly rather than through Invoke: this runs for every actor on every step.
    private void Call(Component c, bool fixedStep)
    {
        if (_throw)
        {
            if (fixedStep) c.FixedUpdate();
            else c.Update();
            return;
        }
        try
        {
            if (fixedStep) c.FixedUpdate();
            else c.Update();
        }
        catch (Exception e) { ReportHandlerException(c, fixedStep ? "FixedUpdate" : "Update", e); }
    }

    /// <summary>
    /// The components with one kind of per-frame handler, in the order they were added, and the
    /// started, live ones among them: a level holds a good many handlers whose objects are hidden
    /// (key caps, panels), and looking at each of them every frame costs more than their calls.
    /// </summary>
    private sealed class HandlerRoll(bool rests)
    {
        public readonly List<Component> All = new();

        /// <summary>Whether the handler of <paramref name="c"/> is called now: started and live, and not resting where the roll lets components rest.</summary>
        public bool Calls(Component c) => c.Started && c.IsLive && !(rests && c.Resting);

        // In a struct, so that filling the roll is a plain store: an array of an abstract class
        // checks the type of every element put in it. The roll is made again whenever a move's
        // key shows or hides, a few times a move.
        public struct Entry
        {
            public Component Component;
        }

        private Entry[] _live = [];
        private int _liveCount;
        private bool _stale = true;

        /// <summary>Moves on whenever a component of the roll may have come live.</summary>
        public int Woken;

        public void Add(Component c)
        {
            All.Add(c);
            _stale = true;
        }

        public void Changed(bool maybeLive)
        {
            _stale = true;
            if (maybeLive) Woken++;
        }

        public void RemoveDestroyed()
        {
            All.RemoveAll(static c => c.IsDestroyed);
            _stale = true;
        }

        public Entry[] Live(out int count)
        {
            if (_stale)
            {
                _stale = false;
                var all = System.Runtime.InteropServices.CollectionsMarshal.AsSpan(All);
                if (_live.Length < all.Length) _live = new Entry[all.Length];
                var live = _live;
                var was = _liveCount;
                var now = 0;
                foreach (var c in all)
                    if (Calls(c)) live[now++].Component = c;
                // Only what the last roll held beyond this one is let go of.
                if (was > now) Array.Clear(live, now, was - now);
                _liveCount = now;
            }
            count = _liveCount;
            return _live;
        }

        /// <summary>Where the components added after <paramref name="c"/> begin: the list is in order of addition.</summary>
        public int IndexAfter(Component c)
        {
            int lo = 0, hi = All.Count;
            while (lo < hi)
            {
                var mid = (lo + hi) >>> 1;
                if (All[mid].ComponentId <= c.ComponentId) lo = mid + 1;
                else hi = mid;
            }
            return lo;
        }
    }

    /// <summary>
    /// When set, every first-frame, fixed-step and frame handler is timed and its time added up
    /// here under "Start TypeName", "FixedUpdate TypeName" or "Update TypeName", with the
    /// contacts, routines and the end of the frame as rows of their own: what a frame costs,
    /// handler by handler (the bench's profile). Null, as in play, leaves the loop as it is.
    /// </summary>
    public Dictionary<string, HandlerTime>? HandlerTimes { get; set; }

    private readonly Dictionary<Type, string> _fixedRows = new(), _frameRows = new(), _startRows = new(), _awakeRows = new();

    private string RowOfStart(Component c) => RowOf(_startRows, "Start ", c);

    private string RowOfAwake(Component c) => RowOf(_awakeRows, "Awake ", c);

    private static string RowOf(Dictionary<Type, string> rows, string handler, Component c)
    {
        var type = c.GetType();
        if (!rows.TryGetValue(type, out var row)) rows[type] = row = handler + type.Name;
        return row;
    }

    private string RowOf(Component c, bool fixedStep) => fixedStep ? RowOf(_fixedRows, "FixedUpdate ", c) : RowOf(_frameRows, "Update ", c);

    private static void AddTime(Dictionary<string, HandlerTime> times, string row, long since, long bytesBefore = -1)
    {
        var spent = System.Diagnostics.Stopwatch.GetTimestamp() - since;
        var bytes = bytesBefore < 0 ? 0 : GC.GetAllocatedBytesForCurrentThread() - bytesBefore;
        ref var t = ref System.Runtime.InteropServices.CollectionsMarshal.GetValueRefOrAddDefault(times, row, out _);
        t = new HandlerTime(t.Calls + 1, t.Ticks + spent, t.Bytes + bytes);
    }

    // Set while a creation or first-frame handler is being timed: what it creates wakes inside
    // its time and allocations, and is not counted again on a row of its own.
    private bool _timing;

    private void TimedInvoke(Dictionary<string, HandlerTime> times, Component c, string handler, string row, Action<Component, object?> call)
    {
        var since = System.Diagnostics.Stopwatch.GetTimestamp();
        var bytes = GC.GetAllocatedBytesForCurrentThread();
        _timing = true;
        try { Invoke(c, handler, call, null); }
        finally { _timing = false; }
        AddTime(times, row, since, bytes);
    }

    private void TimedFixedStep(Dictionary<string, HandlerTime> times)
    {
        var n = _fixedUpdaters.All.Count;
        for (var i = 0; i < n; i++)
        {
            var c = _fixedUpdaters.All[i];
            if (!_fixedUpdaters.Calls(c)) continue;
            var since = System.Diagnostics.Stopwatch.GetTimestamp();
            Invoke(c, "FixedUpdate", static (c, _) => c.FixedUpdate(), null);
            AddTime(times, RowOf(c, true), since);
        }
        var contacts = System.Diagnostics.Stopwatch.GetTimestamp();
        _contacts.Step(this);
        AddTime(times, "(contacts)", contacts);
    }

    private void TimedFrameHandlers(Dictionary<string, HandlerTime> times)
    {
        var m = _updaters.All.Count;
        for (var i = 0; i < m; i++)
        {
            var c = _updaters.All[i];
            if (!_updaters.Calls(c)) continue;
            var since = System.Diagnostics.Stopwatch.GetTimestamp();
            Invoke(c, "Update", static (c, _) => c.Update(), null);
            AddTime(times, RowOf(c, false), since);
        }
        var routines = System.Diagnostics.Stopwatch.GetTimestamp();
        Routines.ResumeAll();
        AddTime(times, "(routines)", routines);
        Audio.Update();
        var end = System.Diagnostics.Stopwatch.GetTimestamp();
        EndOfFrame();
        AddTime(times, "(end of frame)", end);
    }

    private void EndOfFrame()
    {
        if (_destroyQueue.Count > 0)
        {
            var doomed = _destroyQueue.ToArray();
            _destroyQueue.Clear();
            foreach (var go in doomed) DestroyNow(go);
        }
        Scenes.EndOfFrame();
        if (_listsDirty) CompactLists();
        Preferences.FlushIfDirty();
        Saves.Deliver();
    }

    internal void DestroyNow(GameObject go)
    {
        if (go.IsDestroyed) return;
        Removals++;
        foreach (var child in go.transform.Children.ToArray()) DestroyNow(child.gameObject);
        // By index: a level's removal goes through thousands of objects, and a foreach over the
        // read-only list boxes an enumerator for each.
        var comps = go.ComponentList;
        for (var i = 0; i < comps.Count; i++)
        {
            var c = comps[i];
            if (c.Awoken && (c.Handlers & HandlerMask.Destroy) != 0) Invoke(c, "OnDestroy", static (c, _) => c.OnDestroy(), null);
            else if (c is AudioSource a) a.OnDestroy();
            c.OnLiveChanging();
            c.IsDestroyed = true;
            if (c is Collider) _contacts.Destroyed();
            if (Routines.Count > 0) Routines.StopAll(c);
        }
        go.transform.DetachFromParentForDestroy();
        go.IsDestroyed = true;
        go.WakeWaiters();
        go.IsPendingDestroy = true;
        _listsDirty = true;
    }

    private void CompactLists()
    {
        _listsDirty = false;
        _objects.RemoveAll(o => o.IsDestroyed);
        _fixedUpdaters.RemoveDestroyed();
        _updaters.RemoveDestroyed();
        _pointerHandlers.RemoveAll(c => c.IsDestroyed);
        _pauseHandlers.RemoveAll(c => c.IsDestroyed);
        _canvases.RemoveAll(c => c.IsDestroyed);
        _inputWaiters.RemoveDestroyed();
        _screenWaiters.RemoveDestroyed();
        if (_timedWakes.Count > 0)
            foreach (var c in _timedWakes.Keys.Where(static c => c.IsDestroyed).ToList()) _timedWakes.Remove(c);
    }

    /// <summary>The app lost or regained focus (or was minimised and restored).</summary>
    public void NotifyPause(bool paused)
    {
        Enter(() =>
        {
            foreach (var c in _pauseHandlers.ToArray())
                if (c.Awoken && c.IsLive) Invoke(c, "OnApplicationPause", (c, _) => c.OnApplicationPause(paused), null);
        });
    }

    /// <summary>Opens an http or https link with the system's handler; anything else is refused.</summary>
    public bool OpenLink(string link)
    {
        LinksRequested.Add(link);
        if (!LinkOpener.IsSafe(link, out var uri))
        {
            Log.Info($"link refused: {link}");
            return false;
        }
        return _openLink?.Invoke(uri!) ?? false;
    }

    /// <summary>Everything saved so far is written (with a bounded wait) and its end reported before the log closes.</summary>
    public void Dispose()
    {
        Preferences.FlushIfDirty();
        Saves.Dispose();
        Log.Dispose();
    }
}

/// <summary>How often a handler row ran, how long it took in all (stopwatch ticks), and what it allocated on its own thread (first-frame and creation handlers only).</summary>
public readonly record struct HandlerTime(long Calls, long Ticks, long Bytes = 0);

/// <summary>A handler failed while the world was told to rethrow (tests).</summary>
public sealed class HandlerException(string message, Exception inner) : Exception(message, inner);
