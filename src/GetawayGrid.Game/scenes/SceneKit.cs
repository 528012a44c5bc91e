using System.Numerics;
using GetawayGrid.Engine;

namespace GetawayGrid.Game.Scenes;

/// <summary>Pieces several scenes are built from.</summary>
public static class SceneKit
{
    public static readonly Color Sky = Color.FromHex(0x8ec3e6);

    /// <summary>"Main Camera" looking down the +z axis at a pitch, and the sun behind the viewer's left shoulder.</summary>
    public static Camera CameraAndSun(World w, float fieldOfView, Vector3 position, float pitch)
    {
        var cam = w.CreateObject("Main Camera");
        var camera = cam.AddComponent<Camera>();
        camera.fieldOfView = fieldOfView;
        camera.backgroundColor = Sky;
        cam.transform.LocalPosition = position;
        cam.transform.LocalRotation = MathUtil.Euler(pitch, 0, 0);

        var light = w.CreateObject("Directional Light");
        light.AddComponent<DirectionalLight>();
        light.transform.LocalRotation = MathUtil.Euler(50, -30, 0);
        return camera;
    }
}
