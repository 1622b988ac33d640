using UtilityCode.Singleton;
using Controller;

namespace Manager;

/// <summary>
/// Touch tracking of the gameplay scene. For now it only holds the registry of judge lines that the lines
/// fill when they are set up and that autoplay walks; reading touches and handing them to notes is still to
/// be written on top of this list.
/// </summary>
public class SpeckleManager : SceneSingleton<SpeckleManager>
{
    /// <summary>Every judge line of the chart, in registration order.</summary>
    public readonly List<LineNoteController> allLineNoteControllers = new(64);
}
