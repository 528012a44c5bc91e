/*
 * Checks that the AdManager object and the AudioManager exist once per world, whether play begins
 * at the loader or directly in a later scene. Each test builds its own host, loads a scene, steps
 * a few frames and then compares object identity and counts. The static instances are read inside
 * World.Enter, since they are looked up for a particular world.
 */
using GetawayGrid.Game.Ads;
using GetawayGrid.Game.Platform;
using GetawayGrid.Game.Presentation;
using GetawayGrid.Game.Scenes;

namespace GetawayGrid.Tests.Presentation;

public sealed class PersistentObjectTests
{
    [Fact]
    public void The_loader_makes_them_once_and_they_survive_every_later_load()
    {
        using var host = PresentationHost.Create();
        host.Load(SceneNames.Loader);
        host.Step(3);
        Assert.Equal(SceneNames.Start, host.World.Scenes.ActiveScene);

        var loader = host.Find(AdManager.ObjectName)!;
        var audio = host.Audio();
        // The test scenes call PersistentObjects.Ensure as they are built, so each load asks for
        // the objects again; identity, not just a count, shows that the first ones were kept.
        foreach (var scene in new[] { PresentationHost.Plain, PresentationHost.Other, SceneNames.Start })
        {
            host.World.Scenes.LoadScene(scene);
            host.Step(2);
            Assert.Equal(scene, host.World.Scenes.ActiveScene);
            Assert.Same(loader, host.Find(AdManager.ObjectName));
            Assert.Same(audio, Assert.Single(host.World.FindComponentsOfType<AudioManager>()));
            Assert.Single(host.World.FindComponentsOfType<AdManager>());
        }
        Assert.Same(loader, host.World.Enter(() => AdManager.instance));
        Assert.Same(audio.gameObject, host.World.Enter(() => AudioManager.instance));
        // Start is reached twice and two other scenes once, yet one request is logged.
        Assert.Single(host.Log.Lines, l => l == "show Banner");
        Assert.False(host.World.Enter(() => AdManager.Instance)!.adButton);
    }

    [Fact]
    public void A_scene_started_directly_has_them_too_and_asking_again_adds_nothing()
    {
        using var host = PresentationHost.Create();
        host.Load(SceneNames.Start);
        host.World.Enter(() => PersistentObjects.Ensure(host.World));
        host.Step();

        Assert.NotNull(host.Find(AdManager.ObjectName)?.GetComponent<AdManager>());
        Assert.Single(host.World.FindComponentsOfType<AudioManager>());
        Assert.Single(host.World.FindComponentsOfType<AdManager>());
        Assert.Equal(SoundTable.Count, host.Audio().sounds.Length);
    }
}
