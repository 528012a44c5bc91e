using GetawayGrid.Engine;

namespace GetawayGrid.Tests.Engine;

/// <summary>A component that writes every handler call into a shared journal.</summary>
public sealed class Probe : Component
{
    public List<string> journal = null!;
    public string label = "";
    public Action<Probe>? onAwake, onStart, onFixed, onUpdate;
    public List<string> contacts = new();

    public override void Awake() { journal.Add($"{label}.Awake"); onAwake?.Invoke(this); }
    public override void Start() { journal.Add($"{label}.Start"); onStart?.Invoke(this); }
    public override void FixedUpdate() { journal.Add($"{label}.Fixed"); onFixed?.Invoke(this); }
    public override void Update() { journal.Add($"{label}.Update"); onUpdate?.Invoke(this); }
    public override void OnTriggerEnter(Collider other) => contacts.Add(other.gameObject.name + ":" + other.gameObject.tag);
    public override void OnDestroy() => journal.Add($"{label}.OnDestroy");
}

/// <summary>Builds small worlds with scenes and templates made for one test.</summary>
public static class TestContent
{
    public static Content With(params (string name, Action<World> build)[] scenes)
    {
        var c = new Content();
        foreach (var (name, build) in scenes) c.AddScene(name, build);
        return c;
    }

    public static Probe AddProbe(this GameObject go, List<string> journal, string label)
    {
        // Fields first, then the creation handler, as scene data would have it.
        using (go.World.DeferAwake())
        {
            var p = go.AddComponent<Probe>();
            p.journal = journal;
            p.label = label;
            return p;
        }
    }
}
