using GetawayGrid.Engine;

namespace GetawayGrid.Game.Presentation;

/// <summary>One entry of the audio manager's sound table.</summary>
public sealed class Sounds
{
    public string name = "";
    public AudioClip? clip;
    /// <summary>Kept with the entry; the manager's two volumes are what the sources play at.</summary>
    public float volume = 1f;
    public float pitch = 1f;
    /// <summary>Created for the entry when the manager comes into being.</summary>
    public AudioSource? source;
}
