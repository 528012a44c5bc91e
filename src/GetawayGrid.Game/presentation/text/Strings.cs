using GetawayGrid.Engine;
using GetawayGrid.Game.Progress;

namespace GetawayGrid.Game.Presentation;

public enum Language { Chinese = 0, English = 1 }

/// <summary>
/// Every text a screen shows comes from here: one table per language, looked up by key.
/// Labels made with <see cref="Bind"/> (and so every label the <c>Ui</c> builders make) hold
/// their key, so switching the language re-labels the screen in place, without a reload.
/// </summary>
public static class Strings
{
    /// <summary>A language chosen for this run only (the launcher's --lang); the stored choice applies otherwise.</summary>
    public static void UseForRun(World world, Language language) => world.SetSingleton(typeof(Strings), (object)language);

    public static Language Current(World? world)
    {
        if (world == null) return Language.Chinese;
        var prefs = world.Preferences;
        var k = kept;
        if (k != null && ReferenceEquals(k.store, prefs) && k.version == prefs.Version && k.slots == world.SingletonVersion) return k.language;
        var language = world.GetSingleton<object>(typeof(Strings)) is Language forced ? forced
            : prefs.GetInt(PrefKeys.Language) == (int)Language.English ? Language.English : Language.Chinese;
        kept = new Kept(prefs, prefs.Version, world.SingletonVersion, language);
        return language;
    }

    // The layouts ask for the language every frame: it is read once per change of the store or
    // the world's slots. One slot for every world, as the accessibility flags keep theirs.
    private sealed record Kept(GetawayGrid.Engine.Storage.PreferenceStore store, int version, int slots, Language language);

    private static Kept? kept;

    /// <summary>Stores the player's choice and re-labels every label of the running screen.</summary>
    public static void SetLanguage(World world, Language language)
    {
        world.Preferences.SetInt(PrefKeys.Language, (int)language);
        world.SetSingleton(typeof(Strings), (object)language);
        Relabel(world);
    }

    /// <summary>Sets every bound label again (after a language switch or a change of key bindings).</summary>
    public static void Relabel(World world)
    {
        // Hidden panels too: they show the new language when they next open.
        foreach (var go in world.Objects.ToArray())
            if (!go.IsDestroyed) go.GetComponent<LocalizedText>()?.Refresh();
    }

    public static IReadOnlyDictionary<string, string> Table(Language language) =>
        language == Language.English ? StringsEnglish.Table : StringsChinese.Table;

    public static bool Has(string key) => StringsChinese.Table.ContainsKey(key) && StringsEnglish.Table.ContainsKey(key);

    /// <summary>
    /// The text of a key in the world's language, with {0}, {1}... filled from the arguments.
    /// A key missing from a table falls back to Chinese, then to the key itself, so a gap
    /// shows as a readable fault instead of an empty label.
    /// </summary>
    public static string Get(World? world, string key, params object?[] args)
    {
        var table = Table(Current(world));
        if (!table.TryGetValue(key, out var text) && !StringsChinese.Table.TryGetValue(key, out text))
        {
            world?.Log.Info($"no text for key \"{key}\"");
            text = key;
        }
        return args.Length == 0 ? text : string.Format(text, args);
    }

    /// <summary>In the running world's language.</summary>
    public static string Get(string key, params object?[] args) => Get(World.Current, key, args);

    /// <summary>A label made of other texts (key names, which follow the key bindings), set again on every relabel.</summary>
    public static LocalizedText Compose(Text label, Func<string> compose)
    {
        var l = Holder(label);
        l.compose = compose;
        l.Refresh();
        return l;
    }

    /// <summary>Makes a label show a key's text, now and after every language switch.</summary>
    public static LocalizedText Bind(Text label, string key, params object?[] args)
    {
        var l = Holder(label);
        l.key = key;
        l.args = args;
        l.compose = null;
        l.Refresh();
        return l;
    }

    private static LocalizedText Holder(Text label)
    {
        var l = label.gameObject.GetComponent<LocalizedText>() ?? label.gameObject.AddComponent<LocalizedText>();
        l.label = label;
        return l;
    }
}

/// <summary>Holds a label's key so the label can be set again in another language.</summary>
public sealed class LocalizedText : Component
{
    public Text? label;
    public string key = "";
    public object?[] args = [];
    /// <summary>Set instead of a key for texts made of other texts (key hints, which follow the bindings).</summary>
    public Func<string>? compose;

    public void Refresh()
    {
        label ??= gameObject.GetComponent<Text>();
        if (label == null) return;
        var world = gameObject.World;
        label.text = compose != null ? compose() : Strings.Get(world, key, args);
    }
}
