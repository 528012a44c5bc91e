using GetawayGrid.Engine;

namespace GetawayGrid.Game.Platform;

/// <summary>
/// Presses buttons by name, one every <see cref="Interval"/> frames, as a player would click
/// them: the launcher's way to open a panel for a screenshot. A name no live button has yet is
/// waited for until the next press is due.
/// </summary>
public sealed class LauncherPresses : Component
{
    public const string ObjectName = "Launcher Presses";
    public const int Interval = 20;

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
        var button = World.FindComponentsOfType<Button>().FirstOrDefault(b => b.gameObject.name == name && b.CanClick);
        if (button == null) return;
        names.Dequeue();
        frames = 0;
        button.Click();
    }
}
