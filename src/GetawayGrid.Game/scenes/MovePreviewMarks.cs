using System.Numerics;
using GetawayGrid.Engine;
using GetawayGrid.Game.Assets;
using GetawayGrid.Game.Play;
using GetawayGrid.Game.Presentation;

namespace GetawayGrid.Game.Scenes;

/// <summary>The move preview of a normal level: its ghost marks on the road and the warning marks on each pad button.</summary>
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
        // Vertex colours carry each ring's dark edge; unlit and opaque, so no road paint washes them out.
        var ghost = new Material(BoardPalette.Standard.Ghost, lit: false);
        preview.ghostMaterial = ghost;
        var rotorPaint = new Material(BoardPalette.Standard.Watch, lit: false);
        preview.helicopterGhostMaterial = rotorPaint;
        GameObject Mark(string name, string mesh, Func<Mesh> make, Material paint)
        {
            var g = w.CreateObject(name, holder.transform);
            var r = g.AddComponent<MeshRenderer>();
            r.mesh = MeshCache.Get(w, mesh, make);
            r.material = paint;
            return g;
        }
        preview.makeGhost = () => Mark("Enemy Ghost", "enemy ghost ring", () => BoardMarks.GhostRing(0.78f, 0.16f), ghost);
        preview.makeHelicopterGhost = () => Mark("Helicopter Ghost", "helicopter ghost", () => BoardMarks.RotorMark(1.15f, 0.14f), rotorPaint);
        // A helicopter sees its own sector and the eight around it, three sectors of three tiles across.
        preview.sight = w.CreateObject("Helicopter Sight", holder.transform);
        var sr = preview.sight.AddComponent<MeshRenderer>();
        sr.mesh = MeshCache.Get(w, "helicopter sight", () => BoardMarks.SightSquare(8.6f, 0.22f));
        sr.material = new Material(MovePreview.SightWarning, lit: false);
        preview.sight.SetActive(false);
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
            preview.sightMarks[move] = SightBadge(button);
        }
        return preview;
    }

    /// <summary>
    /// In a helicopter's sight: a square orange badge with a white eye (a ring round a pupil) in
    /// the button's corner, apart from the catch's triangle by shape as well as colour.
    /// </summary>
    private static GameObject SightBadge(Button button)
    {
        var mark = Ui.Panel(button.gameObject, "Sight Mark", new Vector2(28, 28), new Vector2(32, 28), MovePreview.SightWarning, radius: 4);
        var eye = Ui.Panel(mark, "Sight Mark Eye", new Vector2(18, 18), Vector2.Zero, MovePreview.SightWarning, radius: 9);
        var pupil = Ui.Panel(mark, "Sight Mark Pupil", new Vector2(7, 7), Vector2.Zero, Color.White, radius: 3.5f);
        foreach (var (part, outline) in new[] { (mark, 2f), (eye, 2.5f), (pupil, 0f) })
            if (part.GetComponent<Image>() is { } img)
            {
                img.outlineWidth = outline;
                img.outlineColor = Color.White;
                img.raycastTarget = false;
            }
        mark.SetActive(false);
        return mark;
    }
}
