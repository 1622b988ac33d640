using Framebeat.Engine.Configuration;

namespace Scenes.Settings;

/// <summary>The menus' frame limits a click of their row walks through, and how each is shown.</summary>
public sealed class FrameRateChoices
{
    /// <summary>0 is twice the display's refresh rate, -1 no limit, any other a number of frames per second.</summary>
    [Count(1, 16)]
    [Between(-1, 1000)]
    public List<int> choices = new();

    /// <summary>"{0}" is the rate 0 stands for on this display.</summary>
    public string automatic = "settings.frameRates.automatic";
    public string unlimited = "settings.frameRates.unlimited";

    /// <summary>"{0}" is the number of frames per second.</summary>
    public string rate = "settings.frameRates.rate";
}
