using System.Numerics;
using Framebeat.Engine;
using Framebeat.Engine.Rendering;
using Framebeat.Engine.UI;

namespace Scenes.PublicScripts;

/// <summary>A hit-test filter that accepts every point of its element.</summary>
public class AllowRayPierce : Behaviour, ICanvasRaycastFilter
{
    public bool IsRaycastLocationValid(Vector2 screenPoint, Camera? eventCamera) => true;
}
