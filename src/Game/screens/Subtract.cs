using Framebeat.Engine;

namespace Scenes.PublicScripts;

/// <summary>A marker component without fields or behaviour.</summary>
public class Subtract : Behaviour
{
}
