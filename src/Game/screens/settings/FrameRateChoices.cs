namespace Scenes.Settings;

/// <summary>The menus' frame limits a click of their row walks through, and how each is shown.</summary>
public sealed class FrameRateChoices
{
    /// <summary>0 is twice the display's refresh rate, a negative number no limit.</summary>
    public List<int> choices = new();

    /// <summary>"{0}" is the rate 0 stands for on this display.</summary>
    public string automatic = "自动 · {0} 帧";
    public string unlimited = "不限";
    public string rate = "{0} 帧";
}
