using GetawayGrid.Engine;
using GetawayGrid.Game.Presentation;
using GetawayGrid.Game.Progress;

namespace GetawayGrid.Game.Map;

/// <summary>
/// Rings the level a returning player plays next: the last open level of the campaign not yet
/// won. Found again whenever what is open changes (a win, a region bought on the map).
/// </summary>
public sealed class NextLevelMark : Component
{
    /// <summary>The ring of each level button, by level name.</summary>
    public readonly Dictionary<string, GameObject> rings = new();

    private string? marked;
    private int openSeen = -1;

    /// <summary>The level ringed now, or null when every open level has been won.</summary>
    public string? Marked => marked;

    public override void Update()
    {
        var open = 0;
        CampaignLevel? next = null;
        foreach (var l in Campaign.Levels)
        {
            if (!Campaign.IsOpen(World, l)) continue;
            open++;
            if (World.Results.Best(l.Button) is not { Won: true }) next = l;
        }
        if (open != openSeen)
        {
            openSeen = open;
            marked = next?.Button;
            foreach (var (name, ring) in rings)
                if (ring.activeSelf != (name == marked)) ring.SetActive(name == marked);
        }
        if (marked == null || !rings.TryGetValue(marked, out var shown) || shown.GetComponent<Image>() is not { } image) return;
        // A slow breath draws the eye; held still for a player who asked for less motion.
        var a = Accessibility.ReducedMotion(World) ? 1f : 0.55f + 0.45f * MathF.Sin((float)Time.time * 3f);
        image.outlineColor = image.outlineColor.WithAlpha(a);
    }
}
