using System.Numerics;
using GetawayGrid.Engine;
using GetawayGrid.Game.Presentation;

namespace GetawayGrid.Game.Scenes;

/// <summary>Small builders for the widgets that scene data is made of.</summary>
public static class Ui
{
    // Opaque: a map or a menu drawn through a panel makes its text hard to read.
    public static readonly Color PanelColor = new(0.08f, 0.1f, 0.16f, 1f);
    public static readonly Color Accent = Color.FromHex(0xf2b233);
    public static readonly Color TextColor = new(0.96f, 0.97f, 1f);

    public static GameObject Canvas(World w, string name = "Canvas", int sortOrder = 0)
    {
        var go = w.CreateObject(name);
        var c = go.AddComponent<Engine.Canvas>();
        c.sortOrder = sortOrder;
        return go;
    }

    /// <summary>An empty rectangle that only groups and places its children.</summary>
    public static GameObject Group(GameObject parent, string name, Vector2 size, Vector2 position, Vector2? anchor = null)
    {
        var go = parent.World.CreateObject(name, parent.transform);
        var wdg = go.AddComponent<Widget>();
        wdg.size = size;
        wdg.anchor = anchor ?? new Vector2(0.5f);
        go.transform.LocalPosition = new Vector3(position, 0);
        return go;
    }

    public static GameObject Panel(GameObject parent, string name, Vector2 size, Vector2 position, Color? color = null, Vector2? anchor = null, float radius = 18f)
    {
        var go = parent.World.CreateObject(name, parent.transform);
        var img = go.AddComponent<Image>();
        img.size = size;
        img.anchor = anchor ?? new Vector2(0.5f);
        img.color = color ?? PanelColor;
        img.cornerRadius = radius;
        go.transform.LocalPosition = new Vector3(position, 0);
        return go;
    }

    /// <summary>
    /// A label showing a key's text from the string tables (see <see cref="Strings"/>), with
    /// {0}, {1}... filled from <paramref name="args"/>; it follows language switches.
    /// </summary>
    public static Text Label(GameObject parent, string name, string key, Vector2 size, Vector2 position, float fontSize = 28f, Color? color = null, TextAlign align = TextAlign.Center, Vector2? anchor = null, object?[]? args = null)
    {
        var t = Value(parent, name, "", size, position, fontSize, color, align, anchor);
        Strings.Bind(t, key, args ?? []);
        return t;
    }

    /// <summary>A label whose text is no language's (numbers, a readout the code sets): it bypasses the tables.</summary>
    public static Text Value(GameObject parent, string name, string text, Vector2 size, Vector2 position, float fontSize = 28f, Color? color = null, TextAlign align = TextAlign.Center, Vector2? anchor = null)
    {
        var go = parent.World.CreateObject(name, parent.transform);
        var t = go.AddComponent<Text>();
        t.text = text;
        t.size = size;
        t.anchor = anchor ?? new Vector2(0.5f);
        t.fontSize = fontSize;
        t.color = color ?? TextColor;
        t.alignment = align;
        go.transform.LocalPosition = new Vector3(position, 0);
        return t;
    }

    /// <summary>A button; <paramref name="label"/> is a key of the string tables, or "" for none.</summary>
    public static Button Button(GameObject parent, string name, string label, Vector2 size, Vector2 position, Action? onClick = null, float fontSize = 28f, Vector2? anchor = null)
    {
        var go = parent.World.CreateObject(name, parent.transform);
        var b = go.AddComponent<Engine.Button>();
        b.size = size;
        b.anchor = anchor ?? new Vector2(0.5f);
        go.transform.LocalPosition = new Vector3(position, 0);
        if (onClick != null) b.onClick.AddListener(onClick);
        if (label.Length > 0) Label(go, "Text", label, size, Vector2.Zero, fontSize);
        return b;
    }

    public static Slider Slider(GameObject parent, string name, Vector2 size, Vector2 position, float min, float max, bool whole, Vector2? anchor = null)
    {
        var go = parent.World.CreateObject(name, parent.transform);
        var s = go.AddComponent<Engine.Slider>();
        s.size = size;
        s.anchor = anchor ?? new Vector2(0.5f);
        s.minValue = min;
        s.maxValue = max;
        s.wholeNumbers = whole;
        go.transform.LocalPosition = new Vector3(position, 0);
        return s;
    }
}
