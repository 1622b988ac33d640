using Framebeat.Engine;

namespace Scenes.End;

/// <summary>Clip-event target of the results screen's animations.</summary>
public class AnimCallEvents : Behaviour
{
    /// <summary>Called by a clip; nothing to do.</summary>
    public void LoadGameplay()
    {
    }
}
