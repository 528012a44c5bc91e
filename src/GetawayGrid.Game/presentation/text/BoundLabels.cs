using GetawayGrid.Engine;

namespace GetawayGrid.Game.Presentation;

/// <summary>Labels that screens rebuild every frame (shop prices, page names).</summary>
public static class BoundLabels
{
    /// <summary>
    /// Shows a key's text on a label; "" empties it. The text is looked up again only when the
    /// key or its values change, so a label set every frame costs nothing while it stays.
    /// </summary>
    public static void Show(Text? label, string key, params object[] args)
    {
        if (label == null) return;
        var bound = label.gameObject.GetComponent<LocalizedText>();
        if (key.Length == 0)
        {
            if (bound?.compose == null) Strings.Compose(label, static () => "");
            return;
        }
        if (bound is { compose: null } && bound.key == key && bound.args.SequenceEqual(args)) return;
        Strings.Bind(label, key, args);
    }
}
