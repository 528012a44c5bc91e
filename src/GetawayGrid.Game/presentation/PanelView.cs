using System.Numerics;
using GetawayGrid.Engine;

namespace GetawayGrid.Game.Presentation;

/// <summary>
/// A panel that the menus show by moving its holder to the origin of its slot and hide by
/// moving it anywhere else (a few units aside, far below). The visual content is switched
/// off while the holder is away, so a hidden panel can never peek into a tall or wide window,
/// whatever distance it was moved.
/// </summary>
public sealed class PanelView : Component
{
    public GameObject? visual;

    /// <summary>The holder rests at the origin of its slot (depth does not count).</summary>
    public bool IsShown => IsOpen(gameObject);

    /// <summary>A panel holder is open while it rests at the origin of its slot.</summary>
    public static bool IsOpen(GameObject? holder)
    {
        if (holder == null) return false;
        var p = holder.transform.LocalPosition;
        return p.X == 0f && p.Y == 0f;
    }

    public override void Start() => Refresh();

    public override void Update() => Refresh();

    /// <summary>Shows or hides a moved panel at once, so a button on it can be pressed in the same frame.</summary>
    public static void Sync(GameObject? holder) => holder?.GetComponent<PanelView>()?.Refresh();

    private void Refresh()
    {
        if (visual == null) return;
        var shown = IsShown;
        if (visual.activeSelf != shown) visual.SetActive(shown);
        if (shown) visual.transform.LocalPosition = Vector3.Zero;
    }
}
