using Framebeat.Engine;
using UtilityCode.Singleton;

namespace Persistent;

/// <summary>Keeps the title music (<see cref="bgm"/>) across scene loads.</summary>
public class TitleBGM : SceneSingleton<TitleBGM>
{
    public GameObject? bgm;

    /// <summary>Fades the title music down (a song preview or a play is heard) or back up.</summary>
    public void Duck(bool ducked)
    {
    }
}
