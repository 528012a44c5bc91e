using System.Numerics;
using GetawayGrid.Engine;
using GetawayGrid.Game.Assets;

namespace GetawayGrid.Game.Scenes;

/// <summary>The 3D street scene behind the menus: a camera, a light and a small block of town.</summary>
public static class MenuBackdrop
{
    public static void Build(World w)
    {
        var cam = w.CreateObject("Main Camera");
        var camera = cam.AddComponent<Camera>();
        camera.fieldOfView = 45f;
        camera.backgroundColor = Color.FromHex(0x8ec3e6);
        cam.transform.LocalPosition = new Vector3(0, 9, -14);
        cam.transform.LocalRotation = MathUtil.Euler(28, 0, 0);

        var light = w.CreateObject("Directional Light");
        light.AddComponent<DirectionalLight>();
        light.transform.LocalRotation = MathUtil.Euler(50, -30, 0);

        var ground = w.CreateObject("Backdrop");
        var r = ground.AddComponent<MeshRenderer>();
        r.mesh = BackdropMesh.Create();
    }
}
