using GetawayGrid.Engine;

namespace GetawayGrid.Game.Platform;

/// <summary>
/// The static instance slots of the persistent objects (level carrier, audio manager, ad
/// facade). Each slot lives with the running world, so a second world (a second test) starts
/// with empty slots instead of an object from another run.
/// </summary>
public static class Singletons
{
    public static GameObject? Get(Type owner) => World.Current?.GetSingleton<GameObject>(owner);

    public static void Set(Type owner, GameObject? value) => World.Current?.SetSingleton(owner, value);

    public static T? GetValue<T>(Type owner) where T : class => World.Current?.GetSingleton<T>(owner);

    public static void SetValue(Type owner, object? value) => World.Current?.SetSingleton(owner, value);
}
