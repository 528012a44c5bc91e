using GetawayGrid.Engine;
using GetawayGrid.Engine.Storage;
using GetawayGrid.Game;
using GetawayGrid.Game.Map;
using GetawayGrid.Game.Platform;
using GetawayGrid.Game.Play;
using GetawayGrid.Game.Progress;

namespace GetawayGrid.Tests.Progress;

/// <summary>
/// The game's real screens in the headless host over one data folder, so a second host over
/// the same folder is the app started again. Buttons are pressed by their object names.
/// </summary>
public sealed class Screens : IDisposable
{
    public static readonly Content Content = GameContent.Create();

    public string DataDir { get; }
    public HeadlessHost Host { get; }
    public World World => Host.World;
    private readonly bool ownsDir;

    public Screens(string? dataDir = null, int seed = 5)
    {
        ownsDir = dataDir == null;
        DataDir = dataDir ?? Directory.CreateTempSubdirectory("gg-screens-").FullName;
        Host = new HeadlessHost(Content, seed, new DataPaths(DataDir));
    }

    /// <summary>Opens a screen as the first scene of the app would be, and runs its first frame.</summary>
    public Screens Open(string scene)
    {
        Host.Load(scene);
        Host.Step();
        return this;
    }

    /// <summary>Opens a screen in a window of that size and lets it settle for a frame.</summary>
    public static Screens OpenAt(string scene, int width, int height)
    {
        var s = new Screens();
        s.Host.Input.ScreenWidth = width;
        s.Host.Input.ScreenHeight = height;
        s.Open(scene);
        s.Host.Step(2);
        return s;
    }

    public string Scene => World.Scenes.ActiveScene;

    public GameObject? Find(string name) => World.Find(name);

    public T Get<T>(string name) where T : class => Host.Get<T>(name);

    public Button Button(string name) => Get<Button>(name);

    /// <summary>Clicks a button by name; fails the test when it cannot take the click.</summary>
    public void Press(string name)
    {
        Assert.True(Host.Click(name), $"\"{name}\" did not take the click");
    }

    /// <summary>Steps until <paramref name="scene"/> is active and has run its first frame.</summary>
    public void WaitFor(string scene, int maxFrames = 30)
    {
        Assert.True(Host.StepUntil(() => Scene == scene, maxFrames), $"still in \"{Scene}\", waiting for \"{scene}\"");
        Host.Step();
    }

    public int Item(string id) => (World.Inventory.FindCurrency(id) ?? World.Inventory.FindItem(id))!.quantity;

    public void SetItem(string id, int value) => (World.Inventory.FindCurrency(id) ?? World.Inventory.FindItem(id))!.quantity = value;

    /// <summary>Writes the store to its file, as a save by the game would.</summary>
    public void SaveStore() => World.Inventory.Save(Stores.SetUp(World));

    public Camera Camera => World.FindComponentOfType<Camera>()!;

    public MapMenuManager Menu => Get<MapMenuManager>("Map Menu Manager");

    /// <summary>Turns to the shop page and waits until the camera rests there.</summary>
    public void ToShop()
    {
        Press("Right Button");
        Host.Step((int)(MapMenuManager.PageStep / MapMenuManager.GlideStep));
    }

    public T Shop<T>() where T : Shop => Get<T>(LevelManager.ShopObjectName);

    /// <summary>In the game scene: lets the computer drive at full speed until the level ends.</summary>
    public GameManager PlayOut(int maxFrames = 20_000)
    {
        var gm = Get<GameManager>(GameManager.ObjectName);
        World.Enter(() => gm.gameObject.AddComponent<AutoPlayer>());
        Assert.True(Host.StepUntil(() => gm.LevelOver, maxFrames), "the level did not end");
        Host.Step();
        return gm;
    }

    public void Dispose()
    {
        Host.Dispose();
        if (ownsDir) try { Directory.Delete(DataDir, true); } catch (IOException) { }
    }
}
