using Framebeat.Engine;

namespace Persistent;

/// <summary>Keeps its object (the root of its tree) across scene loads, from the moment the object wakes.</summary>
public class DontDestroy : Behaviour
{
    protected override void Awake() => DontDestroyOnLoad(gameObject);
}
