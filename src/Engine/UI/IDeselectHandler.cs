namespace Framebeat.Engine.UI;

public interface IDeselectHandler : IEventSystemHandler
{
    void OnDeselect();
}
