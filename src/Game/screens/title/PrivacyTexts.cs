namespace Scenes.Title;

/// <summary>The privacy panel's texts: the policy is rich text whose links name http or https addresses.</summary>
public sealed class PrivacyTexts
{
    public string title = "";
    public string text = "";
    public string agree = "";
    public string reject = "";
}
