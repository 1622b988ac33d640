namespace Framebeat.Engine.UI;

public interface ISelectHandler : IEventSystemHandler
{
    void OnSelect();
}
