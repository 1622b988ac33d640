using Framebeat.Engine.Rendering;

namespace Scenes.Title;

/// <summary>The privacy panel's texts: the policy is rich text whose links name http or https addresses.</summary>
public sealed class PrivacyTexts
{
    public string title = "";
    public string text = "";
    public string agree = "";
    public string reject = "";
    public Color panel = new(0.06f, 0.07f, 0.13f, 0.97f);
    public Color shade = new(0f, 0f, 0f, 0.65f);
    public Color agreeColor = new(0.18f, 0.85f, 0.79f, 1f);
    public Color rejectColor = new(1f, 1f, 1f, 0.14f);
}
