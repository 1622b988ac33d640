namespace Scenes.Settings;

/// <summary>The texts of the controls page: its two sections, the names of the menus' keys, its prompts and its reset.</summary>
public sealed class ControlsTexts
{
    public string menuHeading = "菜单按键";
    public string fingersHeading = "游玩按键（每个键是一根手指）";

    /// <summary>The menus' keys in the order of their rows: up, down, left, right, confirm, back, previous page, next page.</summary>
    public string[] menuNames = ["上", "下", "左", "右", "确认", "返回 / 暂停", "上一页", "下一页"];

    /// <summary>Shown on a key while it waits for the new key.</summary>
    public string waiting = "按下新键…";

    /// <summary>The line that tells what to do while a key is being chosen, and after a refused key.</summary>
    public string prompt = "按下新的按键，Esc 取消";
    public string refused = "这个键已经是返回 / 暂停键，不能作为游玩按键";
    public string refusedBack = "这个键已经是游玩按键，不能作为返回 / 暂停键";
    public string reset = "恢复默认";
    public string gamepadHint = "手柄：方向键和左摇杆移动，A 确认，B 返回，Start 暂停，LB / RB 切换难度；游玩时 A B X Y、LB RB 和方向键都是手指";
}
