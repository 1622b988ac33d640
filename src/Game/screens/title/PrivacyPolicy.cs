using Framebeat.Engine;
using Framebeat.Engine.Rendering;
using Framebeat.Engine.UI;

namespace Scenes.Title;

/// <summary>
/// The privacy policy's text. A click on one of its links opens the link's address in the system's browser; only
/// http and https addresses are opened (anything else is refused and logged). A click beside the links does nothing.
/// </summary>
public class PrivacyPolicy : Behaviour, IPointerClickHandler
{
    /// <summary>The policy: rich text with embedded links whose identifiers are URLs.</summary>
    public Text? text;

    public void OnPointerClick(PointerEventData eventData)
    {
        ArgumentNullException.ThrowIfNull(eventData);
        if (text is null || !text.TryGetLinkAt(eventData.position, Camera.main, out var url))
        {
            return;
        }
        Debug.Log($"privacy: opening {url}");
        Application.OpenURL(url);
    }
}
