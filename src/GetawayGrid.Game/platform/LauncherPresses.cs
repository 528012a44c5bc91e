using GetawayGrid.Engine;

namespace GetawayGrid.Game.Platform;

/// <summary>
/// Presses buttons by name, one every <see cref="Interval"/> frames, as a player would click
/// them: the launcher's way to open a panel for a screenshot. A name no live button has yet is
/// waited for until the next press is due; "Key " and a key's name types that key.
/// </summary>
public sealed class LauncherPresses : Component
{
    public const string ObjectName = "Launcher Presses";
    public const int Interval = 20;
    public const string KeyPrefix = "Key ";

    public readonly Queue<string> names = new();
    private int frames;

    public static void Start(World world, IEnumerable<string> buttons)
    {
        var go = world.CreateObject(ObjectName);
        world.DontDestroyOnLoad(go);
        var presses = go.AddComponent<LauncherPresses>();
        foreach (var b in buttons) presses.names.Enqueue(b);
    }

    public override void Update()
    {
        if (names.Count == 0 || ++frames < Interval) return;
        var name = names.Peek();
        // "Key Escape" types a key instead: a panel that only a key opens (the quit question) can be shown too.
        if (name.StartsWith(KeyPrefix, StringComparison.Ordinal) && Enum.TryParse<Key>(name[KeyPrefix.Length..], out var key))
        {
            names.Dequeue();
            frames = 0;
            Input.QueuePress(key);
            return;
        }
        var button = World.FindComponentsOfType<Button>().FirstOrDefault(b => b.gameObject.name == name && b.CanClick);
        if (button == null) return;
        names.Dequeue();
        frames = 0;
        button.Click();
    }
}
