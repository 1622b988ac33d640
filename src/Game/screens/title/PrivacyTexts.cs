namespace Scenes.Title;

/// <summary>The privacy panel's texts: the policy is rich text whose links name http or https addresses.</summary>
public sealed class PrivacyTexts
{
    public string title = "title.privacy.title";
    public string text = "title.privacy.text";
    public string agree = "title.privacy.agree";
    public string reject = "title.privacy.reject";
}
