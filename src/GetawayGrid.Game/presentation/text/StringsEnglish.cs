/*
 * Supplies the texts Strings.Get searches first while the current language is English. Bound
 * labels keep their key and arguments rather than the text, so a relabel after a switch reads the
 * same key from this table and formats it with the same arguments. That works only while keys and
 * placeholders here agree with the Chinese table, and Strings.Has accepts a key only if both hold
 * it.
 */
namespace GetawayGrid.Game.Presentation;

/// <summary>The game's texts in English; the same keys as the Chinese table.</summary>
public static class StringsEnglish
{
    /// <summary>
    /// A key left out here raises no error and logs nothing if the Chinese table has it: without
    /// "menu.quit", an English screen would show "退出游戏". A placeholder numbered beyond the
    /// arguments makes string.Format throw, so a {1} in "hud.reward" would fail for a caller
    /// passing one value. "hud.hint4" and "hud.hint5" form one sentence split over two keys, so
    /// reword them together.
    /// </summary>
    public static readonly IReadOnlyDictionary<string, string> Table = new Dictionary<string, string>
    {
        // Main menu
        ["menu.title"] = "Getaway Grid",
        ["menu.subtitle"] = "A turn-based car-escape puzzle",
        ["menu.start"] = "Play",
        ["menu.quit"] = "Quit",

        // Shown over every screen when the data folder cannot be written
        ["save.cannotSave"] = "Progress cannot be saved to {0}\nYou can keep playing, but progress made meanwhile may not be kept.",

        // HUD
        ["hud.fuel"] = "Fuel",
        ["hud.pause"] = "Ⅱ Pause",
        ["hud.reward"] = "Watch video +{0}",
        ["hud.cameraHelp"] = "Drag the map to pan · Double-click to return to the car",
        ["hud.hints"] = "How to play",
        ["hud.cameraControls"] = "Camera",
        ["hud.hint1"] = "Each move is one turn and costs 1 unit of fuel.",
        ["hud.hint2"] = "Reach the exit in the top row; no fuel or a crash loses.",
        ["hud.hint3"] = "Enemies drive straight, then turn where their lamp blinks.",
        ["hud.hint4"] = "Police cars with sirens chase you along a straight road;",
        ["hud.hint5"] = "when a helicopter spots you, all of them do. Coins add points.",
        ["pad.keys"] = "WASD\nArrows",

        // The move pad's captions
        ["move.front"] = "Forward",
        ["move.front2"] = "Forward 2",
        ["move.left"] = "Left",
        ["move.left2"] = "Left 2",
        ["move.right"] = "Right",
        ["move.right2"] = "Right 2",
        ["move.back"] = "U-turn",
        ["move.back2"] = "Drive back",

        // Panels
        ["pause.title"] = "Paused",
        ["pause.resume"] = "Resume",
        ["panel.restart"] = "Restart",
        ["panel.again"] = "Play again",
        ["panel.map"] = "Level map",
        ["panel.menu"] = "Main menu",
        ["win.title"] = "Level cleared!",
        ["win.fuelLeft"] = "Fuel left",
        ["win.multiplier"] = "Multiplier",
        ["win.fuelPoints"] = "Fuel points",
        ["win.coinsGot"] = "Coins picked up",
        ["win.coinPoints"] = "Coin points",
        ["greedWin.title"] = "Greed run · Cleared!",
        ["greedWin.perCoin"] = "Per coin",
        ["greedWin.bonus"] = "Streak bonus",
        ["greedWin.carry"] = "Your fuel left carries into the next level",
        ["greedWin.next"] = "Next level",
        ["lose.title"] = "Busted",
        ["lose.either"] = "Out of fuel, or caught by an enemy car.",
        ["lose.fuel"] = "Out of fuel! Plan a shorter route next time.",
        ["lose.caught"] = "Caught! Watch their turn lamps and sirens.",
        ["loading"] = "Loading…",
    };
}
