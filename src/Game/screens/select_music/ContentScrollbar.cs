using Framebeat.Engine;
using Framebeat.Engine.UI;

namespace Scenes.SelectMusic;

/// <summary>
/// Keeps the scrollbar shown to the player in step with the song list's scroll view: the view moving sets the
/// shown bar quietly, and the player moving the shown bar moves the view.
/// </summary>
public class ContentScrollbar : Behaviour
{
    public ScrollRect scrollRect = null!;
    public Scrollbar scrollbar = null!;

    private bool subscribed;

    protected override void Start()
    {
        if (subscribed || scrollRect?.verticalScrollbar is not { } own || scrollbar is null)
        {
            return;
        }
        subscribed = true;
        own.onValueChanged.AddListener(OnViewMoved);
        scrollbar.onValueChanged.AddListener(OnBarMoved);
        scrollbar.SetValueWithoutNotify(own.value);
    }

    protected override void OnDestroy()
    {
        if (subscribed)
        {
            scrollRect.verticalScrollbar?.onValueChanged.RemoveListener(OnViewMoved);
            scrollbar.onValueChanged.RemoveListener(OnBarMoved);
        }
    }

    private void OnViewMoved(float value) => scrollbar.SetValueWithoutNotify(value);

    private void OnBarMoved(float value)
    {
        if (scrollRect.verticalScrollbar is { } own)
        {
            own.value = value;
        }
    }
}
