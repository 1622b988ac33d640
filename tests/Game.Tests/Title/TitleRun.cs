using Framebeat.Game.Tests.Archive;
using System.Numerics;
using Framebeat.Engine;
using Framebeat.Engine.Hosting;
using Framebeat.Engine.SceneManagement;
using Framebeat.Engine.UI;
using Framebeat.Game.Tests.Codec;
using Manager;
using Persistent;
using Persistent.Canvas;
using Platform;
using Scenes.PublicScripts;
using Scenes.Title;

namespace Framebeat.Game.Tests.Title;

/// <summary>
/// A run that starts at the title on a headless engine, with its data folder in <paramref name="folder"/>: the run-wide
/// objects as the title makes them (the archive manager disabled until agreement, the test key set), the game's scenes
/// registered and an offline TapTap client answering as <c>tapTap</c> says (through <see cref="Client"/>, which counts
/// the age checks and can hold them). The title is loaded and built by the constructor.
/// </summary>
internal sealed class TitleRun : ScreenHarness
{
    public TitleRun(string folder, TapTapConfig? tapTap = null, bool holdAgeCheck = false)
    {
        Host.Runtime.BeginBuild();
        Archive = TestPersistent.Create(folder).Archive;
        Archive.enabled = false;
        Host.Runtime.EndBuild();
        RunObjects.Create(agreed: false);

        Client = new GatedClient(new OfflineTapTapClient(tapTap ?? new TapTapConfig(), folder)) { Hold = holdAgeCheck };
        TapTapServices.Client = Client;
        SceneList.RegisterAll();
        SceneManager.LoadScene(TitleScene.SceneName);
        Host.Step();
    }

    public ArchiveManager Archive { get; }

    public GatedClient Client { get; }

    public GameObject? PolicyPanel => GameObject.Find("Privacy Canvas");

    public TapTapLogin? Login => GameObject.Find("SignIn")?.GetComponent<TapTapLogin>();

    public TouchToStart Start => GameObject.Find("Title Canvas")!.GetComponent<TouchToStart>()!;

    /// <summary>The title's state machine is playing its exit.</summary>
    public bool Leaving => Start.animator!.GetBool(TouchToStart.ComingOut) && !Start.animator.GetBool(TouchToStart.Keep);

    /// <summary>The line under the sign-in button.</summary>
    public string Status => GameObject.Find("Status")?.GetComponent<Text>()?.text ?? "";

    /// <summary>Clicks the middle of the (active) object of that name with one finger, then runs a frame more.</summary>
    public void Press(string name)
    {
        Click(name);
        Host.Step();
    }

    /// <summary>Signs in and passes the check as a player does: Agree if the policy is shown, then the sign-in button twice.</summary>
    public void SignIn()
    {
        if (PolicyPanel is not null)
        {
            Press("Agree");
        }
        Press("SignIn");
        Press("SignIn");
        Host.Step(2);
    }

    /// <summary>One finger down at <paramref name="from"/> and up at <paramref name="to"/>, in screen pixels.</summary>
    public void Swipe(Vector2 from, Vector2 to)
    {
        double t = Host.Clock.Now + 0.001;
        Host.Touches.Add(
            new Framebeat.Engine.Input.ScriptedTouch(t, 3, from, Framebeat.Engine.Input.TouchPhase.Began),
            new Framebeat.Engine.Input.ScriptedTouch(t + 0.05, 3, Vector2.Lerp(from, to, 0.5f), Framebeat.Engine.Input.TouchPhase.Moved),
            new Framebeat.Engine.Input.ScriptedTouch(t + 0.1, 3, to, Framebeat.Engine.Input.TouchPhase.Ended));
        Host.Step(10);
    }

    protected override void Dispose(bool disposing)
    {
        if (disposing)
        {
            TapTapServices.Client = null!;
        }
        base.Dispose(disposing);
    }

    /// <summary>The offline client with its age checks counted and, when <see cref="Hold"/> is set, held until <see cref="Answer"/>.</summary>
    internal sealed class GatedClient(ITapTapClient inner) : ITapTapClient
    {
        private TaskCompletionSource<int>? held;

        public bool Hold { get; set; }

        public int AgeChecks { get; private set; }

        public void Init(TapTapOptions options) => inner.Init(options);

        public Task<TapTapAccount?> GetCurrentTapAccount() => inner.GetCurrentTapAccount();

        public Task<TapTapAccount> LoginWithScopes(string[] scopes) => inner.LoginWithScopes(scopes);

        public void Logout() => inner.Logout();

        public void RegisterComplianceCallback(Action<int, string> callback) => inner.RegisterComplianceCallback(callback);

        public void Startup(string userId) => inner.Startup(userId);

        public Task<int> GetAgeRange()
        {
            AgeChecks++;
            if (!Hold)
            {
                return inner.GetAgeRange();
            }
            held = new TaskCompletionSource<int>();
            return held.Task;
        }

        /// <summary>Ends the held age check with an age range, or with an error when <paramref name="ageRange"/> is null.</summary>
        public void Answer(int? ageRange)
        {
            if (ageRange is { } value)
            {
                held!.SetResult(value);
            }
            else
            {
                held!.SetException(new InvalidOperationException("the compliance service timed out"));
            }
        }
    }
}
