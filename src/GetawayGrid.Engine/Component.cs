using System.Collections;
using System.Numerics;

namespace GetawayGrid.Engine;

/// <summary>
/// Base of everything attached to a scene object. Override the handlers you need; the world
/// only calls a handler on types that override it.
/// </summary>
public abstract class Component
{
    private bool _enabled = true;

    public GameObject gameObject { get; private set; } = null!;

    // Kept here as well as on the object: handlers read them every frame, and going through the
    // object touches one more piece of memory each time.
    public Transform transform { get; private set; } = null!;

    public World World { get; private set; } = null!;

    public string name => gameObject.name;

    public string tag => gameObject.tag;

    public bool IsDestroyed { get; internal set; }

    internal long ComponentId;
    internal bool Awoken;
    internal bool Started;
    internal bool QueuedForStart;
    internal HandlerMask Handlers;

    /// <summary>Disabled components get no handler calls (buttons ignore the pointer too).</summary>
    public bool enabled
    {
        get => _enabled;
        set
        {
            if (_enabled == value) return;
            if (gameObject != null) OnLiveChanging();
            _enabled = value;
            if (gameObject != null) World.OnComponentEnabledChanged(this);
        }
    }

    /// <summary>The component will get handler calls: enabled, alive and its object active.</summary>
    /// <remarks>
    /// Read from the component alone: the loop asks it of every handler every frame, and looking at
    /// the object too would touch twice the memory. A destroyed object's components are all
    /// destroyed with it, and <see cref="HostActive"/> follows the object's activity.
    /// </remarks>
    public bool IsLive => _enabled && !IsDestroyed && HostActive;

    /// <summary>Its object's <see cref="GameObject.activeInHierarchy"/>, kept here by the object.</summary>
    internal bool HostActive = true;

    /// <summary>Its frame handler is not called until the object it waits for comes active.</summary>
    internal bool Resting;

    /// <summary>
    /// No frame handler calls until <paramref name="target"/> is active in the hierarchy again
    /// (at once if it already is): for a component with nothing to do while another object is
    /// hidden. It is called in the frame the target comes active if its turn in that frame has
    /// not passed yet, as if it had looked every frame.
    /// </summary>
    public void RestUntilActive(GameObject target)
    {
        if (target.activeInHierarchy || target.IsDestroyed) return;
        if (StartResting()) target.AddWaiter(this);
    }

    /// <summary>
    /// No frame handler calls until <see cref="Wake"/>: for a component with nothing to show
    /// until whatever changes it says so. Woken before its turn in a frame has passed, it is
    /// called in that frame, as if it had looked every frame.
    /// </summary>
    public void Rest() => StartResting();

    /// <summary>
    /// As <see cref="Rest"/>, and woken as well by the first frame in which a key or pad button
    /// goes down, the pointer goes down or up, the wheel turns or the player takes up another
    /// device: for a handler that acts on the player's presses alone.
    /// </summary>
    public void RestUntilInput()
    {
        if (StartResting()) World.AddInputWaiter(this);
    }

    /// <summary>
    /// As <see cref="Rest"/>, and woken as well by the first frame whose window size differs from
    /// the last one's, or by a change of <see cref="World.UiScale"/>: for a layout that depends on
    /// nothing else.
    /// </summary>
    public void RestUntilScreenChanges()
    {
        if (StartResting()) World.AddScreenWaiter(this);
    }

    // False when it rests already, and is then left with what it waits for.
    private bool StartResting()
    {
        if (Resting) return false;
        Resting = true;
        World.OnRestingChanged(this, false);
        return true;
    }

    /// <summary>
    /// Wakes it, should it rest then, in the first frame whose game time is past <paramref name="time"/>
    /// (of several such asks the earliest stands): for a rest that ends at a time as well as on an event.
    /// </summary>
    public void WakeAfter(double time) => World.AddTimedWake(this, time);

    /// <summary>Ends a rest of any kind; a component that is not resting is left as it is. An early wake costs one needless call, never a missed one.</summary>
    public void Wake() => WakeFromRest();

    internal void WakeFromRest()
    {
        if (!Resting) return;
        Resting = false;
        World.OnRestingChanged(this, true);
    }

    internal void Attach(GameObject owner)
    {
        gameObject = owner;
        transform = owner.transform;
        World = owner.World;
    }

    /// <summary>
    /// When the first-frame handler runs relative to others pending at the same time: lower
    /// first, ties in creation order. Scenery that draws from the shared random source starts
    /// late, so adding or changing it never shifts the draws that set up play.
    /// </summary>
    public virtual int StartOrder => 0;

    // --- Handlers -------------------------------------------------------------------------
    /// <summary>Creation time: runs when the object comes into being (deferred while a scene is being built).</summary>
    public virtual void Awake() { }
    /// <summary>First frame: runs before the first fixed step or frame handler.</summary>
    public virtual void Start() { }
    public virtual void FixedUpdate() { }
    public virtual void Update() { }
    /// <summary>A pointer event reached the widget layer (press, with its click count).</summary>
    public virtual void OnPointerEvent(PointerEvent e) { }
    /// <summary>Another collider began to overlap one of this object's colliders.</summary>
    public virtual void OnTriggerEnter(Collider other) { }
    public virtual void OnApplicationPause(bool paused) { }
    public virtual void OnDestroy() { }

    /// <summary>
    /// Just before <see cref="IsLive"/> may change (enabled set, the object's activity changes,
    /// the component is destroyed), while it still reads the old value. For components that keep
    /// a value up to date lazily instead of in a frame handler and must know until when they
    /// were live.
    /// </summary>
    protected internal virtual void OnLiveChanging() { }

    // --- Helpers that read like the engine calls the game makes ------------------------------
    public T? GetComponent<T>() where T : class => gameObject.GetComponent<T>();

    public T? GetComponentInChildren<T>() where T : class => gameObject.GetComponentInChildren<T>();

    public GameObject? Find(string objectName) => World.Find(objectName);

    public T? FindComponent<T>() where T : class => World.FindComponentOfType<T>();

    public GameObject? Instantiate(string resourcePath) => World.Instantiate(resourcePath);

    public void Destroy(GameObject target) => World.Destroy(target);

    public void DontDestroyOnLoad(GameObject target) => World.DontDestroyOnLoad(target);

    public RandomSource Random => World.Random;

    public GameTime Time => World.Time;

    public Input Input => World.Input;

    public GameLog Log => World.Log;

    public Routine StartCoroutine(IEnumerator routine) => World.Routines.Start(this, routine);

    public void StopAllCoroutines() => World.Routines.StopAll(this);
}

[Flags]
internal enum HandlerMask
{
    None = 0,
    Start = 1,
    FixedUpdate = 2,
    Update = 4,
    Pointer = 8,
    Trigger = 16,
    Pause = 32,
    Destroy = 64,
}

/// <summary>A pointer event as the widget layer reports it.</summary>
public readonly record struct PointerEvent(int Button, Vector2 ScreenPosition, int ClickCount);
