using System.Numerics;
using GetawayGrid.Engine;
using GetawayGrid.Game.Assets;
using GetawayGrid.Game.Play;
using GetawayGrid.Game.Presentation;

namespace GetawayGrid.Game.Scenes;

/// <summary>The move preview of a normal level: its ghost rings on the road and a warning mark on each pad button.</summary>
internal static class MovePreviewMarks
{
    /// <summary>The sign's face: a warning yellow, bright against the red the caught button turns.</summary>
    private static readonly Color CaughtSign = Color.FromHex(0xffd23f);

    public static MovePreview Build(World w, GameManager gm, PlayerController car)
    {
        var holder = w.CreateObject("Move Preview", gm.mapM!.transform);
        var preview = holder.AddComponent<MovePreview>();
        preview.gameM = gm;
        preview.playerC = car;
        var ghost = new Material(BoardPalette.Standard.Ghost, lit: false);
        preview.ghostMaterial = ghost;
        preview.makeGhost = () =>
        {
            var g = w.CreateObject("Enemy Ghost", holder.transform);
            var r = g.AddComponent<MeshRenderer>();
            r.mesh = MeshCache.Get(w, "enemy ghost ring", () => BoardMarks.Ring(0.7f, 0.14f));
            r.material = ghost;
            return g;
        };
        foreach (var move in Enum.GetValues<PadMove>())
        {
            if (car.ButtonFor(move) is not { } button) continue;
            // A warning sign in the button's corner: a triangle, where the chase mark over a car is a bare "!",
            // so the two read apart by shape as well as by place.
            var mark = Ui.Panel(button.gameObject, "Caught Mark", new Vector2(34, 30), new Vector2(32, 28), CaughtSign, radius: 0);
            if (mark.GetComponent<Image>() is { } img)
            {
                img.triangle = true;
                img.outlineWidth = 2.5f;
                img.outlineColor = Color.FromHex(0x1a1a1a);
                img.raycastTarget = false;
            }
            Ui.Value(mark, "Caught Mark Text", "!", new Vector2(34, 24), new Vector2(0, -4), 18f, Color.FromHex(0x1a1a1a));
            mark.SetActive(false);
            preview.marks[move] = mark;
        }
        return preview;
    }
}
