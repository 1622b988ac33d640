namespace Framebeat.Engine.UI;

/// <summary>Marks a component that receives pointer or drag events.</summary>
public interface IEventSystemHandler
{
}
