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
            // In a helicopter's sight: a square orange badge with an eye-like "◎", apart from the catch's triangle.
            preview.sightMarks[move] = Badge(button, "Sight Mark", "◎", MovePreview.SightWarning, 3, 18f);
        }
        return preview;
    }

    /// <summary>A badge in the button's top right corner, outlined in white so it stands out on its warning-coloured button.</summary>
    private static GameObject Badge(Button button, string name, string sign, Color colour, float radius, float fontSize)
    {
        var mark = Ui.Panel(button.gameObject, name, new Vector2(26, 26), new Vector2(32, 28), colour, radius: radius);
        if (mark.GetComponent<Image>() is { } img)
        {
            img.outlineWidth = 2f;
            img.outlineColor = Color.White;
            img.raycastTarget = false;
        }
        Ui.Value(mark, name + " Text", sign, new Vector2(26, 26), Vector2.Zero, fontSize, Color.White);
        mark.SetActive(false);
        return mark;
    }
}
