namespace GetawayGrid.Engine;

/// <summary>
/// A scene object: a name, a tag, an active flag, a transform and its components.
/// Objects belong to one <see cref="World"/>; create them through it.
/// </summary>
public sealed class GameObject
{
    private readonly List<Component> _components = new();
    private bool _activeSelf = true;

    internal GameObject(World world, string name)
    {
        World = world;
        this.name = name;
        transform = new Transform(this);
        Id = world.NextObjectId();
    }

    public World World { get; }

    /// <summary>Creation order within the world; also a stable identity for contact pairs.</summary>
    public long Id { get; }

    public string name { get; set; }

    public string tag { get; set; } = "Untagged";

    public Transform transform { get; }

    public IReadOnlyList<Component> Components => _components;

    internal List<Component> ComponentList => _components;

    public bool activeSelf => _activeSelf;

    /// <summary>Active itself and every parent active.</summary>
    public bool activeInHierarchy { get; private set; } = true;

    /// <summary>Destroy has been asked for; the object is removed at the end of the frame.</summary>
    public bool IsPendingDestroy { get; internal set; }

    /// <summary>The object has been removed from the world.</summary>
    public bool IsDestroyed { get; internal set; }

    /// <summary>Marked to survive scene loads (set on the root of a hierarchy).</summary>
    public bool KeepAcrossLoads { get; internal set; }

    public void SetActive(bool value)
    {
        if (_activeSelf == value) return;
        _activeSelf = value;
        RefreshActive();
    }

    public T AddComponent<T>() where T : Component, new()
    {
        var c = new T();
        AttachComponent(c);
        return c;
    }

    public Component AddComponent(Component c)
    {
        AttachComponent(c);
        return c;
    }

    private void AttachComponent(Component c)
    {
        if (IsDestroyed) throw new InvalidOperationException($"Cannot add a component to destroyed object '{name}'.");
        c.Attach(this);
        c.HostActive = activeInHierarchy;
        _components.Add(c);
        World.OnComponentAdded(c);
        if (ListensForContacts || (c.Handlers & HandlerMask.Trigger) == 0) return;
        ListensForContacts = true;
        World.OnListensForContacts(this);
    }

    /// <summary>Some component here has a contact handler: the contact search asks every step, so it is kept, not looked for.</summary>
    internal bool ListensForContacts { get; private set; }

    public T? GetComponent<T>() where T : class
    {
        foreach (var c in _components) if (c is T t && !c.IsDestroyed) return t;
        return null;
    }

    public IEnumerable<T> GetComponents<T>() where T : class
    {
        foreach (var c in _components) if (c is T t && !c.IsDestroyed) yield return t;
    }

    /// <summary>This object's component of type T, else the first found depth first below it.</summary>
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        if (!includeInactive && !activeInHierarchy) return null;
        var own = GetComponent<T>();
        if (own != null) return own;
        foreach (var child in transform.Children)
        {
            var hit = child.gameObject.GetComponentInChildren<T>(includeInactive);
            if (hit != null) return hit;
        }
        return null;
    }

    public void GetComponentsInChildren<T>(List<T> into, bool includeInactive = false) where T : class
    {
        if (!includeInactive && !activeInHierarchy) return;
        foreach (var c in _components) if (c is T t && !c.IsDestroyed) into.Add(t);
        foreach (var child in transform.Children) child.gameObject.GetComponentsInChildren(into, includeInactive);
    }

    public bool CompareTag(string t) => tag == t;

    internal void RemoveComponent(Component c)
    {
        _components.Remove(c);
        ListensForContacts = false;
        foreach (var other in _components) ListensForContacts |= (other.Handlers & HandlerMask.Trigger) != 0;
    }

    // Components resting until this object comes active (see Component.RestUntilActive).
    private List<Component>? _waiters;

    internal void AddWaiter(Component c) => (_waiters ??= new()).Add(c);

    /// <summary>The object came active, or goes for good: whoever waited for it is called again.</summary>
    internal void WakeWaiters()
    {
        if (_waiters is not { Count: > 0 } waiters) return;
        _waiters = null;
        foreach (var c in waiters) c.WakeFromRest();
    }

    internal void OnHierarchyChanged() => RefreshActive();

    private void RefreshActive()
    {
        var parent = transform.Parent?.gameObject;
        var now = _activeSelf && (parent == null || parent.activeInHierarchy);
        // Every object's activity is its own flag and its parent's activity, so when this one
        // stays as it was nothing below it can change either (a car re-parented every tick
        // need not walk its whole model).
        if (now == activeInHierarchy) return;
        for (var i = 0; i < _components.Count; i++) _components[i].OnLiveChanging();
        activeInHierarchy = now;
        for (var i = 0; i < _components.Count; i++) _components[i].HostActive = now;
        World.OnActiveChanged(this, now);
        if (now) WakeWaiters();
        var children = transform.ChildList;
        for (var i = 0; i < children.Count; i++) children[i].gameObject.RefreshActive();
    }

    public override string ToString() => name;
}

/// <summary>Null-safe checks in the style the game's code reads best with.</summary>
public static class GameObjectChecks
{
    /// <summary>True when the reference is null or names an object that no longer exists.</summary>
    public static bool IsNullOrDestroyed(this GameObject? o) => o is null || o.IsDestroyed;

    public static bool IsAlive(this GameObject? o) => o is not null && !o.IsDestroyed;

    public static bool IsNullOrDestroyed(this Component? c) => c is null || c.IsDestroyed;
}
