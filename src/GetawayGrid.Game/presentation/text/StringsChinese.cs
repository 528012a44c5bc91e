/*
 * Supplies the Chinese half of the lookup behind Strings.Get, and also its safety net.
 * Strings.Table picks this table whenever the current language is not English, which includes
 * having no world. Strings.Get searches it a second time when the English table lacks a key, so a
 * key missing here has no further fallback: it is logged if there is a world, and the key itself
 * is shown.
 */
namespace GetawayGrid.Game.Presentation;

/// <summary>The game's texts in Chinese, the language it starts in.</summary>
public static class StringsChinese
{
    /// <summary>
    /// Entries are set through the indexer, so a repeated key silently replaces the earlier text
    /// instead of throwing. Placeholders are filled only when arguments are passed: "hud.reward"
    /// with 10 gives "看视频 +10", while without arguments string.Format is skipped and {0} stays
    /// visible.
    /// </summary>
    public static readonly IReadOnlyDictionary<string, string> Table = new Dictionary<string, string>
    {
        // Main menu
        ["menu.title"] = "逃脱迷城",
        ["menu.subtitle"] = "Getaway Grid",
        ["menu.start"] = "开始游戏",
        ["menu.quit"] = "退出游戏",

        // Shown over every screen when the data folder cannot be written
        ["save.cannotSave"] = "进度无法保存到 {0}\n游戏可以继续，但这期间的进度可能不会保留。",

        // HUD
        ["hud.fuel"] = "燃油",
        ["hud.pause"] = "Ⅱ 暂停",
        ["hud.reward"] = "看视频 +{0}",
        ["hud.cameraHelp"] = "拖动地图：平移视角 · 双击：回到车辆",
        ["hud.hints"] = "玩法提示",
        ["hud.cameraControls"] = "视角操作",
        ["hud.hint1"] = "每按一次移动键是一个回合，消耗 1 格燃油。",
        ["hud.hint2"] = "开到顶排的出口即过关；燃油耗尽或被敌车撞上即失败。",
        ["hud.hint3"] = "敌车直行几格后转弯，亮起的转向灯指出下次转向哪边。",
        ["hud.hint4"] = "警灯闪烁的特警车一旦与你同在一条直路上便会追来；",
        ["hud.hint5"] = "直升机发现你时，所有特警车都会追击。金币另有加分。",
        ["pad.keys"] = "WASD\n方向键",

        // The move pad's captions
        ["move.front"] = "前进",
        ["move.front2"] = "前进两格",
        ["move.left"] = "左转",
        ["move.left2"] = "左转两格",
        ["move.right"] = "右转",
        ["move.right2"] = "右转两格",
        ["move.back"] = "原地掉头",
        ["move.back2"] = "掉头驶回",

        // Panels
        ["pause.title"] = "暂停",
        ["pause.resume"] = "继续",
        ["panel.restart"] = "重新开始",
        ["panel.again"] = "再玩一次",
        ["panel.map"] = "返回地图",
        ["panel.menu"] = "返回主菜单",
        ["win.title"] = "过关！",
        ["win.fuelLeft"] = "剩余燃油",
        ["win.multiplier"] = "倍数",
        ["win.fuelPoints"] = "燃油得分",
        ["win.coinsGot"] = "拾得金币",
        ["win.coinPoints"] = "金币得分",
        ["greedWin.title"] = "贪婪模式 · 过关！",
        ["greedWin.perCoin"] = "每枚金币",
        ["greedWin.bonus"] = "连拾奖励",
        ["greedWin.carry"] = "剩余燃油将带入下一关",
        ["greedWin.next"] = "下一关",
        ["lose.title"] = "任务失败",
        ["lose.either"] = "燃油耗尽，或被敌车截住了。",
        ["lose.fuel"] = "燃油耗尽了！下次规划更短的路线。",
        ["lose.caught"] = "被敌车截住了！留意转向灯和警笛。",
        ["loading"] = "加载中…",
    };
}
