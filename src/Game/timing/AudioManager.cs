using Framebeat.Engine;

namespace Manager;

/// <summary>The gameplay scene's other audio component; it has no behaviour.</summary>
public class AudioManager : Behaviour
{
}
