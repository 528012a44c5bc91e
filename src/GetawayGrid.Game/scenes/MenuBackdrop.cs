using System.Numerics;
using GetawayGrid.Engine;
using GetawayGrid.Game.Assets;

namespace GetawayGrid.Game.Scenes;

/// <summary>The 3D street scene behind the menus: a camera, a light and a small block of town.</summary>
public static class MenuBackdrop
{
    public static void Build(World w)
    {
        SceneKit.CameraAndSun(w, 45f, new Vector3(0, 9, -14), 28);

        var ground = w.CreateObject("Backdrop");
        var r = ground.AddComponent<MeshRenderer>();
        r.mesh = BackdropMesh.Create();
    }
}
