using System.Numerics;
using GetawayGrid.Engine;
using GetawayGrid.Game;
using GetawayGrid.Game.Map;
using GetawayGrid.Game.Presentation;
using GetawayGrid.Game.Scenes;

namespace GetawayGrid.Tests.Presentation;

/// <summary>
/// The game's content with a few small scenes of its own: screens named like the game's,
/// holding only what the audio and the camera look at (a camera, a level carrier, the car).
/// </summary>
public static class PresentationHost
{
    public const string Plain = "Plain Test Scene";
    public const string Other = "Other Test Scene";

    public static HeadlessHost Create(int seed = 1, Action<Content>? more = null)
    {
        var content = GameContent.Create();
        content.AddScene(Plain, PersistentObjects.Ensure);
        content.AddScene(Other, PersistentObjects.Ensure);
        more?.Invoke(content);
        return new HeadlessHost(content, seed);
    }

    /// <summary>A scene of that name with a camera at depth <paramref name="z"/> and, if given, a carrier of that level type.</summary>
    public static void AddScene(this Content content, string name, float cameraZ = 0, int? mapType = null)
    {
        content.AddScene(name, w =>
        {
            PersistentObjects.Ensure(w);
            var cam = w.CreateObject("Main Camera");
            cam.AddComponent<Camera>();
            cam.transform.LocalPosition = new Vector3(0, 10, cameraZ);
            if (mapType is { } t)
            {
                var carrier = w.CreateObject(LevelManager.ObjectName).AddComponent<LevelManager>();
                carrier.mapType = t;
                LevelDescription.Resolve(w, NormalGameScene.SceneLevel);
            }
        });
    }

    public static AudioManager Audio(this HeadlessHost host) =>
        host.World.FindComponentOfType<AudioManager>() ?? throw new InvalidOperationException("no audio manager");

    /// <summary>Names of the music tracks played so far, in order.</summary>
    public static List<string> MusicPlayed(this HeadlessHost host) =>
        host.Audio.Played.Select(p => p.clip).Where(c => SoundTable.Names.Take(SoundTable.MusicCount).Contains(c)).ToList();
}
