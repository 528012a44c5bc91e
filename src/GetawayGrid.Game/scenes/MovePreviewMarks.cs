using System.Numerics;
using GetawayGrid.Engine;
using GetawayGrid.Game.Assets;
using GetawayGrid.Game.Play;
using GetawayGrid.Game.Presentation;

namespace GetawayGrid.Game.Scenes;

/// <summary>The move preview of a normal level: its ghost rings on the road and a warning mark on each pad button.</summary>
internal static class MovePreviewMarks
{
    public static MovePreview Build(World w, GameManager gm, PlayerController car)
    {
        var holder = w.CreateObject("Move Preview", gm.mapM!.transform);
        var preview = holder.AddComponent<MovePreview>();
        preview.gameM = gm;
        preview.playerC = car;
        var ghost = new Material(Color.White.WithAlpha(0.6f), lit: false);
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
            // A round red badge with "!" in the button's corner: the warning reads by its shape too, not by colour alone.
            var mark = Ui.Panel(button.gameObject, "Caught Mark", new Vector2(26, 26), new Vector2(34, 30), MovePreview.Warning, radius: 13);
            if (mark.GetComponent<Image>() is { } img)
            {
                img.outlineWidth = 2f;
                img.outlineColor = Color.White;
                img.raycastTarget = false;
            }
            Ui.Value(mark, "Caught Mark Text", "!", new Vector2(26, 26), Vector2.Zero, 20f, Color.White);
            mark.SetActive(false);
            preview.marks[move] = mark;
        }
        return preview;
    }
}
