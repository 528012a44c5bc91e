using System.Numerics;
using GetawayGrid.Engine;
using GetawayGrid.Game.Assets;

namespace GetawayGrid.Game.Scenes;

/// <summary>
/// Every vehicle and pick-up side by side, at the size they have in play, for judging their
/// look: the four cars of the shop, the six enemies (lamps lit as in a chase), the helicopter
/// and a coin. Only the models are shown, without the play components, which need a level.
/// </summary>
public static class ModelGallery
{
    public const string SceneName = "ModelGallery";

    public static void Build(World w)
    {
        PersistentObjects.Ensure(w);

        SceneKit.CameraAndSun(w, 40f, new Vector3(0, 6.2f, -8.6f), 36);

        var ground = w.CreateObject("Ground");
        var g = new MeshBuilder("gallery ground");
        g.AddBox(new Vector3(0, -0.05f, 0), new Vector3(16, 0.1f, 10), Palette.Grass);
        foreach (var z in new[] { 2.4f, 0f, -2.6f }) g.AddBox(new Vector3(0, 0.005f, z), new Vector3(14, 0.01f, 1.3f), Palette.Asphalt);
        ground.AddComponent<MeshRenderer>().mesh = g.Build();

        // The player's cars, at the size the car shows its model.
        for (var n = 1; n <= CarModels.Count; n++)
        {
            var car = CarModels.Create(w, n);
            car.transform.LocalScale = new Vector3(0.16f);
            car.transform.LocalPosition = new Vector3(-3.6f + 2.4f * (n - 1), 0.02f, 2.4f);
            car.transform.LocalRotation = MathUtil.Yaw(150);
        }

        var i = 0;
        foreach (var (_, kind, special) in EnemyTemplates.All)
        {
            var holder = w.CreateObject("Enemy " + i);
            holder.transform.LocalPosition = new Vector3(-4.75f + 1.9f * i, 0, 0);
            holder.transform.LocalRotation = MathUtil.Yaw(150);
            var model = EnemyModels.Create(w, kind, special, holder.transform);
            ShowLamps(model.transform, kind, special);
            i++;
        }

        var chopper = w.CreateObject("Chopper");
        chopper.transform.LocalPosition = new Vector3(-3.4f, 2.4f, -3.2f);
        chopper.transform.LocalRotation = MathUtil.Yaw(-30);
        ChopperModel.Create(w, chopper.transform);

        var coin = w.CreateObject("Coin");
        coin.transform.LocalPosition = new Vector3(1.8f, 0, -2.6f);
        CoinModel.AddModel(w, coin.transform);
    }

    /// <summary>A car two moves into a run, turning left next; special ones with the siren on.</summary>
    private static void ShowLamps(Transform model, int kind, bool special)
    {
        void Set(string lamp, Color c)
        {
            if (model.Find(lamp)?.gameObject.GetComponent<MeshRenderer>() is { } r) r.material.color = c;
        }
        // In the player's palette, so the colour-blind lamps can be looked at up close too.
        var pal = Presentation.LampPalette.For(model.gameObject.World);
        for (var n = 1; n <= EnemyModels.SignalPairs(kind); n++) Set("Left" + n, pal.LampOn);
        if (!special) return;
        Set(EnemyModels.SirenLeft, pal.SirenLeft);
        Set(EnemyModels.SirenRight, pal.SirenRight);
    }
}
