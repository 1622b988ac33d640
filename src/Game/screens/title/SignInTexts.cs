using Framebeat.Engine.Configuration;

namespace Scenes.Title;

/// <summary>What the sign-in button says it does and what happened, shown under it (formats take {0}).</summary>
public sealed class SignInTexts
{
    public string signIn = "title.signIn.signIn";
    public string check = "title.signIn.check";
    public string idle = "title.signIn.idle";
    public string signingIn = "title.signIn.signingIn";
    [Format(1)]
    public string signedIn = "title.signIn.signedIn";
    public string checking = "title.signIn.checking";
    public string cancelled = "title.signIn.cancelled";
    [Format(1)]
    public string failed = "title.signIn.failed";
    public string switchAccount = "title.signIn.switchAccount";
    [Format(1)]
    public string restricted = "title.signIn.restricted";
    public string minor = "title.signIn.minor";
    [Format(1)]
    public string ageError = "title.signIn.ageError";
}
