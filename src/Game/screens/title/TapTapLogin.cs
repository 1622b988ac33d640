using System.Globalization;
using Framebeat.Engine;
using Framebeat.Engine.Audio;
using Framebeat.Engine.UI;
using Persistent.Canvas;
using Platform;
using Scenes.PublicScripts;

namespace Scenes.Title;

/// <summary>
/// The sign-in button and the owner of the sign-in flow. Enabled by the privacy step, it initialises TapTap (an
/// account kept from an earlier run starts the age-compliance check at once), signs the player in on a press (a
/// second press, with an account, starts the check) and, when the check lets the player play, enables the start
/// gesture, plays the title music and removes itself. The button's label says what a press does; the line under it
/// says what happened.
/// </summary>
public class TapTapLogin : PublicButton
{
    public static readonly string[] Scopes = ["public_profile", "basic_info"];

    /// <summary>The start gesture, enabled only when the player may play.</summary>
    public TouchToStart? touchToStart;

    /// <summary>Arms the start at once, as a passed age check does (the desktop's --scene Title).</summary>
    public bool readyAtOnce;

    /// <summary>Plays the title music.</summary>
    public AudioSource? audioSource;

    /// <summary>The game's TapTap client identifier and token (configuration).</summary>
    public string clientId = "";
    public string clientToken = "";

    /// <summary>The button's label and the status line under it.</summary>
    public Text? label;
    public Text? status;
    public SignInTexts texts = new();

    /// <summary>The TapTap client; the run's (<see cref="TapTapServices.Client"/>) when left null.</summary>
    public ITapTapClient? client;

    private Task pending = Task.CompletedTask;

    private ITapTapClient Client => client ??= TapTapServices.Client;

    /// <summary>Every sign-in, initialisation and age check started so far; completes (never faults) when all have ended.</summary>
    internal Task Pending => pending;

    protected override void OnStart()
    {
        if (touchToStart is not null)
        {
            touchToStart.enabled = false;
        }
        Show(texts.signIn, texts.idle, problem: false);
        // Runs up to its first wait, so TapTap is initialised before the handlers are registered.
        Track(Initialise());
        Client.RegisterComplianceCallback(LoginState);
        if (readyAtOnce)
        {
            Ready();
        }
    }

    protected override void OnPress() => Login();

    /// <summary>
    /// The button's press: with an account, start the compliance check; without one, sign in. Every press runs it, also
    /// while earlier sign-in work (the initialisation, a sign-in, an age check) is still waiting for the service.
    /// </summary>
    public void Login() => Track(LoginAsync());

    /// <summary>The compliance service's result: 1001 signs out, 500 goes to the age check, anything else locks the start first.</summary>
    public void LoginState(int code, string state)
    {
        Debug.Log($"TapTap: compliance result {code}");
        if (code == TapTapComplianceCodes.SWITCH_ACCOUNT)
        {
            Client.Logout();
            Account.Instance?.ShowAccount(null);
            Show(texts.signIn, texts.switchAccount, problem: true);
            return;
        }
        if (code == TapTapComplianceCodes.LOGIN_SUCCESS)
        {
            Show(null, texts.checking, problem: false);
        }
        else
        {
            if (Object.Alive(touchToStart))
            {
                touchToStart.enabled = false;
            }
            Show(null, Format(texts.restricted, code.ToString(CultureInfo.InvariantCulture)), problem: true);
        }
        Track(AgeCheck());
    }

    private void Track(Task work) => pending = pending.IsCompleted ? work : Task.WhenAll(pending, work);

    private async Task Initialise()
    {
        try
        {
            Client.Init(new TapTapOptions
            {
                clientId = clientId,
                clientToken = clientToken,
                region = 0,
                preferredLanguage = 1,
                enableLog = true,
                showSwitchAccount = true,
                useAgeRange = true,
            });
            var account = await Client.GetCurrentTapAccount();
            if (account is not null)
            {
                SignedIn(account, texts.checking);
                Client.Startup(account.unionId);
            }
        }
        catch (Exception e)
        {
            Debug.LogError($"TapTap: initialisation failed: {e.Message}");
        }
    }

    private async Task LoginAsync()
    {
        try
        {
            var account = await Client.GetCurrentTapAccount();
            if (account is not null)
            {
                Show(null, texts.checking, problem: false);
                Client.Startup(account.unionId);
                return;
            }
            Show(null, texts.signingIn, problem: false);
            account = await Client.LoginWithScopes(Scopes);
            Debug.Log("登录成功，当前用户 ID：" + account.unionId);
            SignedIn(account, Format(texts.signedIn, account.name));
        }
        catch (OperationCanceledException)
        {
            Debug.Log("用户取消登录");
            Show(texts.signIn, texts.cancelled, problem: true);
        }
        catch (Exception e)
        {
            Debug.Log(string.Format(CultureInfo.InvariantCulture, "登录失败，出现异常：{0}", e.Message));
            Show(texts.signIn, Format(texts.failed, e.Message), problem: true);
        }
    }

    private async Task AgeCheck()
    {
        try
        {
            int ageRange = await Client.GetAgeRange();
            if (ageRange > 17)
            {
                Ready();
                return;
            }
            Debug.Log($"TapTap: age range {ageRange}: the start stays locked");
            Show(null, texts.minor, problem: true);
        }
        catch (Exception e)
        {
            Debug.LogError($"TapTap: the age check failed: {e.Message}");
            Show(null, Format(texts.ageError, e.Message), problem: true);
        }
    }

    /// <summary>The player may play: the start gesture is armed, the title music plays and the sign-in button goes.</summary>
    public void Ready()
    {
        if (!Object.Alive(touchToStart))
        {
            return;
        }
        Debug.Log("title: ready, a swipe starts");
        touchToStart.enabled = true;
        if (Object.Alive(audioSource) && !audioSource.isPlaying)
        {
            audioSource.Play();
        }
        Destroy(gameObject);
    }

    private void SignedIn(TapTapAccount account, string line)
    {
        Account.Instance?.ShowAccount(account.name);
        Show(texts.check, line, problem: false);
    }

    /// <summary>Sets the button's label (unless null) and the status line.</summary>
    private void Show(string? buttonLabel, string line, bool problem)
    {
        if (buttonLabel is not null && Object.Alive(label))
        {
            Scenes.PublicScripts.ScreenText.Set(label, buttonLabel);
        }
        if (Object.Alive(status))
        {
            Scenes.PublicScripts.ScreenText.Set(status, line);
            status.color = problem ? Scenes.PublicScripts.Kit.Style.palette.warning : Scenes.PublicScripts.Kit.Style.palette.dim;
        }
    }

    private static string Format(string key, string value) => Scenes.PublicScripts.ScreenText.Format(key, value);
}
