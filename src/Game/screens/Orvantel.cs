using Framebeat.Engine;
using Persistent;

namespace Scenes.PublicScripts;

/// <summary>
/// Marks its object as developer-only: when its scene starts on an installation that is not the developer's own
/// (<see cref="GlobalData.isDeveloper"/>, decided by the archive manager from the developer marker), the object is
/// destroyed. The flag is read once, at that moment.
/// </summary>
public class Orvantel : Behaviour
{
    protected override void Start()
    {
        if (GlobalData.Instance is not { isDeveloper: true })
        {
            Destroy(gameObject);
        }
    }
}
