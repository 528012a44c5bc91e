using GetawayGrid.Engine;

namespace GetawayGrid.Game.Platform;

/// <summary>
/// Screens laid over play that take the player's keys while they are up (the sponsor-break
/// card, the more-games panel): keyboard play and the pause key rest until the last one closes.
/// Their full-screen backdrops already keep the pointer off the pad and the map.
/// </summary>
public static class InputHolds
{
    private sealed class Holders
    {
        public readonly HashSet<object> Open = new(ReferenceEqualityComparer.Instance);
    }

    private static Holders For(World w)
    {
        var h = w.Slot<Holders>();
        if (h == null)
        {
            h = new Holders();
            w.SetSlot(h);
        }
        return h;
    }

    public static void Hold(World w, object holder) => For(w).Open.Add(holder);

    public static void Release(World w, object holder) => For(w).Open.Remove(holder);

    /// <summary>Some screen holds the player's input.</summary>
    public static bool Active(World w) => For(w).Open.Count > 0;
}
