namespace Scenes.Title;

/// <summary>What the sign-in button says it does and what happened, shown under it (formats take {0}).</summary>
public sealed class SignInTexts
{
    public string signIn = "";
    public string check = "";
    public string idle = "";
    public string signingIn = "";
    public string signedIn = "";
    public string checking = "";
    public string cancelled = "";
    public string failed = "";
    public string switchAccount = "";
    public string restricted = "";
    public string minor = "";
    public string ageError = "";
}
