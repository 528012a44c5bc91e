using System.Numerics;

namespace GetawayGrid.Engine;

/// <summary>
/// The game with no window, no drawing and no sound device: a deterministic clock (exactly
/// 1/60 s a frame unless told otherwise), a seed, and scripted input. Tests and the
/// launcher's --headless mode drive it frame by frame.
/// </summary>
public sealed class HeadlessHost : IDisposable
{
    public HeadlessHost(Content content, int seed = 1, Storage.DataPaths? paths = null, bool throwOnHandlerException = true, GameLog? log = null, DateOnly? today = null, bool backgroundSaves = false)
    {
        Log = log ?? new GameLog { WriteToStdErr = false };
        World = new World(content, new WorldOptions
        {
            Seed = seed,
            Log = Log,
            Paths = paths,
            ThrowOnHandlerException = throwOnHandlerException,
            Today = today,
            BackgroundSaves = backgroundSaves,
        });
        Audio = (SilentAudio)World.Audio;
    }

    public World World { get; }
    public GameLog Log { get; }
    public SilentAudio Audio { get; }

    /// <summary>The devices as the next frame will see them; change it between steps.</summary>
    public InputSnapshot Input { get; } = new();

    public double FrameSeconds { get; set; } = 1.0 / 60.0;

    /// <summary>Loads a scene now, before any frame runs; its first-frame handlers run in the next step.</summary>
    public HeadlessHost Load(string scene)
    {
        World.Scenes.LoadImmediately(scene);
        return this;
    }

    public void Step(int frames = 1)
    {
        for (var i = 0; i < frames; i++) World.Frame(FrameSeconds, Input);
    }

    /// <summary>Steps until the condition holds; false if it did not within <paramref name="maxFrames"/>.</summary>
    public bool StepUntil(Func<bool> condition, int maxFrames = 600)
    {
        for (var i = 0; i < maxFrames; i++)
        {
            if (World.Enter(condition)) return true;
            Step();
        }
        return World.Enter(condition);
    }

    public GameObject? Find(string name) => World.Find(name);

    public T Get<T>(string objectName) where T : class =>
        World.Find(objectName)?.GetComponent<T>() ?? throw new InvalidOperationException($"No {typeof(T).Name} on \"{objectName}\".");

    /// <summary>Clicks a button the way the widget layer would; false when it cannot take a click.</summary>
    public bool Click(Button button) => World.Enter(button.Click);

    /// <summary>Clicks the button on the named object.</summary>
    public bool Click(string objectName) => Click(Get<Button>(objectName));

    /// <summary>Holds a key for one frame, then releases it (steps two frames).</summary>
    public void Tap(Key key)
    {
        Input.KeysHeld.Add(key);
        Step();
        Input.KeysHeld.Remove(key);
        Step();
    }

    /// <summary>Presses and releases the pointer at a screen point over two frames.</summary>
    public void TapScreen(Vector2 point)
    {
        Input.PointerPosition = point;
        Input.PointerHeld = true;
        Step();
        Input.PointerHeld = false;
        Step();
    }

    public void Dispose() => World.Dispose();
}
