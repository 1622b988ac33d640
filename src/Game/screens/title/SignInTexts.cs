using Framebeat.Engine.Rendering;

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
    public Color button = new(0.18f, 0.85f, 0.79f, 1f);
    public Color buttonText = new(0.02f, 0.1f, 0.12f, 1f);
    public Color status = new(1f, 1f, 1f, 0.8f);
    public Color problem = new(1f, 0.62f, 0.5f, 1f);
}
