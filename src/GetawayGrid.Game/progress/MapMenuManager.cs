using System.Numerics;
using GetawayGrid.Engine;
using GetawayGrid.Game.Platform;
using GetawayGrid.Game.Presentation;

namespace GetawayGrid.Game.Progress;

/// <summary>
/// The three pages of the level-select screen side by side (options at x −36, the map at 0,
/// the shop at 36): the arrows glide the camera 3 units a frame to the next page, the labels
/// name where each arrow leads, and Escape goes back to the main menu.
/// </summary>
public sealed class MapMenuManager : Component
{
    public const float PageStep = 36f;
    public const float GlideStep = 3f;
    /// <summary>The side pages stand this far ahead of the camera in depth.</summary>
    public const float PageDepth = -8.5f + 25.7f;

    // Keys of the page names.
    public const string MapLabel = "page.map";
    public const string ShopLabel = "page.shop";
    public const string OptionsLabel = "page.options";

    public Button? left;
    public Text? leftText;
    public Button? right;
    public Text? rightText;
    public Text? midText;

    /// <summary>
    /// What stands next to an arrow in the bar: where it stands beside the arrow, and where it
    /// moves up into the arrow's place while the arrow is hidden, so the bar keeps no hole.
    /// </summary>
    public sealed record Neighbour(Transform Item, Vector3 Beside, Vector3 Alone);

    /// <summary>The neighbours of the left arrow (the menu button) and the right one (the points).</summary>
    public Neighbour? besideLeft, besideRight;
    public GameObject? cameraMain;
    public GameObject? shopPanel;
    public GameObject? optionsPanel;
    private Vector3 cameraPos;

    /// <summary>The shop whose confirmation Escape closes before leaving.</summary>
    public Shop? shop;

    /// <summary>While a level loads, Escape no longer leaves for the menu.</summary>
    public GameObject? loadingPanel;

    private bool leaving;

    /// <summary>The camera's target page x.</summary>
    public float TargetX => cameraPos.X;

    public override void Start()
    {
        World.TargetFrameRate = 60;
        var cam = cameraMain!.transform;
        var p = cam.Position;
        cam.Position = new Vector3(0, p.Y, p.Z);
        PlacePages();
    }

    public override void Update()
    {
        PlacePages();
        var cam = cameraMain!.transform;
        var p = cam.Position;
        // With reduced motion a page turn is a cut, not a glide.
        if (p.X != cameraPos.X && Presentation.Accessibility.ReducedMotion(World)) cam.Position = new Vector3(cameraPos.X, p.Y, p.Z);
        else if (p.X < cameraPos.X) cam.Position = new Vector3(p.X + GlideStep, p.Y, p.Z);
        else if (p.X > cameraPos.X) cam.Position = new Vector3(p.X - GlideStep, p.Y, p.Z);

        var x = cam.Position.X;
        if (x == PageStep) Labels(false, true, "", MapLabel, ShopLabel);
        else if (x == 0f) Labels(true, true, ShopLabel, OptionsLabel, MapLabel);
        else if (x <= -PageStep) Labels(true, false, MapLabel, "", OptionsLabel);
        else
        {
            if (right != null) right.interactable = false;
            if (left != null) left.interactable = false;
        }

        if (Input.BackPressed && !PanelView.IsOpen(loadingPanel))
        {
            // The confirmation on top closes first; the screen is left only with none open.
            if (shop != null && shop.ConfirmOpen) shop.Cancel();
            else BackToMenu();
        }
        else if (x == cameraPos.X && !(shop?.ConfirmOpen ?? false))
        {
            // Q / E, Page Up / Page Down and a pad's shoulders turn the pages as the arrow
            // buttons do (the arrow keys and the D-pad belong to the focus).
            if (Input.GetKeyDown(Key.E) || Input.GetKeyDown(Key.PageDown) || Input.GetPadButtonDown(PadButton.RightShoulder)) right?.Click();
            else if (Input.GetKeyDown(Key.Q) || Input.GetKeyDown(Key.PageUp) || Input.GetPadButtonDown(PadButton.LeftShoulder)) left?.Click();
        }
    }

    private void Labels(bool rightOn, bool leftOn, string r, string l, string mid)
    {
        if (right != null) right.interactable = rightOn;
        if (left != null) left.interactable = leftOn;
        // At the end of the pages an arrow has nowhere to go: a blank disabled button there
        // looks unfinished, so it is hidden until a page lies that way again.
        ShowArrow(right, r.Length > 0);
        ShowArrow(left, l.Length > 0);
        CloseUp(besideRight, r.Length > 0);
        CloseUp(besideLeft, l.Length > 0);
        BoundLabels.Show(rightText, r);
        BoundLabels.Show(leftText, l);
        BoundLabels.Show(midText, mid);
    }

    private static void ShowArrow(Button? arrow, bool shown)
    {
        if (arrow != null && arrow.gameObject.activeSelf != shown) arrow.gameObject.SetActive(shown);
    }

    private static void CloseUp(Neighbour? n, bool arrowShown)
    {
        if (n == null) return;
        var at = arrowShown ? n.Beside : n.Alone;
        if (n.Item.LocalPosition != at) n.Item.LocalPosition = at;
    }

    private void PlacePages()
    {
        var camZ = cameraMain!.transform.Position.Z;
        var z = camZ - 8.5f + 25.7f;
        if (shopPanel != null)
        {
            var s = shopPanel.transform.Position;
            shopPanel.transform.Position = new Vector3(PageStep, s.Y, z);
        }
        if (optionsPanel != null)
        {
            var o = optionsPanel.transform.Position;
            optionsPanel.transform.Position = new Vector3(-PageStep, o.Y, z);
        }
    }

    /// <summary>Back to the main menu (Escape, or the screen's own button); loads it once.</summary>
    public void BackToMenu()
    {
        if (leaving) return;
        leaving = true;
        SceneNames.Load(World, SceneNames.Start, background: true);
    }

    public void ToRight() => cameraPos = cameraMain!.transform.Position + new Vector3(PageStep, 0, 0);

    public void ToLeft() => cameraPos = cameraMain!.transform.Position - new Vector3(PageStep, 0, 0);
}
