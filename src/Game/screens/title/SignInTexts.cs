using Framebeat.Engine.Configuration;

namespace Scenes.Title;

/// <summary>What the sign-in button says it does and what happened, shown under it (formats take {0}).</summary>
public sealed class SignInTexts
{
    public string signIn = "";
    public string check = "";
    public string idle = "";
    public string signingIn = "";
    [Format(1)]
    public string signedIn = "";
    public string checking = "";
    public string cancelled = "";
    [Format(1)]
    public string failed = "";
    public string switchAccount = "";
    [Format(1)]
    public string restricted = "";
    public string minor = "";
    [Format(1)]
    public string ageError = "";
}
