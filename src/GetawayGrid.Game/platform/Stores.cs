using GetawayGrid.Engine;
using GetawayGrid.Engine.Storage;

namespace GetawayGrid.Game.Platform;

/// <summary>How the game's components reach the inventory store and the preference store.</summary>
public static class Stores
{
    /// <summary>
    /// The set-up each store-using component makes at creation: its own JSON local persistence
    /// over the store's default file, and the store initialised over it if nobody has yet.
    /// </summary>
    public static JsonLocalPersistence SetUp(World world)
    {
        var persistence = new JsonLocalPersistence(new JsonStoreSerializer());
        if (!world.Inventory.IsInitialized) world.Inventory.Initialize(persistence);
        return persistence;
    }

    /// <summary>An integer preference with a default: store the default when the key is missing, then read it.</summary>
    public static int IntWithDefault(this PreferenceStore prefs, string key, int fallback)
    {
        if (!prefs.HasKey(key)) prefs.SetInt(key, fallback);
        return prefs.GetInt(key);
    }

    public static float FloatWithDefault(this PreferenceStore prefs, string key, float fallback)
    {
        if (!prefs.HasKey(key)) prefs.SetFloat(key, fallback);
        return prefs.GetFloat(key);
    }
}
