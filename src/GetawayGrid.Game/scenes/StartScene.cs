using System.Numerics;
using GetawayGrid.Engine;

namespace GetawayGrid.Game.Scenes;

/// <summary>The main menu.</summary>
public static class StartScene
{
    public static void Build(World w)
    {
        PersistentObjects.Ensure(w);
        MenuBackdrop.Build(w);

        var canvas = Ui.Canvas(w);
        Ui.Panel(canvas, "Title Band", new Vector2(2400, 230), new Vector2(0, 125), new Color(0.05f, 0.07f, 0.12f, 0.55f), radius: 0);
        Ui.Label(canvas, "Title", "menu.title", new Vector2(900, 130), new Vector2(0, 170), 110f, Ui.Accent).shadowColor = new Color(0, 0, 0, 0.6f);
        Ui.Label(canvas, "Latin Title", "menu.subtitle", new Vector2(900, 60), new Vector2(0, 75), 48f).shadowColor = new Color(0, 0, 0, 0.6f);

        var menu = Ui.Group(canvas, "Menu", new Vector2(420, 300), new Vector2(0, -130));
        Ui.Button(menu, "Start Button", "menu.start", new Vector2(360, 72), new Vector2(0, -20), () => Platform.SceneNames.Load(w, Platform.SceneNames.NormalGame), 32f);
        var quit = Ui.Button(menu, "Quit Button", "menu.quit", new Vector2(360, 72), new Vector2(0, -110), w.Quit, 32f);
        quit.normalColor = Color.FromHex(0x9c3b3b);
        quit.hoverColor = Color.FromHex(0xb84a4a);
        quit.pressedColor = Color.FromHex(0x7a2d2d);
    }
}
